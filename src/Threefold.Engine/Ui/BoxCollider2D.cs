using System.Numerics;

namespace Threefold.Engine;

/// <summary>A rectangle that the 2D point query can find; it covers its object's rectangle.</summary>
public sealed class BoxCollider2D : Component
{
    public bool ContainsWorldPoint(Vector2 world) => Transform.ContainsWorldPoint(world);
}
