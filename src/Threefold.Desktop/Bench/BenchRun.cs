using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// Watches the frame loop during a benchmark run (--bench-frames): opens the screen asked for,
/// closes full-screen adverts at once so they do not stand in front of it, and prints frame
/// times, processor time of all threads (the software rasteriser's included), quads and texture
/// switches per frame. A tour (--bench-screen tour) goes the player's way from screen to screen
/// (menu, categories, map, a level tapped on the map, back to the map, the next level) and
/// reports the worst frame of each step, from the action until the screen's first frames are
/// up: a screen's first showing must not stall.
/// </summary>
internal sealed class BenchRun : IFrameObserver
{
    /// <summary>The first frames load pictures and fonts and build the screen; steady figures leave them out.</summary>
    public const int WarmUpFrames = 30;
    /// <summary>A tour's first frames of each screen, the ones where a first showing costs.</summary>
    private const int FirstFrames = 8;
    /// <summary>How long a tour shows each screen: about as long as a player's quickest tap.</summary>
    private const double TourSecondsPerScreen = 0.75;
    private static readonly int[] TourLevels = [1, 40, 80];
    /// <summary>Seconds from the start a run waits at most for the renderer's work ahead.</summary>
    private const double RendererAheadWait = 5;

    /// <summary>One step of a tour: what starts it, and when its screen is up.</summary>
    private sealed record TourStep(string Name, Action<Scene> Act, Func<Scene, bool> Shown);

    private static readonly TourStep[] Steps = MakeTour();

    private static TourStep[] MakeTour()
    {
        var steps = new List<TourStep>
        {
            new("categories", s => BenchScreens.Open(s, BenchScreens.Categories), BenchScreens.Showing<CategorySelectionView>),
            new("map", s => BenchScreens.Open(s, BenchScreens.Map), BenchScreens.Showing<LevelSelectionView>),
        };
        for (var i = 0; i < TourLevels.Length; i++)
        {
            var level = TourLevels[i];
            if (i > 0)
                steps.Add(new("map, back from level " + TourLevels[i - 1], BenchScreens.BackToMap, BenchScreens.Showing<LevelSelectionView>));
            steps.Add(new("level " + level, s => BenchScreens.TapLevel(s, level), BenchScreens.Showing<GamePlayView>));
        }
        return steps.ToArray();
    }

    private readonly Runtime _runtime;
    private readonly SimulatedAdNetwork _adverts;
    private readonly HostOptions _options;
    private readonly int _frames;
    private readonly double[] _times;
    private readonly long _startTicks = Stopwatch.GetTimestamp();
    private long _last, _measureStart;
    private int _done;
    private TimeSpan _cpuStart;
    private long _quadStart, _switchStart;
    private double _pixelStart;
    private long _allocStart;
    /// <summary>Each step taken: its name, the frame of its action, the first frame its screen was up.</summary>
    private readonly List<(string Name, int From, int Up)> _tour = new();
    private long _shownAt = Stopwatch.GetTimestamp();
    private int _tourStep = -1;
    private bool _waitingForScreen;
    /// <summary>Frames in which the garbage collector ran, with the oldest generation it took.</summary>
    private readonly List<(int Frame, int Generation)> _collections = new();
    private int _gen0Seen, _gen1Seen, _gen2Seen;

    /// <summary>The renderer still has work to do ahead in quiet frames.</summary>
    private readonly Func<bool> _rendererAhead;

    public BenchRun(Runtime runtime, SimulatedAdNetwork adverts, HostOptions options, Func<bool> rendererAhead)
    {
        _rendererAhead = rendererAhead;
        _runtime = runtime;
        _adverts = adverts;
        _options = options;
        _frames = options.BenchFrames!.Value;
        _times = new double[_frames];
    }

    /// <summary>The run has measured the seconds it was asked for, or a tour has shown every screen.</summary>
    public bool Finished { get; private set; }

    /// <summary>The frame about to be drawn is the run's last (its screenshot, if one was asked for).</summary>
    public bool LastFrame => _done + 1 >= _frames;

    bool IFrameObserver.IsLastFrame(int frame) => LastFrame;
    bool IFrameObserver.StopRequested => Finished;
    void IFrameObserver.Ended() => Report();

    private bool IsTour => _options.BenchScreen == BenchScreens.Tour;

    /// <summary>Before the frame's step: the navigation of this frame, if any.</summary>
    public void BeforeFrame()
    {
        if (_adverts.Presenting != null) _adverts.FinishPresenting(false);
        if (_options.BenchEmpty) return;
        var scene = _runtime.Scene;
        if (!IsTour)
        {
            if (_done != 1) return;
            if (_options.Level != null) BenchScreens.DismissInfo(scene);
            else if (_options.BenchScreen != null) BenchScreens.Open(scene, _options.BenchScreen);
            return;
        }
        if (_done == 0) BenchScreens.Unlock(TourLevels);
        if (_waitingForScreen)
        {
            // The frame before this one showed the step's screen for the first time.
            if (!Steps[_tourStep].Shown(scene)) return;
            _waitingForScreen = false;
            var (name, from, _) = _tour[^1];
            _tour[^1] = (name, from, _done - 1);
            _shownAt = Stopwatch.GetTimestamp();
        }
        if (_done < WarmUpFrames || Stopwatch.GetElapsedTime(_shownAt).TotalSeconds < TourSecondsPerScreen) return;
        if (++_tourStep >= Steps.Length)
        {
            Finished = true;
            return;
        }
        var step = Steps[_tourStep];
        step.Act(scene);
        _tour.Add((step.Name, _done, _done));
        _waitingForScreen = true;
    }

    /// <summary>After the frame is on screen.</summary>
    public void AfterFrame()
    {
        var now = Stopwatch.GetTimestamp();
        _last += BenchScreens.TakeOwnTicks();
        if (_done == 0)
        {
            BenchFigures.FirstFrame();
            _tour.Add(("menu", 0, 0));
            Console.Out.WriteLine("bench-renderer: " + GlRenderer());
            // The benchmark's own lines are no part of the next frame.
            now = Stopwatch.GetTimestamp();
        }
        else _times[_done] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        NoteCollections();
        _done++;
        if (_done > WarmUpFrames && _options.BenchSeconds is { } secs && Stopwatch.GetElapsedTime(_measureStart).TotalSeconds >= secs)
            Finished = true;
        // Steady figures start once the work done ahead at start-up is in, the renderer's in
        // quiet frames too (unless the screen never keeps still long enough).
        var rendererAhead = _rendererAhead() && Stopwatch.GetElapsedTime(_startTicks).TotalSeconds < RendererAheadWait;
        if (_done == WarmUpFrames && !IsTour && (!Ahead.Done || rendererAhead)) _done--;
        else if (_done == WarmUpFrames)
        {
            _measureStart = now;
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            _quadStart = DrawStats.Quads;
            _switchStart = DrawStats.TextureSwitches;
            _pixelStart = DrawStats.RedrawnPixels;
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public void Report()
    {
        var n = _done - WarmUpFrames;
        var inv = CultureInfo.InvariantCulture;
        var what = _options.BenchEmpty ? "empty window" : _options.BenchScene ? "renderer test screen"
            : _options.Level is { } l ? $"level {l}{(_options.AutoPlay ? " under the demo player" : "")}"
            : _options.BenchScreen ?? BenchScreens.Menu;
        if (n <= 0)
        {
            Console.Out.WriteLine($"bench: only {_done} frames ran; at least {WarmUpFrames + 1} are needed.");
            return;
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / n;
        var steady = _times.AsSpan(WarmUpFrames, n).ToArray();
        var (mean, p95) = BenchFigures.Stats(steady);
        var quads = (double)(DrawStats.Quads - _quadStart) / n;
        var switches = (double)(DrawStats.TextureSwitches - _switchStart) / n;
        var window = (double)Raylib_cs.Raylib.GetScreenWidth() * Raylib_cs.Raylib.GetScreenHeight();
        var redrawn = (DrawStats.RedrawnPixels - _pixelStart) / n / window;
        var allocated = (double)(GC.GetAllocatedBytesForCurrentThread() - _allocStart) / n;
        Console.Out.WriteLine(string.Format(inv, "bench: {0}, {1} frames at {2}×{3} after {4} warm-up frames, vsync off",
            what, n, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), WarmUpFrames));
        Console.Out.WriteLine(string.Format(inv, "  frame mean {0:0.000} ms, p95 {1:0.000} ms; processor {2:0.000} ms a frame (all threads)", mean, p95, cpu));
        Console.Out.WriteLine(string.Format(inv, "  {0:0.0} quads and {1:0.0} texture switches a frame; {2:0.000} of the window drawn again; {3:0} bytes allocated", quads, switches, redrawn, allocated));

        // What the window alone does to single frames: the worst of the first frames after the
        // first, and the worst of the steady ones (a present the X server held up, say).
        var start = 0.0;
        for (var f = 1; f <= FirstFrames && f < _done; f++) start = Math.Max(start, _times[f]);
        var worstSteady = steady.Length == 0 ? 0 : steady[^1];
        Console.Out.WriteLine(string.Format(inv, "  worst of frames 1 to {0}: {1:0.000} ms; worst steady frame {2:0.000} ms", FirstFrames, start, worstSteady));

        // Where the collector ran (frame 0: by the end of the first frame) and what those frames took.
        var collections = new StringBuilder();
        foreach (var (f, g) in _collections)
            collections.Append(inv, $"{(collections.Length > 0 ? ", " : "")}frame {f} (generation {g}, {_times[f]:0.0} ms)");
        Console.Out.WriteLine($"  garbage collections: {(collections.Length > 0 ? collections.ToString() : "none")}");

        var json = new StringBuilder();
        var (rss, peak) = BenchFigures.Resident();
        var gc = GC.GetGCMemoryInfo();
        Console.Out.WriteLine(string.Format(inv, "  resident memory {0:0.0} MB at the end, {1:0.0} MB at most; managed heap {2:0.0} MB live, {3:0.0} MB committed",
            rss, peak, GC.GetTotalMemory(false) / 1048576.0, gc.TotalCommittedBytes / 1048576.0));
        json.Append(inv, $"{{\"screen\":\"{what}\",\"frames\":{n},\"mean\":{mean:0.0000},\"p95\":{p95:0.0000},\"cpu\":{cpu:0.0000},\"quads\":{quads:0.0},\"switches\":{switches:0.0},\"redrawn\":{redrawn:0.0000},\"start\":{start:0.0000},\"max\":{worstSteady:0.0000},\"rss\":{rss:0.0},\"peak\":{peak:0.0}");
        if (IsTour)
        {
            json.Append(",\"first\":{");
            for (var i = 0; i < _tour.Count; i++)
            {
                var (name, from, up) = _tour[i];
                var worst = 0.0;
                for (var f = Math.Max(1, from); f < Math.Min(_done, up + FirstFrames); f++) worst = Math.Max(worst, _times[f]);
                Console.Out.WriteLine(string.Format(inv, "  {0}: worst of {1} frames (the action's, any waited, the screen's first {2}) {3:0.000} ms",
                    name, up + FirstFrames - Math.Max(1, from), FirstFrames, worst));
                json.Append(inv, $"{(i > 0 ? "," : "")}\"{name}\":{worst:0.0000}");
            }
            json.Append('}');
            // Every frame after the first counts, work done ahead in quiet frames included: the
            // slowest few, each with the step it fell in.
            json.Append(",\"slowest\":[");
            var order = new int[Math.Max(0, _done - 1)];
            for (var f = 1; f < _done; f++) order[f - 1] = f;
            Array.Sort(order, (x, y) => _times[y].CompareTo(_times[x]));
            for (var i = 0; i < Math.Min(SlowestFrames, order.Length); i++)
            {
                var f = order[i];
                var at = StepAt(f);
                Console.Out.WriteLine(string.Format(inv, "  slow frame {0}: {1:0.000} ms, {2} frames into {3}{4}", f, _times[f], f - at.From, at.Name, CollectionIn(f)));
                json.Append(inv, $"{(i > 0 ? "," : "")}{{\"ms\":{_times[f]:0.0000},\"at\":\"{at.Name}\",\"frame\":{f - at.From}}}");
            }
            json.Append(']');
        }
        json.Append('}');
        Console.Out.WriteLine("bench-json: " + json);
    }

    /// <summary>Notes whether a collection ran since the last frame (the counts are cheap to read).</summary>
    private void NoteCollections()
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        if (g0 == _gen0Seen) return;
        _collections.Add((_done, g2 != _gen2Seen ? 2 : g1 != _gen1Seen ? 1 : 0));
        (_gen0Seen, _gen1Seen, _gen2Seen) = (g0, g1, g2);
    }

    /// <summary>" (a collection of generation N)" for a frame in which the collector ran.</summary>
    private string CollectionIn(int frame)
    {
        foreach (var (f, g) in _collections)
            if (f == frame) return string.Create(CultureInfo.InvariantCulture, $" (a collection of generation {g})");
        return "";
    }

    /// <summary>How many of a tour's slowest frames it names.</summary>
    private const int SlowestFrames = 5;

    /// <summary>The tour's step that frame <paramref name="f"/> fell in (from its action on).</summary>
    private (string Name, int From) StepAt(int f)
    {
        var at = _tour[0];
        foreach (var step in _tour)
            if (step.From <= f) at = step;
        return (at.Name, at.From);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern nint GlGetString(int name);

    /// <summary>Which OpenGL implementation draws: the figures mean little without it.</summary>
    private static string GlRenderer()
    {
        try
        {
            return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GlGetString(0x1F01)) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    /// <summary>A frame cap for a tour: it ends by itself once every screen was shown.</summary>
    public const int TourFrames = 500_000;

}
