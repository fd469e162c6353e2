using System.Globalization;
using Threefold.WindowBench;

// The game against the floor (an empty window published the same way) in one run: every game
// run follows a floor run on the same cores, the pairs are repeated, and the report gives the
// floor's own figures, then medians of the paired ratios against each target.
//   dotnet run -c Release --project tools/Threefold.WindowBench [-- --rounds N --cpus LIST]

var settings = BenchSettings.Parse(args);
if (settings == null) return 2;

var root = Repo.Root();
Console.WriteLine("Publishing the game and the floor (one native program each) to artifacts/window-bench...");
if (!Repo.Publish(root, "src/Threefold.Desktop", "game") || !Repo.Publish(root, "tools/Threefold.Floor", "floor")) return 1;

using var display = VirtualDisplay.Ensure();
if (display.Name == null)
{
    Console.Error.WriteLine("No display: set DISPLAY, or install Xvfb so the benchmark can start one.");
    return 1;
}

var gameFolder = Repo.Folder(root, "game");
var floorFolder = Repo.Folder(root, "floor");
var game = new Runner(Path.Combine(gameFolder, OperatingSystem.IsWindows() ? "Threefold.exe" : "Threefold"), isGame: true, display.Name);
var floor = new Runner(Path.Combine(floorFolder, OperatingSystem.IsWindows() ? "Floor.exe" : "Floor"), isGame: false, display.Name);
var all = $"0-{settings.AllCount - 1}";
var results = new Results(settings, Repo.Size(gameFolder), Repo.Size(floorFolder));
var inv = CultureInfo.InvariantCulture;

for (var round = 1; round <= settings.Rounds; round++)
{
    Console.WriteLine($"Round {round} of {settings.Rounds}");
    foreach (var screen in Screen.Steady)
    {
        var f = floor.Run(Screen.Menu, settings.Cpus, settings.CpuCount);
        var g = game.Run(screen, settings.Cpus, settings.CpuCount);
        if (f == null || g == null) return 1;
        results.Steady[screen].Add((f, g));
        Console.WriteLine(string.Format(inv, "  {0,-24} {1,7:0.000} ms, {2,7:0.000} ms CPU   floor {3,7:0.000} ms, {4,7:0.000} ms CPU",
            screen.Title, g.Mean, g.Cpu, f.Mean, f.Cpu));
    }
    var fe = floor.Exit(settings.Cpus, settings.CpuCount);
    var ge = game.Exit(settings.Cpus, settings.CpuCount);
    if (fe == null || ge == null) return 1;
    results.Exits.Add((fe.Value, ge.Value));
    Console.WriteLine(string.Format(inv, "  {0,-24} {1,7:0} ms            floor {2,7:0} ms", "exit after one frame", ge, fe));
    foreach (var (cpus, count, into) in new[] { (settings.Cpus, settings.CpuCount, results.Tour), (all, settings.AllCount, results.TourAll) })
    {
        var f = floor.Run(Screen.Menu, cpus, count);
        var g = game.Run(Screen.Tour, cpus, count);
        if (f == null || g == null) return 1;
        into.Add((f, g));
        Console.WriteLine(string.Format(inv, "  {0,-24} {1,7:0.000} ms worst frame ({2})   floor {3,7:0.000} ms",
            $"tour on {count} cores", g.Worst, g.Slowest.Count > 0 ? g.Slowest[0].At : "", f.Worst));
    }
}

Console.WriteLine();
Console.Write(Report.Write(results, game.Renderer));
return 0;
