namespace Pavo.Rules;

/// <summary>What one selection did: the slot the tile took in the bar (−1 when refused), the
/// set it completed (or null), the tiles it uncovered, and how the level stands after it.</summary>
public readonly record struct TapResult(int Tile, int BarIndex, int[]? Set, int[] Freed, PlayOutcome Outcome)
{
    public bool Taken => BarIndex >= 0;
}
