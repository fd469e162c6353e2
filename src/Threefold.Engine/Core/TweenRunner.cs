/*
 * Steps object moves by the clock's delta on each Run. MoveTo queues a handle, Run writes the
 * interpolated position to its target, and a handle whose IsActive has gone false is skipped, then
 * dropped at the end of the pass.
 */
using System.Numerics;

namespace Threefold.Engine;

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
        // The flag spares objects that never had a tween the scan of the list.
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
        // The pass walks a copy because OnComplete may call MoveTo or Clear, which change the
        // list; a tween added there takes its first step in the next Run.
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
            // With Duration 2 and Elapsed 0.5, k is 0.25; a zero duration lands on the target in
            // its first step.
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
