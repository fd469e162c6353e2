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

/// <summary>Moves objects over time, linearly, in game time.</summary>
public sealed class TweenRunner
{
    private readonly Clock _clock;
    private readonly List<TweenHandle> _tweens = new();
    private TweenHandle[] _buffer = new TweenHandle[16];

    internal TweenRunner(Clock clock) => _clock = clock;

    public int Running => _tweens.Count;

    /// <summary>Moves the object's pivot to a world position over a duration.</summary>
    public TweenHandle MoveTo(SceneObject target, Vector2 worldPosition, float duration)
    {
        var t = new TweenHandle { Target = target, To = worldPosition, Duration = Math.Max(0, duration) };
        target.HasTween = true;
        _tweens.Add(t);
        return t;
    }

    internal void Forget(SceneObject target)
    {
        if (!target.HasTween) return;
        foreach (var t in _tweens) if (t.Target == target) t.IsActive = false;
    }

    internal void Clear()
    {
        foreach (var t in _tweens) t.IsActive = false;
        _tweens.Clear();
    }

    internal void Run()
    {
        if (_tweens.Count == 0) return;
        if (_buffer.Length < _tweens.Count) _buffer = new TweenHandle[_tweens.Count * 2];
        var n = _tweens.Count;
        _tweens.CopyTo(_buffer);
        var dt = _clock.Delta;
        for (var i = 0; i < n; i++)
        {
            var t = _buffer[i];
            _buffer[i] = null!;
            if (!t.IsActive) continue;
            if (t.Target == null || t.Target.IsDestroyed) { t.IsActive = false; continue; }
            if (!t.Started)
            {
                // The start point is taken on the first step, as a tween engine would.
                t.Started = true;
                t.From = t.Target.Transform.WorldPosition;
            }
            t.Elapsed += dt;
            var k = t.Duration <= 0 ? 1f : Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
            t.Target.Transform.WorldPosition = Vector2.Lerp(t.From, t.To, k);
            if (k >= 1f)
            {
                t.IsActive = false;
                t.OnComplete?.Invoke();
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}

/// <summary>Shortcuts to the tweens and delayed calls of an object's engine.</summary>
public static class Tween
{
    public static TweenHandle Move(SceneObject target, Vector2 worldPosition, float duration) =>
        EngineOf(target.Scene).Tweens.MoveTo(target, worldPosition, duration);

    /// <summary>Runs an action after a delay in game time.</summary>
    public static DelayedCall Delay(float seconds, Action action, object? owner = null) =>
        EngineOf((owner as Component)?.Owner?.Scene).Scheduler.After(seconds, action, owner);

    /// <summary>Without a scene at hand (no owner, or a template), the running engine.</summary>
    private static Runtime EngineOf(Scene? scene) => scene?.Runtime ?? Runtime.Current;
}
