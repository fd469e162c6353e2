using System.Collections;

namespace Threefold.Engine;

/// <summary>A running routine; <see cref="Stop"/> ends it early.</summary>
public sealed class Routine
{
    internal Component Owner = null!;
    internal IEnumerator Body = null!;
    internal double WakeAt;
    public bool IsRunning { get; internal set; } = true;
    public void Stop() => IsRunning = false;
}
