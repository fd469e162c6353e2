using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Threefold.Desktop;

/// <summary>
/// A font size's glyphs packed into one texture of one byte a pixel, the coverage, and no larger
/// than they need. Under software OpenGL every texture lives in main memory, and the library's
/// own atlas (a power of two on each side, two bytes a pixel, at best half full at some sizes)
/// made the text of the game's eleven sizes about 12 MB of it.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>Packs the glyph pictures of <paramref name="glyphs"/> in shelves, tallest first,
    /// each <paramref name="padding"/> clear pixels from its neighbours and the edges, and writes
    /// where each went to <paramref name="recs"/> (empty for a glyph without a picture). The
    /// image is one byte a pixel; null data when there is nothing to pack.</summary>
    public static RlImage Pack(GlyphInfo* glyphs, Rectangle* recs, int count, int padding)
    {
        // Tallest first, then in codepoint order: the key says both.
        var order = new int[count];
        var keys = new long[count];
        var n = 0;
        long area = 0;
        var widest = 0;
        for (var i = 0; i < count; i++)
        {
            recs[i] = default;
            var img = glyphs[i].Image;
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) continue;
            order[n] = i;
            keys[n++] = -(long)img.Height * count + i;
            area += (long)(img.Width + 2 * padding) * (img.Height + 2 * padding);
            widest = Math.Max(widest, img.Width + 2 * padding);
        }
        if (n == 0) return default;
        Array.Sort(keys, order, 0, n);

        // About square; rows of whole words (the texture's rows need no alignment then).
        var width = Math.Max(widest + padding, (int)Math.Ceiling(Math.Sqrt(area) * 1.05));
        width = (width + 3) & ~3;
        // Shelves: places first, so the image is made at its final height.
        int x = padding, y = padding, shelf = 0;
        for (var k = 0; k < n; k++)
        {
            var img = glyphs[order[k]].Image;
            if (x + img.Width + padding > width)
            {
                x = padding;
                y += shelf + 2 * padding;
                shelf = 0;
            }
            recs[order[k]] = new Rectangle(x, y, img.Width, img.Height);
            x += img.Width + 2 * padding;
            shelf = Math.Max(shelf, img.Height);
        }
        var height = y + shelf + padding;

        var data = (byte*)Raylib.MemAlloc((uint)(width * height));
        new Span<byte>(data, width * height).Clear();
        for (var k = 0; k < n; k++)
        {
            var i = order[k];
            var img = glyphs[i].Image;
            var src = (byte*)img.Data;
            int gx = (int)recs[i].X, gy = (int)recs[i].Y;
            for (var row = 0; row < img.Height; row++)
                new ReadOnlySpan<byte>(src + row * img.Width, img.Width).CopyTo(new Span<byte>(data + (gy + row) * width + gx, img.Width));
        }
        return new RlImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The atlas on the GPU, sampled as premultiplied white (every channel the
    /// coverage): one channel where the driver can spread it to all four, else two (grey and
    /// alpha, both the coverage).</summary>
    public static Texture2D Upload(RlImage coverage)
    {
        if (Swizzle.Ready)
        {
            var texture = Raylib.LoadTextureFromImage(coverage);
            // The library shows a one-channel texture as opaque grey; its alpha is the coverage too.
            Swizzle.AlphaFromRed(texture.Id);
            return texture;
        }
        var pixels = coverage.Width * coverage.Height;
        var both = (byte*)NativeMemory.Alloc((nuint)(pixels * 2));
        var src = (byte*)coverage.Data;
        for (var i = 0; i < pixels; i++) both[2 * i] = both[2 * i + 1] = src[i];
        var image = new RlImage { Data = both, Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var t = Raylib.LoadTextureFromImage(image);
        NativeMemory.Free(both);
        return t;
    }

    /// <summary>OpenGL's texture swizzle, which the drawing library does not expose: on Linux
    /// from the system's GL library, whose calls go to the window's context.</summary>
    private static class Swizzle
    {
        private const uint Texture2D = 0x0DE1, SwizzleA = 0x8E45;
        private const int Red = 0x1903;
        private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
        private static readonly delegate* unmanaged<uint, uint, int, void> TexParameter;

        static Swizzle()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
            if (!NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter)) return;
            BindTexture = (delegate* unmanaged<uint, uint, void>)bind;
            TexParameter = (delegate* unmanaged<uint, uint, int, void>)parameter;
        }

        public static bool Ready => BindTexture != null;

        public static void AlphaFromRed(uint texture)
        {
            BindTexture(Texture2D, texture);
            TexParameter(Texture2D, SwizzleA, Red);
            BindTexture(Texture2D, 0);
        }
    }
}
