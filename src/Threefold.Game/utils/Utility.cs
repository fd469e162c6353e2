using System.Numerics;
using Threefold.Engine;

/// <summary>Pointer helpers of the game.</summary>
public static class Utility
{
    /// <summary>Screen position of the first touch, or (0, 0, 0) when nothing touches the screen.</summary>
    public static Vector3 GetPosition() => PositionOf(Runtime.Current.Input);

    private static Vector3 PositionOf(InputState input) =>
        input.TouchCount > 0 ? new Vector3(input.Position, 0) : Vector3.Zero;

    /// <summary>The scene object under the first touch, found through the 2D colliders.</summary>
    public static SceneObject? Get2DTouchObject(Camera camera)
    {
        var screen = PositionOf(camera.Runtime.Input);
        return Get2DTouchObject(camera, new Vector2(screen.X, screen.Y));
    }

    /// <summary>The scene object at a screen position (one press of several in a frame).</summary>
    public static SceneObject? Get2DTouchObject(Camera camera, Vector2 screen) =>
        Physics2D.OverlapPoint(camera.Runtime.Scene, camera.ScreenToWorld(screen))?.Owner;
}
