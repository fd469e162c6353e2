using System.Numerics;

namespace Threefold.Engine;

/// <summary>Where an object is in the world: its pivot's position, its world scale, and its
/// rectangle's size (in its own units) with the pivot inside it.</summary>
public readonly struct Placement(Vector2 position, Vector2 scale, Vector2 size, Vector2 pivot)
{
    public readonly Vector2 Position = position;
    public readonly Vector2 Scale = scale;
    public readonly Vector2 Size = size;
    public readonly Vector2 Pivot = pivot;
    public readonly bool IsSet = true;

    /// <summary>The rectangle in world units: lower-left corner and size, as <see cref="Transform.WorldRect"/>.</summary>
    public (Vector2 Min, Vector2 Size) WorldRect
    {
        get
        {
            var size = Size * Scale;
            return (Position - Pivot * size, size);
        }
    }

    public bool ContainsWorldPoint(Vector2 point) => Contains(WorldRect, point);

    /// <summary>The point lies in the rectangle, edges included, whichever way a negative scale turned it.</summary>
    internal static bool Contains((Vector2 Min, Vector2 Size) rect, Vector2 point)
    {
        var max = rect.Min + rect.Size;
        float x0 = MathF.Min(rect.Min.X, max.X), x1 = MathF.Max(rect.Min.X, max.X);
        float y0 = MathF.Min(rect.Min.Y, max.Y), y1 = MathF.Max(rect.Min.Y, max.Y);
        return point.X >= x0 && point.X <= x1 && point.Y >= y0 && point.Y <= y1;
    }
}
