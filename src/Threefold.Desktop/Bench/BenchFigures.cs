using System.Diagnostics;
using System.Globalization;

namespace Threefold.Desktop;

/// <summary>
/// The figures a benchmark run prints that the game and the benchmark's empty window (the floor,
/// tools/Threefold.Floor, which links this file) must measure alike: the first frame's line,
/// resident memory, and the mean and 95th percentile of frame times.
/// </summary>
internal static class BenchFigures
{
    /// <summary>The line the benchmark waits for; printed once, right after the first present.</summary>
    public static void FirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench: first frame after {0:0} ms in the process, {1:0} ms of processor time",
            (DateTime.Now - self.StartTime).TotalMilliseconds, self.TotalProcessorTime.TotalMilliseconds));
    }

    /// <summary>Resident memory now and at its highest, in MB (from /proc; zero elsewhere).</summary>
    public static (double Now, double Peak) Resident()
    {
        double now = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kilobytes(line) / 1024;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) / 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux: no figure.
        }
        return (now, peak);

        static double Kilobytes(string line) =>
            double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>Mean and 95th percentile; sorts <paramref name="values"/>.</summary>
    public static (double Mean, double P95) Stats(double[] values)
    {
        Array.Sort(values);
        var mean = 0.0;
        foreach (var v in values) mean += v;
        mean /= Math.Max(1, values.Length);
        var p95 = values.Length == 0 ? 0 : values[Math.Min(values.Length - 1, (int)Math.Ceiling(values.Length * 0.95) - 1)];
        return (mean, p95);
    }
}
