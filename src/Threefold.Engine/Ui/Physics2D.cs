/*
 * Finds the box collider under a world point by walking the scene tree depth first and keeping the
 * last hit, so children win over parents and later siblings over earlier ones.
 */
using System.Numerics;

namespace Threefold.Engine;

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
            // An inactive object rules out its whole subtree.
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.ComponentList)
                if (c is BoxCollider2D { IsActiveAndEnabled: true } b && b.ContainsWorldPoint(world)) top = b;
            foreach (var child in o.ChildList) Walk(child, world, ref top);
        }
    }
}
