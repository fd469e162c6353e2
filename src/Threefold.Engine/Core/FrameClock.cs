namespace Threefold.Engine;

/// <summary>Where a host takes each frame's length from. The engine's clock caps a long frame.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the last frame; taken once per frame, also for a frame that the
    /// host does not step (a paused game), so the next step counts from it.</summary>
    float NextFrameSeconds();
}
