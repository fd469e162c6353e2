using System.Numerics;

namespace Threefold.Engine;

/// <summary>One particle, in world units.</summary>
public struct Particle
{
    public Vector2 Position, Velocity;
    public float Age, Life, Size, Spin, Angle;
    public Rgba Color;
}

public enum ParticleShape { Circle, Star, Square }

/// <summary>
/// A burst of particles from the object's position, simulated in game time (a paused game
/// freezes it). <see cref="Play"/> starts a new burst.
/// </summary>
public sealed class ParticleEffect : Component, IFrameUpdate
{
    public int Count = 24;
    public float Lifetime = 0.7f;
    /// <summary>Initial speed range, world units per second.</summary>
    public float SpeedMin = 1.5f, SpeedMax = 3.5f;
    public float Gravity = -4f;
    /// <summary>Particle size in canvas units.</summary>
    public float SizeMin = 14, SizeMax = 28;
    public Rgba[] Colors = [Rgba.White];
    public ParticleShape Shape = ParticleShape.Circle;
    /// <summary>Spread of the emission: 360 for all round, smaller for an upward fountain.</summary>
    public float SpreadDegrees = 360;
    /// <summary>Emission area half-size in world units (0: from a point).</summary>
    public Vector2 EmitArea;

    [RuntimeState] public readonly List<Particle> Particles = new();
    public int PlayCount { get; private set; }
    public bool IsPlaying => Particles.Count > 0;

    public void Play()
    {
        PlayCount++;
        var origin = Transform.WorldPosition;
        var rng = Runtime.Random;
        for (var i = 0; i < Count; i++)
        {
            var spread = SpreadDegrees >= 360 ? MathF.Tau : SpreadDegrees * MathF.PI / 180f;
            var angle = SpreadDegrees >= 360 ? rng.Range(0f, MathF.Tau) : MathF.PI / 2 + rng.Range(-spread / 2, spread / 2);
            var speed = rng.Range(SpeedMin, SpeedMax);
            Particles.Add(new Particle
            {
                Position = origin + new Vector2(rng.Range(-EmitArea.X, EmitArea.X), rng.Range(-EmitArea.Y, EmitArea.Y)),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Lifetime * rng.Range(0.7f, 1.15f),
                Size = rng.Range(SizeMin, SizeMax),
                Spin = rng.Range(-6f, 6f),
                Color = Colors.Length == 0 ? Rgba.White : Colors[rng.Range(0, Colors.Length)],
            });
        }
        // With reduced motion nothing flies; the draws above are made all the same, so what the
        // random source gives afterwards does not depend on the setting.
        if (Runtime.ReducedMotion) Particles.Clear();
    }

    public void Stop() => Particles.Clear();

    void IFrameUpdate.OnFrame()
    {
        var dt = Runtime.Clock.Delta;
        if (dt <= 0 || Particles.Count == 0) return;
        for (var i = Particles.Count - 1; i >= 0; i--)
        {
            var p = Particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { Particles.RemoveAt(i); continue; }
            p.Velocity.Y += Gravity * dt;
            p.Velocity *= MathF.Max(0, 1 - 1.5f * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            Particles[i] = p;
        }
    }
}

/// <summary>Flash: the <see cref="TweenAnimation.Target"/> graphic brightens and back, for an
/// answer that must not move.</summary>
public enum TweenKind { Pulse, PopIn, Shake, Bob, Flash }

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
