namespace Threefold.Desktop;

/// <summary>What the renderer sent this frame: quads and changes of texture between them.
/// On a software renderer both cost real time, so the benchmark reports them.</summary>
internal static class DrawStats
{
    private static uint s_lastTexture;

    public static long Quads;
    public static long TextureSwitches;
    /// <summary>Window pixels drawn again (cleared and redrawn), summed over frames.</summary>
    public static double RedrawnPixels;

    public static void Texture(uint id)
    {
        if (id == s_lastTexture) return;
        s_lastTexture = id;
        TextureSwitches++;
    }

    public static void Quad(uint texture)
    {
        Texture(texture);
        Quads++;
    }

    /// <summary>A new frame or target starts with no texture bound.</summary>
    public static void Reset() => s_lastTexture = 0;
}
