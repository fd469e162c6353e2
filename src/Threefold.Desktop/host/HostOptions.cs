/*
 * Turns command-line arguments into a filled-in settings object, or into a one-line refusal for
 * the player. The parser walks the arguments once from left to right, writing into a single
 * HostOptions, while small helpers check each value and return null when it is acceptable. The
 * first refusal ends the parse and drops the half-filled settings; rules that tie two options
 * together are checked only after the walk. Launcher.Run loads the game content first, because the
 * level count bounds --level and appears in the help text. The help text is built from the same
 * constants the parser checks against, so changing a limit changes both.
 */
using System.Globalization;
using System.Text;
using Pavo.SceneSetup;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>
    /// Applies only when neither frame count is given: --screenshot alone runs 60 frames, while
    /// --screenshot with --frames 5 runs 5.
    /// </summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// Null makes Launcher ask SystemFolders for the path. The log's place in the run, the window
    /// record and the resume record do not need options of their own; the latter two are derived
    /// from the path chosen here.
    /// </summary>
    public string? PrefsPath;
    /// <summary>
    /// Null makes Launcher take the low 32 bits of the UTC clock's ticks instead, so 0 is a real
    /// seed and not a sign for "none".
    /// </summary>
    public int? Seed;
    public int? Level;
    /// <summary>
    /// The parser accepts this only beside Level, whichever of the two comes first on the command
    /// line.
    /// </summary>
    public CATEGORY? Category;
    public string? ScreenshotPath;
    /// <summary>
    /// BenchFrames outranks this in FramesToRun: --frames 10 --bench-frames 600 runs 600 frames.
    /// </summary>
    public int? Frames;
    public int? BenchFrames;
    /// <summary>Stop a benchmark run once this many seconds were measured (within its frames).</summary>
    public double? BenchSeconds;
    /// <summary>
    /// If BenchEmpty is set as well, Launcher tests that one first and this has no effect.
    /// </summary>
    public bool BenchScene;
    /// <summary>The benchmark's floor: the same loop and window with nothing to draw.</summary>
    public bool BenchEmpty;
    /// <summary>The renderer draws every frame whole, as on a first showing.</summary>
    public bool BenchWhole;
    /// <summary>A screen for the benchmark to open (menu, categories, map, or tour).</summary>
    public string? BenchScreen;
    public bool AutoPlay;
    public bool SoakSaves;
    /// <summary>
    /// Starts at the default rather than null, so --width 800 alone leaves Height at 960; SizeGiven
    /// is what tells a typed size from an untouched one.
    /// </summary>
    public int Width = DefaultWidth;
    public int Height = DefaultHeight;
    /// <summary>--width or --height was given: that size wins over the remembered one and is not kept.</summary>
    public bool SizeGiven;
    public bool Help;
    public bool Version;

    /// <summary>How many frames to run before leaving on our own; null runs until the window closes.</summary>
    public int? FramesToRun => BenchFrames ?? Frames ?? (ScreenshotPath != null ? DefaultScreenshotFrames : null);

    /// <summary>
    /// Depends on the frame count alone: BenchScene or BenchEmpty without --bench-frames still
    /// swaps the scene, but the run has no frame limit from it.
    /// </summary>
    public bool Benchmarking => BenchFrames != null;

    public static string HelpText(int levelCount)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Threefold: match tiles in threes.");
        sb.AppendLine();
        sb.AppendLine("Usage: Threefold [options]");
        sb.AppendLine();
        sb.AppendLine("  --prefs PATH          preferences file (default: $XDG_DATA_HOME/threefold/prefs.json,");
        sb.AppendLine("                        else ~/.local/share/threefold/prefs.json)");
        sb.AppendLine("  --seed N              fix the randomness (default: from the clock)");
        sb.AppendLine("  --level N             open straight on level N (1 to " + levelCount + ")");
        sb.AppendLine("  --category NAME       the icon category for --level, one of:");
        sb.AppendLine("                        " + CategoryNames);
        sb.AppendLine("  --autoplay            let a demo player take the taps");
        sb.AppendLine("  --width W             window width in pixels (default: the last size, else " + DefaultWidth + " at the");
        sb.AppendLine("                        desktop's scale); not remembered");
        sb.AppendLine("  --height H            window height in pixels (default: the last size, else " + DefaultHeight + " at the");
        sb.AppendLine("                        desktop's scale); not remembered");
        sb.AppendLine("  --screenshot PATH     run some frames, save the window as a PNG and exit");
        sb.AppendLine("  --frames N            frames to run before leaving (default " + DefaultScreenshotFrames + " with --screenshot)");
        sb.AppendLine("  --bench-frames N      run N frames without vsync or frame cap, print frame times,");
        sb.AppendLine("                        processor time, quads and texture switches per frame, and exit");
        sb.AppendLine("  --bench-scene         show the renderer test screen instead of the game");
        sb.AppendLine("  --soak-saves          store and save a counter several times a frame (for the kill test)");
        sb.AppendLine("  --bench-empty         an empty window instead of the game: the benchmark's floor");
        sb.AppendLine("  --bench-whole         draw every frame whole, as a screen's first showing is drawn");
        sb.AppendLine("  --bench-seconds S     with --bench-frames: stop once S seconds were measured");
        sb.AppendLine("  --bench-screen NAME   open menu, categories or map first, or tour them the player's way,");
        sb.AppendLine("                        levels 1, 40 and 80 tapped on the map (tour needs --bench-frames " + BenchRun.TourFrames + ")");
        sb.AppendLine("  --version             print the version and exit");
        sb.AppendLine("  --help                show this text");
        sb.AppendLine();
        sb.AppendLine("Frame counts go from 1 to " + HostOptionParser.MaxFrames + ", window sizes from " + HostOptionParser.MinSize +
                      " to " + HostOptionParser.MaxSize + " pixels.");
        sb.AppendLine("Switches take no value, or =yes or =no. Options take \"--name value\" or \"--name=value\".");
        sb.AppendLine();
        sb.AppendLine("Keys:");
        // The key list comes from the game scene, so keys added there show up here. PadRight pads
        // to 22 columns but never cuts, so a longer key name pushes its description out of line.
        foreach (var (keys, does) in GameScene.KeysCard)
            sb.AppendLine("  " + keys.PadRight(22) + does);
        sb.AppendLine("  " + "F11".PadRight(22) + "full screen on or off");
        return sb.ToString();
    }

    /// <summary>
    /// Read from the enum itself, so a new category appears in the help and in the refusal message
    /// without an edit here.
    /// </summary>
    public static string CategoryNames => string.Join(", ", Enum.GetNames<CATEGORY>());
}

/// <summary>The outcome of reading the command line: options, or a message for the player.</summary>
internal readonly record struct ParseResult(HostOptions? Options, string? Error, bool ShowHelp, bool ShowCategories)
{
    /// <summary>
    /// Asking for help still counts as Ok, since options exist. Launcher therefore handles failures
    /// first, where ShowHelp means "print the usage after the error", and then looks at
    /// Options.Help.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>
/// Reads the command line. Every option takes its value as "--name value" or "--name=value";
/// a switch takes "=yes" or "=no" (and their kin) or nothing. Anything else is refused with a
/// line that names the option and what it accepts.
/// </summary>
internal static class HostOptionParser
{
    /// <summary>Frame counts above this are a typing slip, not a plan (a benchmark keeps a
    /// timing per frame).</summary>
    public const int MaxFrames = 1_000_000;
    public const int MinSize = 64, MaxSize = 16384;

    /// <summary>
    /// Switch lowercases the typed value before looking here, so entries in both lists must be
    /// lowercase to be found.
    /// </summary>
    private static readonly string[] Yes = ["yes", "true", "on", "1"];
    private static readonly string[] No = ["no", "false", "off", "0"];

    /// <summary>
    /// Either Options or Error is set in the result, not both. A repeated option overwrites the
    /// earlier value, and --help does not stop the walk, so a bad argument after it is still
    /// refused.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, int levelCount)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first equals sign splits, so --prefs=a=b gives the value "a=b". Requiring a
            // position above 2 leaves "--=x" whole, to be refused as unknown; "-h=yes" also stays
            // whole because it lacks the double dash.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // The option's value: inline, else the next argument unless that is an option itself.
            string? Value()
            {
                // An inline value may be empty: "--seed=" yields "" and not null, so it does not
                // swallow the next argument.
                if (inline != null) return inline;
                // Advances the loop's own index, so the value is not read again as an option; call
                // it at most once per option. Only a double dash marks an option, so "--seed -5"
                // works, while a path starting with "--" needs the equals form.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            ParseResult? error = null;
            switch (arg)
            {
                // Switches get the inline text and never call Value(), so "--autoplay no" turns
                // autoplay on and then fails on the stray "no".
                case "--help" or "-h": error = Switch(arg, inline, out o.Help); break;
                case "--version": error = Switch(arg, inline, out o.Version); break;
                case "--bench-scene": error = Switch(arg, inline, out o.BenchScene); break;
                case "--bench-empty": error = Switch(arg, inline, out o.BenchEmpty); break;
                case "--bench-whole": error = Switch(arg, inline, out o.BenchWhole); break;
                case "--bench-screen":
                    {
                        var v = Value();
                        // The match is exact, so unlike a category name, a screen name in capitals
                        // is refused.
                        if (v == null || Array.IndexOf(BenchScreens.Names, v) < 0)
                            return Fail($"--bench-screen needs one of {string.Join(", ", BenchScreens.Names)}{Got(v)}.");
                        o.BenchScreen = v;
                        break;
                    }
                case "--autoplay": error = Switch(arg, inline, out o.AutoPlay); break;
                case "--soak-saves": error = Switch(arg, inline, out o.SoakSaves); break;
                case "--prefs": error = Path(arg, Value(), "a file path for the preferences", out o.PrefsPath); break;
                case "--screenshot":
                    error = Path(arg, Value(), "a file path for the PNG", out o.ScreenshotPath);
                    // The window is saved in the format its name ends in: only a PNG is promised.
                    if (error == null && !o.ScreenshotPath!.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot saves a PNG: its path must end in .png, not '{Escaped.Text(o.ScreenshotPath)}'.");
                    break;
                case "--category":
                    {
                        var v = Value();
                        var cat = CategoryNamed(v);
                        // Null covers both a missing and an unknown name; v tells them apart for
                        // the message.
                        if (cat == null)
                            return Fail(v == null ? "--category needs one category name." : $"--category does not know '{Escaped.Text(v)}': it takes one name.", categories: true);
                        o.Category = cat;
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (!TryInt(v, out var n)) return Fail($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}{Got(v)}.");
                        o.Seed = n;
                        break;
                    }
                case "--level": error = Count(arg, Value(), 1, levelCount, "a level number", out o.Level); break;
                case "--frames": error = Count(arg, Value(), 1, MaxFrames, "a frame count", out o.Frames); break;
                case "--bench-frames": error = Count(arg, Value(), 1, MaxFrames, "a frame count", out o.BenchFrames); break;
                case "--bench-seconds":
                    {
                        var v = Value();
                        // Written as !(secs > 0) so that NaN, for which every comparison is false,
                        // is refused too; infinity falls to the upper bound. The invariant culture
                        // keeps "2.5" readable on systems that use a decimal comma.
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs > 0) || secs > 3600)
                            return Fail($"--bench-seconds needs a number of seconds from 0 to 3600{Got(v)}.");
                        o.BenchSeconds = secs;
                        break;
                    }
                case "--width": error = Size(arg, Value(), ref o.Width); o.SizeGiven = true; break;
                case "--height": error = Size(arg, Value(), ref o.Height); o.SizeGiven = true; break;
                default:
                    // Quotes args[i] rather than arg, so the player sees the text as typed,
                    // including any "=value". Value() has not run here, so the index still points
                    // at the offending argument. Plain words without dashes end up here too.
                    return Fail($"Unknown option '{Escaped.Text(args[i])}'.", help: true);
            }
            if (error != null) return error.Value;
        }
        // An option that only means something beside another would otherwise do nothing, silently.
        if (o.BenchScreen != null && o.BenchFrames == null) return Partner("--bench-screen", "--bench-frames");
        // Tested after the loop because the partner may come later: "--bench-seconds 5
        // --bench-frames 600" is valid in either order.
        if (o.BenchSeconds != null && o.BenchFrames == null) return Partner("--bench-seconds", "--bench-frames");
        if (o.Category != null && o.Level == null) return Partner("--category", "--level");
        return new ParseResult(o, null, o.Help, false);
    }

    private static ParseResult Partner(string name, string partner) =>
        Fail($"{name} works only together with {partner}, which is not given.");

    /// <summary>
    /// Returns null when accepted. A bare switch means true, and so does one of the Yes words; the
    /// value is set to false before the No words are tried, so a refused word leaves it false.
    /// </summary>
    private static ParseResult? Switch(string name, string? inline, out bool value)
    {
        value = true;
        if (inline == null) return null;
        if (Array.IndexOf(Yes, inline.ToLowerInvariant()) >= 0) return null;
        value = false;
        if (Array.IndexOf(No, inline.ToLowerInvariant()) >= 0) return null;
        return Fail($"{name} is a switch: it takes no value, or =yes or =no, not '{Escaped.Text(inline)}'.");
    }

    private static ParseResult? Path(string name, string? v, string what, out string? value)
    {
        // Blank text counts as missing, but an accepted path is kept as typed, with any
        // surrounding spaces.
        value = string.IsNullOrWhiteSpace(v) ? null : v;
        return value == null ? Fail($"{name} needs {what}.") : null;
    }

    private static ParseResult? Count(string name, string? v, int min, int max, string what, out int? value)
    {
        value = null;
        // Both bounds are allowed: with 80 levels, 1 and 80 pass while 0 and 81 are refused. A
        // missing value fails in TryInt and gets the same message without the "not" part.
        if (!TryInt(v, out var n) || n < min || n > max) return Fail($"{name} needs {what} from {min} to {max}{Got(v)}.");
        value = n;
        return null;
    }

    /// <summary>
    /// Takes the field by ref, not out, so a refused value leaves the default in place.
    /// </summary>
    private static ParseResult? Size(string name, string? v, ref int value)
    {
        if (!TryInt(v, out var n) || n < MinSize || n > MaxSize)
            return Fail($"{name} needs a size in pixels from {MinSize} to {MaxSize}{Got(v)}.");
        value = n;
        return null;
    }

    /// <summary>Exactly one category's name, in any case; never a number or a list.</summary>
    private static CATEGORY? CategoryNamed(string? v)
    {
        if (v == null) return null;
        // Compares names one by one because Enum.TryParse would also take a number such as "0" or
        // a comma-separated list.
        foreach (var c in Enum.GetValues<CATEGORY>())
            if (string.Equals(c.ToString(), v.Trim(), StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>
    /// Nothing is quoted when the value was missing; an empty inline value still shows as ''.
    /// </summary>
    private static string Got(string? v) => v == null ? "" : $", not '{Escaped.Text(v)}'";

    /// <summary>
    /// Allows a sign but no spaces, separators or decimals: "-5" and "+5" parse, " 5" and "1,000"
    /// do not. Null and numbers beyond 32 bits return false instead of throwing.
    /// </summary>
    private static bool TryInt(string? s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Leaving Options null is what makes Ok false; the two flags only choose what Launcher prints
    /// after the message.
    /// </summary>
    private static ParseResult Fail(string message, bool help = false, bool categories = false) =>
        new(null, message, help, categories);
}
