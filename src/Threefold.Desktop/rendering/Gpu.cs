using System.Numerics;
using Raylib_cs;

namespace Threefold.Desktop;

/// <summary>The renderer's way to the GPU: every quad goes through here, so the benchmark can
/// count quads and texture switches. Textures hold premultiplied colours and are blended as
/// such, so colours given here are premultiplied on the way: pictures drawn into textures of
/// our own then composite exactly like those drawn straight to the window.</summary>
internal static class Gpu
{
    private static int s_vertices;

    /// <summary>A texture to draw into, with no depth buffer: nothing here tests depth, and a
    /// software renderer would keep (and clear) one as large as the texture for nothing.</summary>
    public static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(fbo);
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D { Id = fbo, Texture = texture };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    public static void Draw(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        DrawStats.Quad(texture.Id);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, Premultiply(tint));
    }

    /// <summary>Starts quads drawn vertex by vertex from <paramref name="texture"/>.</summary>
    public static void BeginQuads(uint texture)
    {
        DrawStats.Texture(texture);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>The colour of the vertices that follow.</summary>
    public static void VertexColor(Color c)
    {
        var p = Premultiply(c);
        Rlgl.Color4ub(p.R, p.G, p.B, p.A);
    }

    public static Color Premultiply(Color c)
    {
        if (c.A == 255) return c;
        return new Color((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);
    }

    /// <summary>Premultiplies RGBA pixels in place.</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    public static void Vertex(float x, float y)
    {
        if (++s_vertices == 4)
        {
            s_vertices = 0;
            DrawStats.Quads++;
        }
        Rlgl.Vertex2f(x, y);
    }
}
