using System.Diagnostics;
using System.Globalization;
using Threefold.WindowBench;

// The game's screens against an empty window in the same run: each screen's run follows a run of
// the empty window, the pair is repeated, and the table gives medians of the pairs' ratios.
//   dotnet run -c Release --project tools/Threefold.WindowBench [-- --rounds N --lp-threads N --cpus LIST]
var settings = BenchSettings.Parse(args);
if (settings == null) return 2;

var root = Repo.Root();
Console.WriteLine("Publishing the game (Release, compiled ahead) to artifacts/window-bench...");
if (!Repo.BuildGame(root)) return 1;

using var display = VirtualDisplay.Ensure();
if (display.Name == null)
{
    Console.Error.WriteLine("No display: set DISPLAY, or install Xvfb so the benchmark can start one.");
    return 1;
}

var runner = new GameRunner(Repo.Game(root), settings, display.Name);
var screens = Screen.All;
var floor = new List<Sample>();
var results = screens.ToDictionary(s => s, _ => new List<(Sample Floor, Sample Screen)>());
var tours = new List<(Sample Floor, Sample Tour)>();
for (var round = 1; round <= settings.Rounds; round++)
{
    Console.WriteLine($"Round {round} of {settings.Rounds}");
    foreach (var screen in screens)
    {
        var f = runner.Run(Screen.Floor);
        var s = runner.Run(screen);
        if (f == null || s == null) return 1;
        floor.Add(f);
        results[screen].Add((f, s));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-30} {1,7:0.000} ms   floor {2,7:0.000} ms", screen.Title, s.Mean, f.Mean));
    }
    var tf = runner.Run(Screen.Floor);
    var tour = runner.Run(Screen.Tour);
    if (tf == null || tour == null) return 1;
    floor.Add(tf);
    tours.Add((tf, tour));
}

Console.WriteLine();
Console.WriteLine(Report.Table(settings, runner.Renderer, floor, results, tours));
return 0;
