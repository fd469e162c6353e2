namespace Threefold.Engine;

/// <summary>Frames of a fixed length, whatever the wall clock says: time under a test's control.</summary>
public sealed class ManualFrameClock(float frameSeconds) : IFrameClock
{
    public float FrameSeconds { get; } = frameSeconds;
    public float NextFrameSeconds() => FrameSeconds;
}
