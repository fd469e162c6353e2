using System.Numerics;

namespace Threefold.Engine;

/// <summary>A small authored animation of the object's scale or position, restartable from
/// its beginning, in game time (or unscaled time, for screens shown while the game is paused).</summary>
public sealed class TweenAnimation : Component, IFrameUpdate
{
    public TweenKind Kind = TweenKind.Pulse;
    public float Duration = 0.8f;
    public bool Loop = true;
    public bool PlayOnEnable = true;
    public bool Unscaled;
    public float Strength = 0.08f;
    /// <summary>Seconds each run holds its first pose before it moves (a row of things popping
    /// in one after another).</summary>
    public float Delay;
    /// <summary>Called once each time a run reaches its end (not for looping runs).</summary>
    public Listeners OnComplete = new();
    /// <summary>The graphic a flash brightens.</summary>
    public Graphic? Target;

    [RuntimeState] public float Elapsed;
    [RuntimeState] public bool Playing;
    private Vector2 _baseScale = Vector2.One;
    private Vector2 _basePosition;
    private bool _hasBase;
    private Rgba _baseColor;

    public int Restarts { get; private set; }

    public void Restart()
    {
        Restarts++;
        CaptureBase();
        Elapsed = -Math.Max(0, Delay);
        Playing = true;
        Apply(0);
    }

    private void CaptureBase()
    {
        if (_hasBase) return;
        _hasBase = true;
        _baseScale = Transform.LocalScale;
        _basePosition = Transform.AnchoredPosition;
        if (Target != null) _baseColor = Target.Color;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Restart();
    }

    protected override void OnDisabled()
    {
        if (!_hasBase) return;
        Playing = false;
        Transform.LocalScale = _baseScale;
        Transform.AnchoredPosition = _basePosition;
        if (Target != null && Kind == TweenKind.Flash) Target.Color = _baseColor;
    }

    void IFrameUpdate.OnFrame()
    {
        if (!Playing) return;
        var clock = Runtime.Clock;
        Elapsed += Unscaled ? clock.UnscaledDelta : clock.Delta;
        if (Elapsed < 0) return;
        var t = Duration <= 0 ? 1 : Elapsed / Duration;
        if (t >= 1)
        {
            if (Loop) { Elapsed %= Math.Max(Duration, 1e-3f); t = Elapsed / Math.Max(Duration, 1e-3f); }
            else
            {
                Playing = false;
                Apply(1);
                OnComplete.Invoke();
                return;
            }
        }
        Apply(t);
    }

    private void Apply(float t)
    {
        // With reduced motion the beats and shakes hold still; their timing, and whatever waits
        // on their end, stays as it is.
        if (Kind is not (TweenKind.PopIn or TweenKind.Flash) && Runtime.ReducedMotion) t = 0;
        switch (Kind)
        {
            case TweenKind.Pulse:
                Transform.LocalScale = _baseScale * (1 + Strength * MathF.Sin(t * MathF.Tau));
                break;
            case TweenKind.PopIn:
                {
                    // Overshoots a little, then settles.
                    var s = t >= 1 ? 1 : 1 - MathF.Pow(1 - t, 3) * MathF.Cos(t * MathF.PI * 1.5f);
                    Transform.LocalScale = _baseScale * MathF.Max(0.01f, s);
                    break;
                }
            case TweenKind.Shake:
                Transform.AnchoredPosition = _basePosition + new Vector2(MathF.Sin(t * MathF.PI * 8) * Strength * 100 * (1 - t), 0);
                break;
            case TweenKind.Flash:
                if (Target != null) Target.Color = Rgba.Lerp(_baseColor, Rgba.White, Strength * MathF.Sin(t * MathF.PI));
                break;
            case TweenKind.Bob:
                Transform.AnchoredPosition = _basePosition + new Vector2(0, MathF.Sin(t * MathF.Tau) * Strength * 100);
                break;
        }
    }
}
