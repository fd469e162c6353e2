namespace Pavo.Rules;

/// <summary>Where one tile lies: its layer, row, column and cell number in that layer.</summary>
public readonly record struct TileSpot(int Layer, int Row, int Col, int CellNumber);
