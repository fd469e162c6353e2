using Pavo.Rules;

namespace Pavo.Managers;

/// <summary>One thing the player did, at the attempt's clock.</summary>
public sealed class ResumeStep
{
    public PlayActionKind Kind { get; set; }
    /// <summary>The tile tapped, or the hint's draw; −1 for the others.</summary>
    public int Tile { get; set; } = -1;
    public double At { get; set; }
}
