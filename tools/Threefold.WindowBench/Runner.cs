/*
 * Runs the game or the floor as a child process on chosen cores and turns what it prints into a
 * Sample. BenchSettings.Parse settles rounds and cores, Repo publishes a project and measures its
 * folder, and VirtualDisplay supplies the display name a Runner is built with. Runner.Run reads
 * result lines for one Screen, while Runner.Exit only times a one-frame run. A child that exits
 * with an error code comes back as null or false with a line on standard error, so callers must
 * test for it. Runs share one preferences path, so they must follow one another, and the display
 * must outlive them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Threefold.WindowBench;

internal sealed record BenchSettings(int Rounds, string Cpus, int CpuCount, int AllCount)
{
    /// <summary>The targets hold for this many cores: the runs are pinned to them.</summary>
    public const int TargetCores = 4;

    /// <summary>
    /// Returns null after printing the usage for an unknown option or a bad value: a failed guard
    /// in the switch falls to the default case. When an option is repeated, the last one wins.
    /// </summary>
    public static BenchSettings? Parse(string[] args)
    {
        var rounds = 3;
        string? cpus = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument, which makes both guards fail. The i++ in
            // each case steps over the value, which would otherwise be read as an option.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--rounds" when int.TryParse(value, out var r) && r is >= 1 and <= 50:
                    rounds = r; i++; break;
                case "--cpus" when value != null && CountCpus(value) > 0:
                    cpus = value; i++; break;
                default:
                    Console.Error.WriteLine($"Usage: Threefold.WindowBench [--rounds 1..50] [--cpus LIST, {TargetCores} cores by default, the last ones]");
                    return null;
            }
        }
        var all = Environment.ProcessorCount;
        // With 16 processors this gives "12-15"; with four or fewer it takes them all, such as
        // "0-3". CpuCount is then counted from the list, so it can be below TargetCores.
        cpus ??= all > TargetCores ? $"{all - TargetCores}-{all - 1}" : $"0-{all - 1}";
        return new BenchSettings(rounds, cpus, CountCpus(cpus), all);
    }

    /// <summary>Cores in a taskset list such as "0-3,8"; zero when it cannot be read.</summary>
    private static int CountCpus(string list)
    {
        // For "0-3,8" the parts add 4 and 1, giving 5. One bad part voids the whole list: "3-1",
        // "1-2-3", "0-" and "-1" each return zero, which Parse takes as a bad value.
        var n = 0;
        foreach (var part in list.Split(','))
        {
            var ends = part.Split('-');
            if (!int.TryParse(ends[0], out var a) || a < 0) return 0;
            // A single core is a range that ends where it starts, so it adds one.
            var b = a;
            if (ends.Length == 2 && (!int.TryParse(ends[1], out b) || b < a)) return 0;
            if (ends.Length > 2) return 0;
            n += b - a + 1;
        }
        return n;
    }
}

/// <summary>A run of the game or of the floor: its arguments, its frame count.</summary>
internal sealed record Screen(string Title, string[] Args, int Frames)
{
    public static readonly Screen Menu = new("main menu", [], 400);
    public static readonly Screen Level1 = new("level 1", ["--level", "1"], 400);
    public static readonly Screen Level80 = new("level 80, idle", ["--level", "80"], 400);
    public static readonly Screen Tour = new("tour", ["--bench-screen", "tour"], 500_000);

    /// <summary>The steady screens, each paired with a floor run just before it.</summary>
    public static readonly Screen[] Steady =
    [
        Menu,
        new("level map", ["--bench-screen", "map"], 400),
        Level1,
        new("level 40", ["--level", "40"], 400),
        Level80,
        // Long enough for a dozen taps of the demo player, each with its flight and its set.
        new("level 80, demo player", ["--level", "80", "--autoplay", "--bench-seconds", "8"], 200000),
    ];
}

/// <summary>What one benchmark run printed, and how long the process took to its first frame.</summary>
internal sealed record Sample(double Mean, double P95, double Cpu, double Quads, double Switches, double StartupMs,
    double FirstCpuMs, double Rss, double Peak, Dictionary<string, double> First, List<(double Ms, string At, int Frame)> Slowest)
{
    /// <summary>
    /// Relies on the program listing its slowest frame first, as Run keeps the order of the JSON
    /// array and does not sort. An empty list gives 0.
    /// </summary>
    public double Worst => Slowest.Count > 0 ? Slowest[0].Ms : 0;
}

/// <summary>Starts the game or the floor pinned to the cores asked for, with llvmpipe's threads
/// set to their count, at the game's window size.</summary>
internal sealed class Runner(string program, bool isGame, string display)
{
    private const int Width = 540, Height = 960;

    public string Renderer { get; private set; } = "unknown";

    /// <summary>
    /// Builds the command as taskset, the core list, the program and then the program's own
    /// arguments; whatever follows the program's name belongs to it. ArgumentList passes each item
    /// whole, so a path with spaces needs no quoting. Redirected output and the environment entries
    /// both require UseShellExecute to be false.
    /// </summary>
    private ProcessStartInfo Start(string cpus, int threads, IEnumerable<string> args, string prefs)
    {
        var psi = new ProcessStartInfo("taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", cpus, program, "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        // The fixed seed gives each run of the game the same one, and the preferences path keeps
        // it on a file the benchmark controls. The floor gets neither option.
        if (isGame)
            foreach (var a in new[] { "--seed", "1", "--prefs", prefs }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LP_NUM_THREADS"] = threads.ToString(CultureInfo.InvariantCulture);
        return psi;
    }

    /// <summary>
    /// The process id keeps two benchmarks running at once apart. Within one benchmark the path
    /// stays the same, so Exit and Run delete the file before starting, lest settings from an
    /// earlier run carry over, and again afterwards.
    /// </summary>
    private static string Prefs() => Path.Combine(Path.GetTempPath(), $"threefold-bench-{Environment.ProcessId}.json");

    /// <summary>Milliseconds from the start of the process to its exit after one frame.</summary>
    public double? Exit(string cpus, int threads)
    {
        var prefs = Prefs();
        File.Delete(prefs);
        // Started before the process, so the time includes launching taskset and the program.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(Start(cpus, threads, ["--frames", "1"], prefs))!;
        // The output is thrown away but must still be read: a child blocks once a redirected pipe
        // is full, and WaitForExit would then never return.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        var ms = clock.Elapsed.TotalMilliseconds;
        File.Delete(prefs);
        if (process.ExitCode == 0) return ms;
        Console.Error.WriteLine($"{Path.GetFileName(program)} --frames 1 failed (exit code {process.ExitCode}).");
        return null;
    }

    /// <summary>
    /// Returns null when the program exits with an error or prints no result line; otherwise the
    /// Sample joins times taken here with figures from the program's JSON.
    /// </summary>
    public Sample? Run(Screen screen, string cpus, int threads)
    {
        var prefs = Prefs();
        File.Delete(prefs);
        var args = new List<string> { "--bench-frames", screen.Frames.ToString(CultureInfo.InvariantCulture) };
        if (isGame) args.AddRange(screen.Args);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(Start(cpus, threads, args, prefs))!;
        // Standard error is drained in the background while this thread reads standard output, so
        // neither pipe can fill up and stall the program.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double startup = double.NaN, firstCpu = double.NaN;
        string? json = null;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            // The time is taken when the line arrives, so the program has to flush it at once for
            // the figure to be right. The NaN test lets only the first such line count; without
            // one, startup stays NaN and the medians skip it.
            if (double.IsNaN(startup) && line.StartsWith("bench: first frame", StringComparison.Ordinal))
            {
                startup = clock.Elapsed.TotalMilliseconds;
                // "... after N ms in the process, M ms of processor time"
                var words = line.Split(' ');
                // The number sits three words before "processor": in "M ms of processor", M is at
                // - 3. The word "process," earlier in the line does not match, as IndexOf compares
                // whole words.
                var at = Array.IndexOf(words, "processor");
                if (at >= 3) double.TryParse(words[at - 3], NumberStyles.Float, CultureInfo.InvariantCulture, out firstCpu);
            }
            else if (line.StartsWith("bench-renderer: ", StringComparison.Ordinal)) Renderer = line["bench-renderer: ".Length..];
            else if (line.StartsWith("bench-json: ", StringComparison.Ordinal)) json = line["bench-json: ".Length..];
        }
        process.WaitForExit();
        File.Delete(prefs);
        if (process.ExitCode != 0 || json == null)
        {
            Console.Error.WriteLine($"The run of {Path.GetFileName(program)} for {screen.Title} failed (exit code {process.ExitCode}).");
            return null;
        }
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        // The "first" and "slowest" properties may be absent and then leave empty collections. The
        // others read below are required of the floor as well as the game, and GetProperty throws
        // when one is missing.
        var first = new Dictionary<string, double>();
        if (r.TryGetProperty("first", out var f))
            foreach (var p in f.EnumerateObject()) first[p.Name] = p.Value.GetDouble();
        var slowest = new List<(double, string, int)>();
        if (r.TryGetProperty("slowest", out var s))
            foreach (var e in s.EnumerateArray())
                slowest.Add((e.GetProperty("ms").GetDouble(), e.GetProperty("at").GetString() ?? "", e.GetProperty("frame").GetInt32()));
        return new Sample(r.GetProperty("mean").GetDouble(), r.GetProperty("p95").GetDouble(), r.GetProperty("cpu").GetDouble(),
            r.GetProperty("quads").GetDouble(), r.GetProperty("switches").GetDouble(), startup, firstCpu,
            r.GetProperty("rss").GetDouble(), r.GetProperty("peak").GetDouble(), first, slowest);
    }
}

internal static class Repo
{
    public static string Root()
    {
        // Climbs from the folder of the running program to the nearest one holding the solution
        // file, so the benchmark works from any current directory. That directory is only the
        // fallback.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    public static string Folder(string root, string name) => Path.Combine(root, "artifacts", "window-bench", name);

    /// <summary>Publishes a project as players get the game (one native program, see the README's
    /// release build) into artifacts/window-bench/NAME.</summary>
    public static bool Publish(string root, string project, string name)
    {
        // Output is not redirected, so build messages appear on the console and there is no pipe
        // to drain.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { "publish", "-c", "Release", "-v", "q", "--nologo", Path.Combine(root, project), "-o", Folder(root, name) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"{project} did not publish (the native compiler needs clang, lld and zlib1g-dev; see the README).");
        return false;
    }

    /// <summary>Bytes of every file under the folder.</summary>
    public static long Size(string folder)
    {
        // Adds file lengths, not disk blocks, for every file and not just the program. The folder
        // must exist, or the enumeration throws, so publish first.
        long n = 0;
        foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories)) n += f.Length;
        return n;
    }
}

/// <summary>The display the game draws on: $DISPLAY, or an Xvfb started for the run.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;
    public string? Name { get; private set; }

    public static VirtualDisplay Ensure()
    {
        var d = new VirtualDisplay { Name = Environment.GetEnvironmentVariable("DISPLAY") };
        // A display that is already set is used as it is; _xvfb stays null, so Dispose leaves that
        // display running.
        if (!string.IsNullOrEmpty(d.Name)) return d;
        // An empty variable counts as unset. From here a null Name means that no display could be
        // had, which the caller must check.
        d.Name = null;
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1 Xvfb picks a free display number itself and writes it to standard
            // output once it is ready, so reading that line is also the wait for start-up. The
            // 1280x1024 screen has room for the 540x960 window.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            d._xvfb = Process.Start(psi);
            var number = d._xvfb?.StandardOutput.ReadLine();
            // A line "99" becomes ":99". If Xvfb quits before writing, ReadLine returns null and
            // Name stays null.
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
        // Disposing a Process only releases the handle, so the server has to be killed first, and
        // only if it still runs. Call this after the last run, since the windows live on this
        // display.
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        _xvfb?.Dispose();
    }
}
