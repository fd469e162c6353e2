namespace Threefold.Engine;

/// <summary>Waits a number of seconds of game time inside a routine.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
