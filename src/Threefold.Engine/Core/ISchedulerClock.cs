namespace Threefold.Engine;

/// <summary>The time a scheduler keeps: the engine's game time, or a clock of the game's own
/// that can stand still.</summary>
public interface ISchedulerClock
{
    double Time { get; }
    /// <summary>Routines wait while this is true.</summary>
    bool HoldsRoutines { get; }
    /// <summary>Delayed calls wait while this is true, even those already due.</summary>
    bool HoldsCalls { get; }
}
