namespace Pavo.Managers;

/// <summary>What the game that just ended did to the records, for its result card.</summary>
public readonly record struct GameRecord(bool Won, int TimeMs, bool NewBest, int BestMs);
