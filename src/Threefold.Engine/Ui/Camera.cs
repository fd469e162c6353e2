using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// The camera: the 1080 × 1920 reference screen maps onto a world 10 units high, centred on the
/// origin (192 canvas units per world unit).
/// </summary>
public sealed class Camera : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float WorldHeight = 10f;
    public const float UnitsPerWorld = ReferenceHeight / WorldHeight;

    public static Vector2 CanvasToWorld(Vector2 canvas) =>
        (canvas - new Vector2(ReferenceWidth / 2, ReferenceHeight / 2)) / UnitsPerWorld;

    public static Vector2 WorldToCanvas(Vector2 world) =>
        world * UnitsPerWorld + new Vector2(ReferenceWidth / 2, ReferenceHeight / 2);

    /// <summary>Screen (canvas) position to world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => CanvasToWorld(screen);
}

/// <summary>A rectangle that the 2D point query can find; it covers its object's rectangle.</summary>
public sealed class BoxCollider2D : Component
{
    public bool ContainsWorldPoint(Vector2 world) => Transform.ContainsWorldPoint(world);
}

public static class Physics2D
{
    /// <summary>The topmost active collider of <paramref name="scene"/> at a world point, or null.</summary>
    public static BoxCollider2D? OverlapPoint(Scene scene, Vector2 world)
    {
        BoxCollider2D? top = null;
        foreach (var root in scene.Roots) Walk(root, world, ref top);
        return top;

        static void Walk(SceneObject o, Vector2 world, ref BoxCollider2D? top)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.ComponentList)
                if (c is BoxCollider2D { IsActiveAndEnabled: true } b && b.ContainsWorldPoint(world)) top = b;
            foreach (var child in o.ChildList) Walk(child, world, ref top);
        }
    }
}
