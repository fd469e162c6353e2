using System.Diagnostics;

namespace Threefold.Engine;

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
