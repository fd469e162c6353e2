using System.Diagnostics;
using Pavo.Rules;
using Threefold.Engine;

namespace Threefold.LevelReport;

/// <summary>
/// How fast the solver decides the deals of one level (80 by default), one thread: the median
/// time per set, and the share still undecided after 50 ms and after 500 ms; then the fair deal
/// as a level's start makes it (random tries, else the backward placement), its times by the
/// wall clock and by the thread's own clock, and how often it placed backward; with
/// <c>--load N</c>, N busy threads run beside the deals.
/// </summary>
public static class Bench
{
    public static int Run(Options options)
    {
        var board = LevelBoard.Load(options.BenchLevel);
        Console.WriteLine($"level {board.Level}: {board.Shape.TileCount} tiles on {board.Layers} layers, {options.Deals} deals per set, one thread");
        // Warm-up, so the first set does not pay for the compiler.
        for (var i = 0; i < 20; i++) Solver.Solve(board.Shape, board.Deal(Pavo.Views.CATEGORY.Animals, new RandomSource(-1 - i)), SolveBudget.Time(TimeSpan.FromMilliseconds(50)));

        Console.WriteLine($"{"set",-11} {"median ms",10} {"p95 ms",8} {"max ms",8} {"undecided at 50 ms",19} {"at 500 ms",10}");
        foreach (var set in Options.Sets)
        {
            var ms = new List<double>();
            int over50 = 0, over500 = 0;
            for (var d = 0; d < options.Deals; d++)
            {
                var icons = board.Deal(set, new RandomSource(Analysis.Seed(board.Level, set, d)));
                var watch = Stopwatch.StartNew();
                var result = Solver.Solve(board.Shape, icons, SolveBudget.Time(TimeSpan.FromMilliseconds(500)));
                var elapsed = watch.Elapsed.TotalMilliseconds;
                ms.Add(elapsed);
                if (result.Verdict == SolveVerdict.Unknown) over500++;
                if (result.Verdict == SolveVerdict.Unknown || elapsed > 50) over50++;
            }
            ms.Sort();
            Console.WriteLine($"{set,-11} {ms[ms.Count / 2],10:F2} {ms[ms.Count * 95 / 100],8:F2} {ms[^1],8:F1} " +
                              $"{100.0 * over50 / options.Deals,18:F1}% {100.0 * over500 / options.Deals,9:F1}%");
        }

        Console.WriteLine();
        // Other threads busy beside the deals, when asked: the wall clock then counts the waits for
        // a core, the thread's own clock only the deal's work on one.
        using var load = new BusyThreads(options.Load);
        Console.WriteLine(options.Load > 0 ? $"fair deals with {options.Load} busy threads beside them" : "fair deals on a quiet machine");
        Console.WriteLine($"{"fair deal",-11} {"median ms",10} {"p99 ms",8} {"max ms",8} {"over 50 ms",11}   " +
                          $"{"cpu median",10} {"cpu p99",8} {"cpu max",8} {"over 50 ms",11} {"backward",9}");
        foreach (var set in Options.Sets)
        {
            var wall = new List<double>();
            var cpu = new List<double>();
            var backward = 0;
            for (var d = 0; d < options.Deals; d++)
            {
                var (placed, elapsed, ran) = Analysis.FairStart(board, set, d);
                wall.Add(elapsed);
                cpu.Add(ran);
                if (placed) backward++;
            }
            wall.Sort();
            cpu.Sort();
            string Columns(List<double> ms) =>
                $"{ms[ms.Count / 2],10:F2} {ms[ms.Count * 99 / 100],8:F2} {ms[^1],8:F1} {100.0 * ms.Count(m => m > 50) / options.Deals,10:F1}%";
            Console.WriteLine($"{set,-11} {Columns(wall)}   {Columns(cpu)} {100.0 * backward / options.Deals,8:F1}%");
        }
        return 0;
    }

    /// <summary>Threads that keep a core each busy until disposed.</summary>
    private sealed class BusyThreads : IDisposable
    {
        private volatile bool m_Stop;
        private readonly List<Thread> m_Threads = [];

        public BusyThreads(int count)
        {
            for (var i = 0; i < count; i++)
            {
                var t = new Thread(Spin) { IsBackground = true };
                t.Start();
                m_Threads.Add(t);
            }
        }

        private void Spin()
        {
            var x = 1.0;
            while (!m_Stop)
                for (var i = 0; i < 100_000; i++) x = x * 1.0000001 + 1e-9;
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            m_Stop = true;
            foreach (var t in m_Threads) t.Join();
        }
    }
}
