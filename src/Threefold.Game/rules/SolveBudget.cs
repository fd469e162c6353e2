namespace Pavo.Rules;

/// <summary>How long the search may take: positions searched and wall-clock time, either
/// limit stopping it (zero means no limit).</summary>
public readonly record struct SolveBudget(long MaxNodes, TimeSpan MaxTime)
{
    public static SolveBudget Nodes(long n) => new(n, TimeSpan.Zero);
    public static SolveBudget Time(TimeSpan t) => new(0, t);
}
