using Pavo.Rules;

namespace Threefold.LevelReport;

/// <summary>What one deal came to.</summary>
public readonly record struct DealOutcome(SolveVerdict Verdict, long Nodes, double Milliseconds, bool GreedyClears, int Taps, int PowerUps);
