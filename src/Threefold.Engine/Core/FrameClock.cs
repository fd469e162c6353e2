using System.Diagnostics;

namespace Threefold.Engine;

/// <summary>Where a host takes each frame's length from. The engine's clock caps a long frame.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the last frame; taken once per frame, also for a frame that the
    /// host does not step (a paused game), so the next step counts from it.</summary>
    float NextFrameSeconds();
}

/// <summary>Frames as long as they really are. The first frame counts from its own start.</summary>
public sealed class RealFrameClock : IFrameClock
{
    private long _last;

    public float NextFrameSeconds()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = _last == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        return seconds;
    }
}

/// <summary>Frames of a fixed length, whatever the wall clock says: time under a test's control.</summary>
public sealed class ManualFrameClock(float frameSeconds) : IFrameClock
{
    public float FrameSeconds { get; } = frameSeconds;
    public float NextFrameSeconds() => FrameSeconds;
}
