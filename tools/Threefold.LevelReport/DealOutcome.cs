using System.Diagnostics;
using Pavo.Rules;
using Pavo.Scriptables;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.LevelReport;

/// <summary>What one deal came to.</summary>
public readonly record struct DealOutcome(SolveVerdict Verdict, long Nodes, double Milliseconds, bool GreedyClears, int Taps, int PowerUps);
