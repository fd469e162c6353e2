namespace Threefold.Engine;

/// <summary>Where the controller is read from: the host's window in play, a test's own state
/// under test. Read once a frame on the frame thread.</summary>
public interface IPadSource
{
    PadState Read();
}
