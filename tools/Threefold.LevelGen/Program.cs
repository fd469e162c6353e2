/*
 * Draws the levels and then writes, checks, previews or tunes them, as the arguments ask. Once the
 * arguments are read, tuning is tried first, then preview, then check; each returns, so writing is
 * reached only when none was asked for. The last three and writing aside from tuning share one
 * build of the levels and their star times. Exit code 0 is success, 1 a failed check or broken
 * rules, 2 bad arguments or no folder to work in, while tuning returns its own code.
 */
using System.Globalization;
using Threefold.LevelGen;

string? outDir = null;
string? sheet = null;
var check = false;
var tune = false;
string? measures = null;
// Leaves three processors free, but runs at least one job.
var jobs = Math.Max(1, Environment.ProcessorCount - 3);
var previews = new List<int>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option given last without its value fails the guard and ends up in default, reported
        // as unknown.
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--sheet" when i + 1 < args.Length:
            sheet = args[++i];
            break;
        case "--check":
            check = true;
            break;
        case "--tune":
            tune = true;
            break;
        // NumberStyles.None takes digits only, so a sign or space makes the value fail the guard.
        case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var j) && j > 0:
            jobs = j;
            i++;
            break;
        case "--measures" when i + 1 < args.Length:
            measures = Path.GetFullPath(args[++i]);
            break;
        case "--preview" when i + 1 < args.Length:
            if (args[i + 1] == "all")
            {
                // Zero is no level number, so it can stand for all of them.
                previews.Add(0);
            }
            else if (int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) &&
                     n >= 1 && n <= LevelRules.LevelCount)
            {
                previews.Add(n);
            }
            else
            {
                return Usage($"--preview takes a level from 1 to {LevelRules.LevelCount} or \"all\"");
            }

            i++;
            break;
        default:
            return Usage($"unknown argument \"{args[i]}\"");
    }
}

var root = RepoRoot();
if (tune)
{
    // The choices are source code of this tool, so they go to its folder whatever --out says.
    if (root is null) return Usage("cannot find the repository root (Threefold.slnx) to write Tuning.cs into");
    return Tuner.Run(Path.Combine(root, "tools", "Threefold.LevelGen"), jobs, measures);
}

// The contact sheet goes beside the documents, unless it is asked for elsewhere or the levels go elsewhere.
sheet ??= outDir is null && root is not null ? Path.Combine(root, "docs", "levels.png") : null;
// Comes after the sheet's default, which must still see whether --out was given.
outDir ??= root is null ? null : Path.Combine(root, "src", "Threefold.Game", "Resources", "Data");
if (outDir is null)
{
    return Usage("cannot find the repository root (Threefold.slnx); pass --out DIR");
}

var levels = Generator.Build(out var notes, out var drawProblems);
// Kept in level order, so times[n - 1] belongs to level n, as in levels.
var times = levels.Select((l, i) => TimeTable.For(i + 1, levels.Count, LevelRules.Total(l.Layers))).ToList();

// Broken rules are printed as notes here and do not change the exit code.
if (previews.Count > 0)
{
    foreach (var n in previews.Contains(0) ? Enumerable.Range(1, levels.Count) : previews)
    {
        Console.WriteLine(Preview.Render(n, levels[n - 1].Name, levels[n - 1].Layers, times[n - 1]));
    }

    foreach (var p in notes.Concat(drawProblems))
    {
        Console.WriteLine("note: " + p);
    }

    return 0;
}

if (check)
{
    var problems = Checker.Check(outDir, levels, times);
    foreach (var p in problems)
    {
        Console.Error.WriteLine(p);
    }

    if (problems.Count > 0)
    {
        Console.Error.WriteLine($"{problems.Count} problem(s) in {outDir}");
        return 1;
    }

    Console.WriteLine($"ok: {LevelRules.LevelCount} levels in {outDir}");
    return 0;
}

// Stops before the first write, so a broken drawing leaves the level files as they were.
if (drawProblems.Count > 0)
{
    foreach (var p in drawProblems)
    {
        Console.Error.WriteLine(p);
    }

    Console.Error.WriteLine("the drawn levels break the rules; nothing written");
    return 1;
}

LevelFiles.Write(outDir, levels.Select(l => l.Layers).ToList(), times);
if (sheet is not null)
{
    ContactSheet.Write(sheet, levels);
    Console.WriteLine($"drew the contact sheet {sheet}");
}
foreach (var note in notes)
{
    Console.WriteLine(note);
}

// The widths of this heading match the row format below; change both together.
Console.WriteLine(" #  name                  tiles  layers          free  stars 3/2/1");
for (var i = 0; i < levels.Count; i++)
{
    var l = levels[i].Layers;
    var t = times[i];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{i + 1,2}  {levels[i].Name,-20}  {LevelRules.Total(l),5}  {l.Length} ({string.Join("+", l.Select(m => m.Count)),-13})  {LevelRules.FreeAtStart(l),4}  {t.Star3}/{t.Star2}/{t.Star1}"));
}

Console.WriteLine($"wrote {levels.Count} levels to {outDir}");
return 0;

static int Usage(string message)
{
    Console.Error.WriteLine(message);
    Console.Error.WriteLine("usage: Threefold.LevelGen [--out DIR] [--sheet PNG] [--check] [--preview N|all] [--tune [--measures FILE] [--jobs N]]");
    return 2;
}

// Climbs from the working directory first and from the program's own folder second, and gives the
// nearest folder holding Threefold.slnx, or null.
static string? RepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx")))
            {
                return dir.FullName;
            }
        }
    }

    return null;
}
