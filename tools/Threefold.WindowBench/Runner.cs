/*
 * Prepares and measures the game's runs for the window benchmark. Repo publishes the game and
 * locates it, VirtualDisplay supplies a display, and GameRunner starts the game once per Screen
 * and turns its printed lines into a Sample. The game must be built and a display found before the
 * first run. Failures come back as null or false with a message on the error stream, or as a null
 * display name, so that the caller can stop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Threefold.WindowBench;

/// <summary>
/// A null LpThreads leaves the LP_NUM_THREADS variable as inherited, and a null Cpus starts the
/// game without taskset.
/// </summary>
internal sealed record BenchSettings(int Rounds, int? LpThreads, string? Cpus)
{
    public static BenchSettings? Parse(string[] args)
    {
        int rounds = 5;
        int? threads = null;
        string? cpus = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Looks ahead without moving; i advances only in a case that accepts the value. A
            // missing value is null, which fails the guards and ends in the usage text.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--rounds" when int.TryParse(value, out var r) && r is >= 1 and <= 50:
                    rounds = r; i++; break;
                case "--lp-threads" when int.TryParse(value, out var t) && t is >= 0 and <= 64:
                    threads = t; i++; break;
                case "--cpus" when !string.IsNullOrWhiteSpace(value):
                    cpus = value; i++; break;
                default:
                    Console.Error.WriteLine("Usage: Threefold.WindowBench [--rounds 1..50] [--lp-threads N] [--cpus LIST for taskset]");
                    return null;
            }
        }
        return new BenchSettings(rounds, threads, cpus);
    }
}

/// <summary>One screen the benchmark measures: the game's arguments for it and its frame count.</summary>
internal sealed record Screen(string Title, string[] Args, int Frames)
{
    public static readonly Screen Floor = new("empty window (floor)", ["--bench-empty"], 400);
    public static readonly Screen Tour = new("tour", ["--bench-screen", "tour"], 500_000);

    public static readonly Screen[] All =
    [
        new("main menu", [], 400),
        new("level map", ["--bench-screen", "map"], 400),
        new("level 1", ["--level", "1"], 400),
        new("level 40", ["--level", "40"], 400),
        new("level 80, idle", ["--level", "80"], 400),
        // Long enough for a dozen taps of the demo player, each with its flight and its set.
        new("level 80, demo player", ["--level", "80", "--autoplay", "--bench-seconds", "8"], 200000),
    ];
}

/// <summary>What one run printed: per-frame figures, the time to its first frame, the worst of its
/// first frames and of its steady ones.</summary>
internal sealed record Sample(double Mean, double P95, double Cpu, double Quads, double Switches, double StartupMs,
    Dictionary<string, double> First, double Start, double Max);

internal sealed class GameRunner(string game, BenchSettings settings, string display)
{
    /// <summary>
    /// Holds what the latest run to name a renderer printed, so it is meaningful only after a run.
    /// </summary>
    public string Renderer { get; private set; } = "unknown";

    /// <summary>
    /// Starts the game, reads its output to the end and returns the figures, or null if the game
    /// failed or printed none.
    /// </summary>
    public Sample? Run(Screen screen)
    {
        // The preferences file is deleted before and after the run, so that nothing saved by one
        // run changes the next. The process id keeps two benchmarks running at once from sharing
        // it.
        var prefs = Path.Combine(Path.GetTempPath(), $"threefold-bench-{Environment.ProcessId}.json");
        File.Delete(prefs);
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // taskset runs the command that follows its CPU list, so the game's path must be added
        // here, before the game's own arguments.
        if (settings.Cpus != null)
        {
            psi.FileName = "taskset";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(settings.Cpus);
            psi.ArgumentList.Add(game);
        }
        else psi.FileName = game;
        foreach (var a in new[] { "--seed", "1", "--prefs", prefs, "--bench-frames", screen.Frames.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        foreach (var a in screen.Args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        if (settings.LpThreads is { } t) psi.Environment["LP_NUM_THREADS"] = t.ToString(CultureInfo.InvariantCulture);

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        // Error output is read and dropped. Left unread, the redirected pipe could fill up and
        // block the game while this side waits on standard output.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double startup = double.NaN;
        string? json = null;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            // The time runs from just before the process is started until its first-frame line is
            // read, so it includes loading the program. The NaN test keeps the first such line
            // only.
            if (double.IsNaN(startup) && line.StartsWith("bench: first frame", StringComparison.Ordinal))
                startup = clock.Elapsed.TotalMilliseconds;
            else if (line.StartsWith("bench-renderer: ", StringComparison.Ordinal)) Renderer = line["bench-renderer: ".Length..];
            else if (line.StartsWith("bench-json: ", StringComparison.Ordinal)) json = line["bench-json: ".Length..];
        }
        // The loop ends when standard output closes, which can be before the process has exited,
        // and ExitCode can be read only after that.
        process.WaitForExit();
        File.Delete(prefs);
        if (process.ExitCode != 0 || json == null)
        {
            Console.Error.WriteLine($"The game's run for {screen.Title} failed (exit code {process.ExitCode}).");
            return null;
        }
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        var first = new Dictionary<string, double>();
        // The "first" object is optional and leaves an empty dictionary when absent; the
        // properties read below are required, as GetProperty throws for a missing one.
        if (r.TryGetProperty("first", out var f))
            foreach (var p in f.EnumerateObject()) first[p.Name] = p.Value.GetDouble();
        return new Sample(r.GetProperty("mean").GetDouble(), r.GetProperty("p95").GetDouble(), r.GetProperty("cpu").GetDouble(),
            r.GetProperty("quads").GetDouble(), r.GetProperty("switches").GetDouble(), startup, first,
            r.GetProperty("start").GetDouble(), r.GetProperty("max").GetDouble());
    }
}

internal static class Repo
{
    /// <summary>
    /// Climbs from the program's folder to the one holding the solution file and falls back to the
    /// working directory, so it never returns null.
    /// </summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>The published game, as players get it: self-contained and compiled ahead.</summary>
    public static string Game(string root) =>
        Path.Combine(root, "artifacts", "window-bench", OperatingSystem.IsWindows() ? "Threefold.exe" : "Threefold");

    /// <summary>
    /// Waits for dotnet publish and returns whether it succeeded. The output folder must stay the
    /// one that Game points into. Nothing is redirected, so build errors show on the console.
    /// </summary>
    public static bool BuildGame(string root)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { "publish", "-c", "Release", "-v", "q", "--nologo", Path.Combine(root, "src", "Threefold.Desktop"),
                     "-o", Path.Combine(root, "artifacts", "window-bench") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine("The game did not build.");
        return false;
    }
}

/// <summary>The display the game draws on: $DISPLAY, or an Xvfb started for the run.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Set only when Ensure started a server itself, so Dispose leaves a display taken from the
    /// environment alone.
    /// </summary>
    private Process? _xvfb;
    public string? Name { get; private set; }

    /// <summary>
    /// Returns an object in either case; a null Name tells the caller that no display could be had.
    /// </summary>
    public static VirtualDisplay Ensure()
    {
        var d = new VirtualDisplay { Name = Environment.GetEnvironmentVariable("DISPLAY") };
        if (!string.IsNullOrEmpty(d.Name)) return d;
        d.Name = null;
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1, Xvfb picks a free display number and writes it to standard output
            // once it is ready, so ReadLine both waits for the server and learns its name: "99"
            // becomes ":99". If Xvfb exits first, the line is null and Name stays null.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            d._xvfb = Process.Start(psi);
            var number = d._xvfb?.StandardOutput.ReadLine();
            if (!string.IsNullOrWhiteSpace(number)) d.Name = ":" + number.Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No Xvfb on this machine.
        }
        return d;
    }

    public void Dispose()
    {
        // Disposing a Process only releases the handle, so the server has to be killed first or it
        // would outlive the benchmark.
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        _xvfb?.Dispose();
    }
}
