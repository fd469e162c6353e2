/*
 * Runs the level report or the bench from the command line. The arguments become an Options
 * object, the repository root is looked up, and an engine is started on the chosen resource folder
 * before the command runs, because the report loads its levels and star times through Assets. Bad
 * arguments or a missing root end the program with exit code 2 before the engine starts; otherwise
 * the exit code is the one the command returns.
 */
using System.Globalization;
using Pavo.Rules;
using Pavo.SceneSetup;
using Pavo.Views;
using Threefold.Engine;
using Threefold.LevelReport;

var options = Options.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}

var root = Options.RepoRoot();
if (root == null)
{
    Console.Error.WriteLine("cannot find the repository root (Threefold.slnx)");
    return 2;
}
// Set before any worker starts: the report formats numbers without naming a culture, and a decimal
// comma would split the cells of its CSV.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The levels are read as the game reads them, through an engine on the folder asked for (the
// sources' own by default, so that the report's ratings are written back there).
var log = new Logger();
log.AddSink(line => (line.Level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line.Text));
using var engine = GameBootstrap.Start(new GameOptions
{
    Log = log,
    ResourceRoot = options.Resources ?? Path.Combine(root, "src", "Threefold.Game", "Resources"),
    Scene = runtime =>
    {
        // The engine is given a scene that does nothing, since the commands only need it started.
        runtime.RegisterScene("Report", static () => { });
        return "Report";
    },
});

// Parse lets only the two names through, so the last arm merely completes the switch.
return options.Command switch
{
    "report" => Report.Run(options, Path.Combine(root, "docs")),
    "bench" => Bench.Run(options),
    _ => 2,
};

/// <summary>Command-line options.</summary>
public sealed class Options
{
    public const string Usage =
        "usage: Threefold.LevelReport report [--deals N] [--solve-deals N] [--nodes N] [--jobs N] [--levels A-B] [--no-write] [--resources DIR]\n" +
        "       Threefold.LevelReport bench [--deals N] [--level N] [--load N]";

    public string Command = "";
    /// <summary>Deals each greedy player plays per level, set and round.</summary>
    public int Deals = 1000;
    /// <summary>Deals the solver and the power-up search look at per level and set.</summary>
    public int SolveDeals = 200;
    /// <summary>
    /// Search budget per deal, handed to Analysis.Examine.
    /// </summary>
    public long Nodes = 50_000_000;
    /// <summary>
    /// Handed to Analysis.Examine beside Nodes; no command-line option changes it.
    /// </summary>
    public long PowerNodes = 200_000;
    /// <summary>
    /// Leaves two processors free but never drops below one worker: 8 processors give 6, and 2 give
    /// 1.
    /// </summary>
    public int Jobs = Math.Max(1, Environment.ProcessorCount - 2);
    public int FirstLevel = 1;
    public int LastLevel = LevelBoards.LevelCount;
    public int BenchLevel = LevelBoards.LevelCount;
    /// <summary>Busy threads the bench runs beside the fair deals.</summary>
    public int Load;
    public bool Write = true;
    public string? Resources;

    /// <summary>
    /// Returns null with a message in error at the first argument it cannot take; on success error
    /// is empty. A repeated option overwrites the earlier value.
    /// </summary>
    public static Options? Parse(string[] args, out string error)
    {
        error = "";
        var o = new Options();
        if (args.Length == 0 || args[0] is not ("report" or "bench"))
        {
            error = "name a command: report or bench";
            return null;
        }
        o.Command = args[0];
        for (var i = 1; i < args.Length; i++)
        {
            // Steps i onto the option's value. At the end of the array it gives an empty string,
            // which fails the number and length guards, so the option falls through to the default
            // case.
            string Next() => i + 1 < args.Length ? args[++i] : "";
            switch (args[i])
            {
                case "--deals" when int.TryParse(Next(), out var n) && n > 0: o.Deals = n; break;
                case "--solve-deals" when int.TryParse(Next(), out var n) && n > 0: o.SolveDeals = n; break;
                case "--nodes" when long.TryParse(Next(), out var n) && n > 0: o.Nodes = n; break;
                case "--jobs" when int.TryParse(Next(), out var n) && n > 0: o.Jobs = n; break;
                case "--level" when int.TryParse(Next(), out var n) && n is >= 1 and <= LevelBoards.LevelCount: o.BenchLevel = n; break;
                case "--levels":
                    var parts = Next().Split('-');
                    // "5-12" gives two parts and passes, and "7-7" picks one level; "7" and
                    // "1-2-3" fail on the number of parts.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.FirstLevel) || !int.TryParse(parts[1], out o.LastLevel) ||
                        o.FirstLevel < 1 || o.LastLevel > LevelBoards.LevelCount || o.FirstLevel > o.LastLevel)
                    {
                        error = $"--levels takes A-B within 1-{LevelBoards.LevelCount}";
                        return null;
                    }
                    break;
                case "--load" when int.TryParse(Next(), out var n) && n >= 0: o.Load = n; break;
                case "--no-write": o.Write = false; break;
                case "--resources" when Next() is { Length: > 0 } dir: o.Resources = Path.GetFullPath(dir); break;
                default:
                    error = $"unknown or incomplete argument \"{args[i]}\"";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Climbs from the current directory first, then from the program's own folder, and stops at
    /// the first directory holding the solution file; null when neither climb meets it.
    /// </summary>
    public static string? RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx"))) return dir.FullName;
        return null;
    }

    public static readonly CATEGORY[] Sets = Enum.GetValues<CATEGORY>();
}
