using System.Globalization;
using Xunit.Abstractions;

namespace Threefold.Desktop.Tests;

/// <summary>The real game on a desktop with a window manager: looking away, closing and
/// coming back, the window's own memory.</summary>
public class SessionTests(ITestOutputHelper output)
{
    /// <summary>Seconds of processor time the process has used so far.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime, the 14th and 15th fields, in ticks of 1/100 s.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static void InfoSeen(DesktopSession desk, string extra = "")
    {
        Directory.CreateDirectory(desk.DataFolder);
        File.WriteAllText(Path.Combine(desk.DataFolder, "prefs.json"), "{\"KIsInfoApeared\": true" + extra + "}");
    }

    [DesktopFact]
    public void Focus_on_another_window_for_eight_seconds_stops_the_clock_behind_the_pause_card()
    {
        using var desk = new DesktopSession();
        InfoSeen(desk);
        var game = desk.StartGame("--seed", "1", "--level", "1");
        var window = desk.Window("Threefold");
        desk.Focus(window);
        var (_, _, w, h) = desk.Geometry(window);
        // The clock's pill, top right of the 1080 × 1920 canvas.
        byte[] Clock() => desk.Pixels(window, w * 870 / 1080, h * 180 / 1920, w * 180 / 1080, h * 72 / 1920);
        Thread.Sleep(1500);
        var running = Clock();
        Thread.Sleep(1200);
        Assert.NotEqual(running, Clock());

        desk.Start("xmessage", "-geometry", "300x100+1500+100", "somewhere else");
        desk.Focus(desk.Window("xmessage"));
        Thread.Sleep(1000);
        var away = Clock();
        // The game's own part of the window (the advert banner below it has a life of its own).
        byte[] Game() => desk.Pixels(window, 0, 0, w, h * 1760 / 1920);
        var whole = Game();
        var cpu = CpuSeconds(game.Id);
        Thread.Sleep(8000);
        var used = CpuSeconds(game.Id) - cpu;
        Assert.Equal(away, Clock());
        Assert.Equal(whole, Game());

        desk.Focus(window);
        Thread.Sleep(1000);
        // Back: the pause card is up as it was and the clock waits for Resume (the window is drawn
        // whole again on return, which may round a shade differently here and there).
        Assert.Equal(away, Clock());
        var back = Game();
        var changed = 0;
        for (var i = 0; i < whole.Length; i++) if (Math.Abs(whole[i] - back[i]) > 2) changed++;
        Assert.Equal(0, changed);
        output.WriteLine($"focus elsewhere for 8 s: the clock stood still; the game used {used:0.00} s of processor time ({used / 8 * 100:0.0}%)");
        Assert.False(game.HasExited);
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Stops the game as a desktop's close or a logout would, and waits for it.</summary>
    private static void Close(System.Diagnostics.Process game)
    {
        SendSignal(game.Id, SigTerm);
        Assert.True(game.WaitForExit(15_000), "the game did not end on SIGTERM");
        Assert.Equal(0, game.ExitCode);
    }

    [DesktopFact]
    public void A_level_closed_mid_play_is_offered_at_the_next_start_and_comes_back_as_it_was()
    {
        using var desk = new DesktopSession();
        InfoSeen(desk, ", \"IsLevelUnlocked5\": true");
        // A few taps across level 5's board (a covered tile refuses its tap), then the pause
        // button, then the close.
        var game = desk.StartGame("--seed", "3", "--level", "5");
        var window = desk.Window("Threefold");
        desk.Focus(window);
        Thread.Sleep(1500);
        var (_, _, w, h) = desk.Geometry(window);
        void Click(int x, int y) => desk.Run("xdotool", "mousemove", "--window", window, (w * x / 1080).ToString(CultureInfo.InvariantCulture),
            (h * y / 1920).ToString(CultureInfo.InvariantCulture), "click", "1");
        foreach (var y in new[] { 620, 900, 1100 })
            for (var x = 300; x <= 780; x += 160)
            {
                Click(x, y);
                Thread.Sleep(350);
            }
        // The sparks of a set cleared are drawn at random and would differ; they settle first.
        Thread.Sleep(1500);
        Click(100, 96);
        desk.Run("xdotool", "mousemove", "1900", "1000");
        Thread.Sleep(1500);
        byte[] Board() => desk.Pixels(window, 0, h * 286 / 1920, w, h * (1420 - 286) / 1920);
        var before = Board();
        Close(game);
        var record = Path.Combine(desk.DataFolder, "prefs.resume.json");
        Assert.True(File.Exists(record), "no record of the level was kept");
        Assert.Contains("\"Level\":5", File.ReadAllText(record));

        // The next start offers it; Continue brings the level back, paused, as it was.
        game = desk.StartGame("--seed", "8");
        window = desk.Window("Threefold");
        desk.Focus(window);
        Thread.Sleep(1500);
        (_, _, w, h) = desk.Geometry(window);
        Click(540, 810);
        // The pointer leaves, so no button under it is lit.
        desk.Run("xdotool", "mousemove", "1900", "1000");
        Thread.Sleep(2500);
        var after = Board();
        var same = 0;
        var widest = 0;
        for (var i = 0; i < before.Length; i++)
        {
            if (before[i] == after[i]) same++;
            widest = Math.Max(widest, Math.Abs(before[i] - after[i]));
        }
        output.WriteLine($"the board's region after the restart: {same * 100.0 / before.Length:0.000}% of its bytes as before the close, none off by more than {widest}");
        // The same board, tile for tile. On a loaded machine a blended edge has been seen one
        // step off in a single byte (189 against 190), which no tile, picture or shade can be.
        Assert.True(widest <= 2 && same >= before.Length - 16, $"the board came back changed: {before.Length - same} bytes differ, by up to {widest}");
        Close(game);
        // Still in progress: closed again, it is kept again.
        Assert.True(File.Exists(record));
    }

    [DesktopFact]
    public void A_second_copy_keeps_no_level_or_window_and_logs_to_a_file_of_its_own()
    {
        using var desk = new DesktopSession();
        InfoSeen(desk);
        var owner = desk.StartGame("--seed", "1");
        desk.Window("Threefold");
        Thread.Sleep(1000);
        // The second copy plays a level for a while and is closed mid-play.
        var copy = desk.StartGame("--seed", "2", "--level", "1", "--autoplay");
        Assert.True(DesktopSession.WaitFor(() => File.Exists(Path.Combine(desk.LogFolder, "threefold-copy.log")), 15));
        Thread.Sleep(3000);
        Close(copy);
        Assert.False(File.Exists(Path.Combine(desk.DataFolder, "prefs.resume.json")), "the copy kept a level");
        Assert.False(File.Exists(Path.Combine(desk.DataFolder, "prefs.window.json")), "the copy kept its window");
        Assert.Contains("owned by another copy", File.ReadAllText(Path.Combine(desk.LogFolder, "threefold-copy.log")));
        Close(owner);
        // The owner's own files: its log, not turned over by the copy, and its window.
        Assert.True(File.Exists(Path.Combine(desk.DataFolder, "prefs.window.json")));
        Assert.False(File.Exists(Path.Combine(desk.LogFolder, "threefold.1.log")));
        Assert.DoesNotContain("owned by another copy", File.ReadAllText(Path.Combine(desk.LogFolder, "threefold.log")));
    }

    [DesktopFact]
    public void A_moved_and_resized_window_reopens_in_place()
    {
        using var desk = new DesktopSession();
        var game = desk.StartGame("--seed", "1");
        var window = desk.Window("Threefold");
        desk.Run("xdotool", "windowsize", "--sync", window, "500", "900");
        desk.Run("xdotool", "windowmove", "--sync", window, "300", "60");
        Thread.Sleep(500);
        var before = desk.Geometry(window);
        Close(game);
        game = desk.StartGame("--seed", "1");
        window = desk.Window("Threefold");
        Thread.Sleep(500);
        Assert.Equal(before, desk.Geometry(window));
        Assert.Equal((500, 900), (before.Width, before.Height));
        Close(game);
        // A size from the command line wins, and is not kept.
        game = desk.StartGame("--seed", "1", "--width", "400", "--height", "700");
        window = desk.Window("Threefold");
        Thread.Sleep(500);
        Assert.Equal((400, 700), (desk.Geometry(window).Width, desk.Geometry(window).Height));
        Close(game);
        Assert.Contains("\"Width\":500", File.ReadAllText(Path.Combine(desk.DataFolder, "prefs.window.json")));
    }

    [DesktopFact]
    public void On_a_192_dpi_desktop_the_window_has_the_same_physical_size_and_the_screenshot_the_whole_picture()
    {
        var resources = Path.Combine(Path.GetTempPath(), "threefold-xres-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(resources, "Xft.dpi: 192\n");
        try
        {
            using var desk = new DesktopSession(3840, 2160, resources);
            var game = desk.StartGame("--seed", "1");
            var window = desk.Window("Threefold");
            Thread.Sleep(500);
            var (_, _, w, h) = desk.Geometry(window);
            Close(game);
            output.WriteLine($"at 192 dpi on 3840 x 2160 the window opens at {w} x {h}");
            Assert.Equal((1080, 1920), (w, h));

            var shot = Path.Combine(desk.Home, "shot.png");
            using var p = desk.StartGame("--seed", "1", "--screenshot", shot, "--frames", "30");
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(30_000));
            Assert.Equal(0, p.ExitCode);
            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1080, 1920), (image.Width, image.Height));
                // The whole picture: its top right corner is the game's backdrop, not the black
                // of a picture drawn into one quarter.
                var corner = Raylib_cs.Raylib.GetImageColor(image, 1070, 10);
                Assert.True(corner.R + corner.G + corner.B > 60, $"the top right corner is {corner.R},{corner.G},{corner.B}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(resources);
        }
    }

    [DesktopFact]
    public void The_log_file_holds_the_trace_lines_that_the_terminal_does_not_show()
    {
        using var desk = new DesktopSession();
        using var p = desk.StartGame("--seed", "1", "--level", "1", "--frames", "240");
        // A few lines at most on either, so one is read after the other.
        var terminal = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        var log = File.ReadAllText(Path.Combine(desk.LogFolder, "threefold.log"));
        // The bar's trace line comes as the level starts.
        Assert.Contains("debug EnableSelf Progress Bar", log);
        Assert.DoesNotContain("EnableSelf Progress Bar", terminal);
        Assert.Contains("Threefold 1.0.0", log.Split('\n')[0]);
    }
}
