using System.Numerics;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// Fits the 1080 × 1920 portrait canvas into the window: one uniform scale, centred, bars
/// where the window's shape differs. Canvas y points up; the window's y points down.
/// </summary>
internal readonly struct Letterbox
{
    public readonly float Scale;
    public readonly float OffsetX;
    public readonly float OffsetY;
    public readonly int WindowWidth;
    public readonly int WindowHeight;

    private Letterbox(float scale, float offsetX, float offsetY, int w, int h)
    {
        Scale = scale;
        OffsetX = offsetX;
        OffsetY = offsetY;
        WindowWidth = w;
        WindowHeight = h;
    }

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / Camera.ReferenceWidth, h / Camera.ReferenceHeight);
        var offX = (w - Camera.ReferenceWidth * scale) / 2;
        var offY = (h - Camera.ReferenceHeight * scale) / 2;
        return new Letterbox(scale, offX, offY, w, h);
    }

    /// <summary>The canvas area in window pixels: x, y (top-left), width, height.</summary>
    public (float X, float Y, float W, float H) CanvasArea =>
        (OffsetX, OffsetY, Camera.ReferenceWidth * Scale, Camera.ReferenceHeight * Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (Camera.ReferenceHeight - canvas.Y) * Scale);

    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale, Camera.ReferenceHeight - (window.Y - OffsetY) / Scale);

    public Vector2 WorldToWindow(Vector2 world) => CanvasToWindow(Camera.WorldToCanvas(world));
}
