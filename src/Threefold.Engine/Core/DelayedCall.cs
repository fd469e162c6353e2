namespace Threefold.Engine;

/// <summary>A pending delayed call; <see cref="Cancel"/> drops it.</summary>
public sealed class DelayedCall
{
    internal object? Owner;
    internal Action Action = null!;
    internal double Due;
    internal long Order;
    public bool IsPending { get; internal set; } = true;
    public void Cancel() => IsPending = false;
}
