namespace Pavo.Rules;

/// <summary>The answer: solved with the taps in order, proven unsolvable, or unknown when the
/// budget ran out first. <see cref="Nodes"/> counts the positions searched.</summary>
public sealed record SolveResult(SolveVerdict Verdict, int[] Moves, long Nodes, TimeSpan Elapsed);
