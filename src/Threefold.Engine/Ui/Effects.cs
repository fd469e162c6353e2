using System.Numerics;

namespace Threefold.Engine;

/// <summary>One particle, in world units.</summary>
public struct Particle
{
    public Vector2 Position, Velocity;
    public float Age, Life, Size, Spin, Angle;
    public Rgba Color;
}
