/*
 * Plays a seeded random walk through the game and turns its result into an exit code: 0 when the
 * walk finishes, 1 when it throws InvalidOperationException, 2 for bad arguments.
 */
using System.Globalization;
using Threefold.Testing;

// The whole game played at random, headless, with every check after every step:
//   dotnet run -c Release --project tools/Threefold.Walk -- [--steps N] [--seed S]

var steps = 100_000;
var seed = 1;
for (var i = 0; i < args.Length; i++)
{
    // NumberStyles.None admits digits only, so signs and spaces are refused, and zero fails the
    // last test.
    var ok = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0;
    switch (args[i])
    {
        case "--steps" when ok: steps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed" when ok: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: Threefold.Walk [--steps N] [--seed S]   (N and S whole numbers above zero)");
            return 2;
    }
}

Console.WriteLine($"Walking {steps} random steps through the game (seed {seed})...");
using var walk = new GameWalk(seed);
// Reports about every twentieth of the way; the lower bound of 1 keeps the remainder below from
// dividing by zero on runs shorter than 20 steps.
var every = Math.Max(1, steps / 20);
try
{
    var report = walk.Run(steps, done =>
    {
        if (done % every == 0 || done == steps) Console.WriteLine($"  {done * 100 / steps,3}% ({done} steps)");
    });
    Console.WriteLine(report);
    Console.WriteLine("ok: no exception, no error line, the bar never above seven, every tile in one place, no count below zero, time running whenever no pausing overlay was up");
    return 0;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("FAILED: " + e.Message);
    Console.Error.WriteLine(walk.Report);
    return 1;
}
