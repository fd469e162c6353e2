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
        var whole = desk.Pixels(window, 0, 0, w, h);
        var cpu = CpuSeconds(game.Id);
        Thread.Sleep(8000);
        var used = CpuSeconds(game.Id) - cpu;
        Assert.Equal(away, Clock());
        Assert.Equal(whole, desk.Pixels(window, 0, 0, w, h));

        desk.Focus(window);
        Thread.Sleep(1000);
        // Back: the pause card is up as it was and the clock waits for Resume.
        Assert.Equal(whole, desk.Pixels(window, 0, 0, w, h));
        output.WriteLine($"focus elsewhere for 8 s: the clock stood still; the game used {used:0.00} s of processor time ({used / 8 * 100:0.0}%)");
        Assert.False(game.HasExited);
    }
}
