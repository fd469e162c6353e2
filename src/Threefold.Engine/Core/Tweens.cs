using System.Numerics;

namespace Threefold.Engine;

/// <summary>A running tween; <see cref="Kill"/> stops it where it is, without its completion.</summary>
public sealed class TweenHandle
{
    internal SceneObject? Target;
    internal Vector2 From, To;
    internal float Duration, Elapsed;
    internal Action? OnComplete;
    internal bool Started;
    public bool IsActive { get; internal set; } = true;
    public void Kill() => IsActive = false;

    public TweenHandle OnDone(Action action)
    {
        OnComplete += action;
        return this;
    }
}
