/*
 * Checks the command line from two sides. Most tests call the option parser in-process: accepted
 * argument lists go through Read, which returns the parsed options, while refused ones come from a
 * table and are matched against the parser's error text. The help test looks for key names in the
 * generated text. The last test starts the real game twice, because exit codes and what lands on
 * each output stream show only in a separate process.
 */
using Pavo.Views;

namespace Threefold.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Passed to the parser and the help text as the level count. The refused table spells out
    /// "from 1 to 80", so changing this number means changing those messages too.
    /// </summary>
    private const int Levels = 80;

    /// <summary>
    /// Asserts success before handing the options back, so a list refused by mistake fails with the
    /// parser's own message instead of a null reference.
    /// </summary>
    private static HostOptions Read(params string[] args)
    {
        var parsed = HostOptionParser.Parse(args, Levels);
        Assert.True(parsed.Ok, parsed.Error);
        return parsed.Options!;
    }

    [Fact]
    public void Values_are_read_with_a_space_or_an_equals_sign_and_switches_take_yes_or_no()
    {
        // "-12" counts as the value of --seed despite its dash, and --prefs is split at its first
        // equals sign only, so "/tmp/a=b.json" stays whole. 1000000 is the highest frame count
        // accepted.
        var o = Read("--level=7", "--category", "birds", "--seed", "-12", "--autoplay=no", "--bench-scene=yes",
            "--width=300", "--frames", "1000000", "--prefs=/tmp/a=b.json");
        Assert.Equal((7, CATEGORY.Birds, -12), (o.Level!.Value, o.Category!.Value, o.Seed!.Value));
        Assert.Equal((false, true, 300, 1_000_000), (o.AutoPlay, o.BenchScene, o.Width, o.Frames!.Value));
        Assert.Equal("/tmp/a=b.json", o.PrefsPath);
        Assert.True(Read("--autoplay").AutoPlay);
        // "is var b" matches any result, so it merely names one parse for reading two values.
        // --bench-frames is there because the other two options are refused without it.
        Assert.Equal(("map", 8.0), (Read("--bench-frames", "10", "--bench-screen", "map", "--bench-seconds", "8") is var b ? (b.BenchScreen, b.BenchSeconds) : default));
        Assert.Equal("Shot.PNG", Read("--screenshot", "Shot.PNG").ScreenshotPath);
    }

    /// <summary>
    /// Each row holds the arguments, the start of the expected error and whether categories are to
    /// be listed. A bad value is reported ahead of a missing companion option: "--category 2" alone
    /// complains about the 2, "--category Birds" alone about --level.
    /// </summary>
    public static TheoryData<string[], string, bool> Refused => new()
    {
        // Each message names the option and what it takes; only category mistakes list the categories.
        { ["--category", "Animals,Birds"], "--category does not know 'Animals,Birds': it takes one name.", true },
        { ["--category", "2"], "--category does not know '2'", true },
        { ["--category"], "--category needs one category name.", true },
        { ["--autoplay=yes please"], "--autoplay is a switch: it takes no value, or =yes or =no, not 'yes please'.", false },
        { ["--bench-scene=maybe"], "--bench-scene is a switch", false },
        { ["--bench-frames", "2147483647"], "--bench-frames needs a frame count from 1 to 1000000, not '2147483647'.", false },
        { ["--frames=0"], "--frames needs a frame count from 1 to 1000000, not '0'.", false },
        { ["--level", "99999999999"], "--level needs a level number from 1 to 80, not '99999999999'.", false },
        { ["--level", "81"], "--level needs a level number from 1 to 80, not '81'.", false },
        { ["--level", "abc"], "--level needs a level number from 1 to 80, not 'abc'.", false },
        { ["--level", "--autoplay"], "--level needs a level number from 1 to 80.", false },
        { ["--seed", "1.5"], "--seed needs a whole number", false },
        { ["--width", "20000"], "--width needs a size in pixels from 64 to 16384, not '20000'.", false },
        { ["--prefs"], "--prefs needs a file path", false },
        { ["--screenshot="], "--screenshot needs a file path", false },
        { ["--sound"], "Unknown option '--sound'.", false },
        // What is echoed back cannot break the line or turn it round.
        { ["--seed", "1\n2\u202E"], "--seed needs a whole number from -2147483648 to 2147483647, not '1\\u000A2\\u202E'.", false },
        { ["--sound\u001B[2J"], "Unknown option '--sound\\u001B[2J'.", false },
        { ["--autoplay=\u2066x"], "--autoplay is a switch: it takes no value, or =yes or =no, not '\\u2066x'.", false },
        { ["--level", "3", "--category", "\u200FBirds"], "--category does not know '\\u200FBirds'", true },
        // An option that works only beside another names it.
        { ["--bench-screen", "map"], "--bench-screen works only together with --bench-frames, which is not given.", false },
        { ["--bench-seconds", "8"], "--bench-seconds works only together with --bench-frames", false },
        { ["--category", "Birds"], "--category works only together with --level", false },
        { ["--screenshot", "x.jpg"], "--screenshot saves a PNG: its path must end in .png, not 'x.jpg'.", false },
        { ["--screenshot", "shot"], "--screenshot saves a PNG", false },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_values_are_refused_naming_the_option_and_what_it_takes(string[] args, string message, bool categories)
    {
        var parsed = HostOptionParser.Parse(args, Levels);
        Assert.False(parsed.Ok);
        // Only the start is compared, so a row may stop early where the rest of the message does
        // not matter to it.
        Assert.StartsWith(message, parsed.Error);
        Assert.Equal(categories, parsed.ShowCategories);
    }

    [Fact]
    public void Help_lists_the_keys()
    {
        var help = HostOptions.HelpText(Levels);
        foreach (var line in new[] { "Escape", "Enter / Space", "U / H / S", "Up / Down", "Home", "F11" }) Assert.Contains(line, help);
    }

    [Fact]
    public void Version_prints_the_version_and_a_Wayland_only_session_ends_with_one_line()
    {
        var (code, output, errors) = RealGame.Run(RealGame.Folder, TimeSpan.FromSeconds(30), "--version");
        Assert.Equal((0, "Threefold " + Pavo.SceneSetup.GameVersion.Text), (code, output.Trim()));
        Assert.Empty(errors);

        // A fresh name per run keeps parallel runs apart. The folder is not created here, hence
        // the existence check before the delete, which would throw on a missing folder.
        var home = Path.Combine(Path.GetTempPath(), "threefold-wayland-" + Guid.NewGuid().ToString("N"));
        var info = RealGame.Info(RealGame.Program, home, "--prefs", Path.Combine(home, "prefs.json"));
        // With DISPLAY gone and WAYLAND_DISPLAY set, the child sees a Wayland-only session even
        // when the tests themselves run under X.
        info.Environment.Remove("DISPLAY");
        info.Environment["WAYLAND_DISPLAY"] = "wayland-0";
        try
        {
            using var p = System.Diagnostics.Process.Start(info)!;
            // A few lines at most on either, so one is read after the other.
            var stderr = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            // ExitCode throws while the process is still running, so the wait has to succeed
            // first.
            Assert.True(p.WaitForExit(30_000));
            Assert.Equal(1, p.ExitCode);
            // Sound library messages starting with "ALSA" depend on the machine, so they are
            // dropped before exactly one line is demanded.
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).ToList();
            Assert.Equal(GameWindow.WaylandOnly, Assert.Single(lines));
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }
}
