namespace Pavo.Rules;

/// <summary>One recorded step: its kind and the tile (or the hint's draw) it concerns, −1 for none.</summary>
public readonly record struct PlayAction(PlayActionKind Kind, int Tile = -1);
