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
