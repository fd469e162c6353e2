namespace Pavo.Rules;

/// <summary>The kinds of step a level in play takes, as <see cref="PlayState.Actions"/> records them.</summary>
public enum PlayActionKind
{
    /// <summary>A tile taken from the board (a tap, or one of the hint's tiles): <c>Tile</c>.</summary>
    Select,
    /// <summary>The hint's random draw, a place in the board list (<c>Tile</c>); its tiles follow as selections.</summary>
    Hint,
    Undo,
    Reshape,
    /// <summary>A completed set leaves the screen (staged play only): <c>Tile</c> is one of its tiles.</summary>
    RemoveSet,
    /// <summary>A tile landed in a full bar, which loses the level (staged play only).</summary>
    Land,
    SecondChance,
}
