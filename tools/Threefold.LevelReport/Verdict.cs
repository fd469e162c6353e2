namespace Threefold.LevelReport;

/// <summary>One target for one picture set, player and round of deals: whether it holds, and the
/// figures that say so.</summary>
public readonly record struct Verdict(string Set, string Player, int Round, string Target, bool Holds, string Figures);
