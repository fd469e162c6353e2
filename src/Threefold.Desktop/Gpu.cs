using System.Numerics;
using Raylib_cs;

namespace Threefold.Desktop;

/// <summary>The renderer's way to the GPU: every quad goes through here, so the benchmark can
/// count quads and texture switches.</summary>
internal static class Gpu
{
    private static int _vertices;

    public static void Draw(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        DrawStats.Quad(texture.Id);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    /// <summary>Starts quads drawn vertex by vertex from <paramref name="texture"/>.</summary>
    public static void BeginQuads(uint texture)
    {
        DrawStats.Texture(texture);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void Vertex(float x, float y)
    {
        if (++_vertices == 4)
        {
            _vertices = 0;
            DrawStats.Quads++;
        }
        Rlgl.Vertex2f(x, y);
    }
}
