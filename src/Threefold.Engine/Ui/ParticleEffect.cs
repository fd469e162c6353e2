using System.Numerics;

namespace Threefold.Engine;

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
