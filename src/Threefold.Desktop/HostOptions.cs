/*
 * Turns the command-line arguments into a HostOptions object that the launcher and the window read
 * for the rest of the run. HostOptionParser.Parse walks the arguments once from left to right,
 * writing each value over its default, so a repeated option keeps its last value. The first bad
 * argument ends the walk, and the result then carries a message instead of options. Nothing is
 * printed here: the flags in ParseResult tell the caller whether to show the help text or the
 * category names as well.
 */
using System.Globalization;
using System.Text;
using Pavo.Views;

namespace Threefold.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 60;

    public string? PrefsPath;
    /// <summary>
    /// Null means the option was not given, which keeps an explicit 0 usable as a seed; the
    /// launcher takes one from the clock only on null.
    /// </summary>
    public int? Seed;
    public int? Level;
    public CATEGORY? Category;
    public string? ScreenshotPath;
    public int? Frames;
    public int? BenchFrames;
    public bool BenchScene;
    public bool AutoPlay;
    public int Width = DefaultWidth;
    public int Height = DefaultHeight;
    public bool Help;

    /// <summary>How many frames to run before leaving on our own; null runs until the window closes.</summary>
    public int? FramesToRun => BenchFrames ?? Frames ?? (ScreenshotPath != null ? DefaultScreenshotFrames : null);

    /// <summary>
    /// Depends on the frame count alone: --bench-scene without --bench-frames keeps vsync and the
    /// 60 fps target.
    /// </summary>
    public bool Benchmarking => BenchFrames != null;

    /// <summary>
    /// The defaults 540, 960 and 60 are typed into the text, so a change to the constants above
    /// must be repeated here. The category names come from the enum and follow it by themselves.
    /// </summary>
    public static string HelpText
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Threefold: match tiles in threes.");
            sb.AppendLine();
            sb.AppendLine("Usage: Threefold [options]");
            sb.AppendLine();
            sb.AppendLine("  --prefs PATH          preferences file (default: $XDG_DATA_HOME/threefold/prefs.json,");
            sb.AppendLine("                        else ~/.local/share/threefold/prefs.json)");
            sb.AppendLine("  --seed N              fix the randomness (default: from the clock)");
            sb.AppendLine("  --level N             open straight on level N (1 or more)");
            sb.AppendLine("  --category NAME       the icon category for --level, one of:");
            sb.AppendLine("                        " + CategoryNames);
            sb.AppendLine("  --autoplay            let a demo player take the taps");
            sb.AppendLine("  --width W             window width in pixels (default 540)");
            sb.AppendLine("  --height H            window height in pixels (default 960)");
            sb.AppendLine("  --screenshot PATH     run some frames, save the window as a PNG and exit");
            sb.AppendLine("  --frames N            frames to run before leaving (default 60 with --screenshot)");
            sb.AppendLine("  --bench-frames N      run N frames without vsync or frame cap, print update and");
            sb.AppendLine("                        draw times (mean and 95th percentile) and exit");
            sb.AppendLine("  --bench-scene         show the renderer test screen instead of the game");
            sb.AppendLine("  --help                show this text");
            sb.AppendLine();
            sb.AppendLine("Keys: F11 toggles full screen; Escape closes a full-screen advert once it can be closed.");
            return sb.ToString();
        }
    }

    public static string CategoryNames => string.Join(", ", Enum.GetNames<CATEGORY>());
}

/// <summary>The outcome of reading the command line: options, or a message for the player.</summary>
internal readonly record struct ParseResult(HostOptions? Options, string? Error, bool ShowHelp, bool ShowCategories)
{
    /// <summary>
    /// Options and Error are never both set: Parse fills the first, Fail the second. Check this
    /// before using Options.
    /// </summary>
    public bool Ok => Options != null;
}

internal static class HostOptionParser
{
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // "--name=value" reads the same as "--name value".
            string? inline = null;
            // Only the first equals sign splits, so "--prefs=a=b" gives the path "a=b". Requiring
            // a position above 2 leaves at least one letter for the name; "--=x" stays whole and
            // ends as an unknown option.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Taking the next argument moves the loop's own index past it, so call this at most
            // once per option. The argument is taken whatever it starts with, which lets "--seed
            // -5" work. An empty inline value comes back as "", not null.
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--bench-scene":
                    o.BenchScene = true;
                    break;
                case "--autoplay":
                    o.AutoPlay = true;
                    break;
                case "--prefs":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--prefs needs a file path.");
                    o.PrefsPath = v;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file path for the PNG.");
                    o.ScreenshotPath = v;
                    break;
                }
                case "--category":
                {
                    var v = Value();
                    if (v == null) return Fail("--category needs a name.", categories: true);
                    // Enum.TryParse also accepts numbers, even ones no member has. IsDefined drops
                    // those, and IsNumber drops the ones that do match a member, so only names get
                    // through.
                    if (!Enum.TryParse<CATEGORY>(v, ignoreCase: true, out var cat) || !Enum.IsDefined(cat) || IsNumber(v))
                        return Fail($"Unknown category '{v}'.", categories: true);
                    o.Category = cat;
                    break;
                }
                case "--seed":
                {
                    if (!TryInt(Value(), int.MinValue, out var n)) return Fail("--seed needs a whole number.");
                    o.Seed = n;
                    break;
                }
                case "--level":
                {
                    if (!TryInt(Value(), 1, out var n)) return Fail("--level needs a level number of 1 or more.", categories: true);
                    o.Level = n;
                    break;
                }
                case "--frames":
                {
                    if (!TryInt(Value(), 1, out var n)) return Fail("--frames needs a frame count of 1 or more.");
                    o.Frames = n;
                    break;
                }
                case "--bench-frames":
                {
                    if (!TryInt(Value(), 1, out var n)) return Fail("--bench-frames needs a frame count of 1 or more.");
                    o.BenchFrames = n;
                    break;
                }
                case "--width":
                {
                    // TryInt holds the lower bound and the second test the upper: 64 and 16384
                    // pass, 63 and 16385 fail.
                    if (!TryInt(Value(), 64, out var n) || n > 16384) return Fail("--width needs a width in pixels (64 to 16384).");
                    o.Width = n;
                    break;
                }
                case "--height":
                {
                    if (!TryInt(Value(), 64, out var n) || n > 16384) return Fail("--height needs a height in pixels (64 to 16384).");
                    o.Height = n;
                    break;
                }
                default:
                    // Quotes args[i] rather than arg, so the message shows the option as typed,
                    // with any "=value" part.
                    return Fail($"Unknown option '{args[i]}'.", help: true);
            }
        }
        return new ParseResult(o, null, o.Help, false);
    }

    private static bool IsNumber(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Null, empty text, spaces, separators and numbers too large for an int all give false. A
    /// number below min also gives false but is still left in value, so use value only after true.
    /// </summary>
    private static bool TryInt(string? s, int min, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min;

    private static ParseResult Fail(string message, bool help = false, bool categories = false) =>
        new(null, message, help, categories);
}
