using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Threefold.Desktop;

// The benchmark's floor: nothing but the game's window (its flags, its loop, its clear), so that
// what the game costs above it is the game's own. Prints the lines the game prints for the
// benchmark.
//   Floor --width W --height H (--frames N | --bench-frames N)

int width = 0, height = 0, frames = 0;
var bench = false;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return Usage();
    switch (args[i])
    {
        case "--width": width = n; break;
        case "--height": height = n; break;
        case "--frames": frames = n; break;
        case "--bench-frames": frames = n; bench = true; break;
        default: return Usage();
    }
}
if (width == 0 || height == 0 || frames == 0 || args.Length % 2 != 0) return Usage();

// As the game's window: resizable, no multisampling, vsync and the frame cap off while measuring.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(bench ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "Threefold");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("Could not open a window.");
    return 1;
}
Raylib.SetTargetFPS(bench ? 0 : 60);
Raylib.SetExitKey(KeyboardKey.Null);

// The game's warm-up: steady figures leave out the first frames.
const int warmUp = 30;
var times = new double[frames];
var last = Stopwatch.GetTimestamp();
var cpuStart = TimeSpan.Zero;
var backdrop = new Color(32, 30, 70, 255);
var done = 0;
for (; done < frames && !Raylib.WindowShouldClose(); done++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(backdrop);
    Raylib.EndDrawing();
    var now = Stopwatch.GetTimestamp();
    if (done == 0)
    {
        if (bench) BenchFigures.FirstFrame();
        now = Stopwatch.GetTimestamp();
    }
    else times[done] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
    last = now;
    if (done == warmUp) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
}
Raylib.CloseWindow();
if (!bench) return 0;

var measured = done - warmUp - 1;
if (measured <= 0)
{
    Console.Out.WriteLine($"bench: only {done} frames ran; at least {warmUp + 2} are needed.");
    return 1;
}
var inv = CultureInfo.InvariantCulture;
var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / measured;
var start = 0.0;
for (var f = 1; f <= 8 && f < done; f++) start = Math.Max(start, times[f]);
var (mean, p95) = BenchFigures.Stats(times.AsSpan(warmUp + 1, measured).ToArray());
var worst = 0.0;
for (var f = 1; f < done; f++) worst = Math.Max(worst, times[f]);
var (rss, peak) = BenchFigures.Resident();
Console.Out.WriteLine(string.Format(inv, "bench: empty window, {0} frames at {1}×{2} after {3} warm-up frames", measured, width, height, warmUp));
Console.Out.WriteLine(string.Format(inv, "  frame mean {0:0.000} ms, p95 {1:0.000} ms; processor {2:0.000} ms a frame (all threads); worst frame {3:0.000} ms", mean, p95, cpu, worst));
Console.Out.WriteLine(string.Format(inv, "  resident memory {0:0.0} MB at the end, {1:0.0} MB at most", rss, peak));
Console.Out.WriteLine(string.Format(inv,
    "bench-json: {{\"screen\":\"empty window\",\"frames\":{0},\"mean\":{1:0.0000},\"p95\":{2:0.0000},\"cpu\":{3:0.0000},\"quads\":0,\"switches\":0,\"start\":{4:0.0000},\"max\":{5:0.0000},\"rss\":{6:0.0},\"peak\":{7:0.0},\"slowest\":[{{\"ms\":{5:0.0000},\"at\":\"empty window\",\"frame\":0}}]}}",
    measured, mean, p95, cpu, start, worst, rss, peak));
return 0;

static int Usage()
{
    Console.Error.WriteLine("Usage: Floor --width W --height H (--frames N | --bench-frames N)");
    return 2;
}
