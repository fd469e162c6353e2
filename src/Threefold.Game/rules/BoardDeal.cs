namespace Pavo.Rules;

/// <summary>A deal as the board makes it: the icon of each tile in build order, each random
/// try's count of sets and of tiles beyond the last set, and, for a fair deal, a way to clear
/// it (the taps in order; empty for a plain deal, which nothing checks).
/// <paramref name="Backward"/>: the random tries were spent and the board was placed from a
/// clearing play.</summary>
public sealed record BoardDeal(int[] Icons, (int Sets, int Leftover)[] Tries, int[] Solution, bool Backward = false);
