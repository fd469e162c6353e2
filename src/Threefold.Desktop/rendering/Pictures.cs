using System.Collections.Concurrent;
using Raylib_cs;

namespace Threefold.Desktop;

/// <summary>A decoded picture: premultiplied RGBA pixels at its own size and at a half and a
/// quarter of it; or, for a white picture (the button glyphs, tinted where they are drawn), its
/// coverage alone, one byte a pixel, every channel of its RGBA.</summary>
internal sealed class DecodedPicture
{
    public const int Levels = 3;
    public readonly int[] Width = new int[Levels], Height = new int[Levels];
    public readonly byte[][] Pixels = new byte[Levels][];
    public bool Coverage;

    /// <summary>Level <paramref name="level"/> as RGBA: its own pixels, or the coverage spread
    /// to four channels in <paramref name="scratch"/> (grown as needed and reused).</summary>
    public byte[] Rgba(int level, ref byte[] scratch)
    {
        var px = Pixels[level];
        if (!Coverage) return px;
        if (scratch.Length < px.Length * 4) scratch = new byte[px.Length * 4];
        for (var i = 0; i < px.Length; i++)
        {
            var c = px[i];
            scratch[4 * i] = scratch[4 * i + 1] = scratch[4 * i + 2] = scratch[4 * i + 3] = c;
        }
        return scratch;
    }
}

/// <summary>
/// Reads picture files into pixels the atlas can take as they are: premultiplied by their
/// coverage (so filtering mixes in no colour from transparent pixels, which would draw a dark
/// fringe at small sizes), and a half and a quarter size made by plain averages, so a picture
/// drawn small is drawn from a copy near its size. Files can be read ahead on a worker
/// thread, so a screen shown the first time finds its pictures ready; what was read ahead is
/// handed over when taken, so only the atlas keeps pixels.
/// </summary>
internal static unsafe class Pictures
{
    private static readonly ConcurrentDictionary<string, DecodedPicture?> Ready = new(StringComparer.Ordinal);

    /// <summary>Reads the pictures in <paramref name="folders"/> (and their subfolders) in the
    /// background, in that order, and the files named by <paramref name="files"/> (patterns such
    /// as "Icons/*/01.png", relative to <paramref name="root"/>) after them.</summary>
    public static void StartReadingAhead(string root, string[] folders, string[]? files = null) => Ahead.Start(() =>
    {
        if (!Directory.Exists(root)) return;
        foreach (var sub in folders) Read(Path.Combine(root, sub), "*.png", SearchOption.AllDirectories);
        foreach (var pattern in files ?? [])
        {
            var parent = Path.GetDirectoryName(pattern) ?? "";
            var dirs = Path.GetFileName(parent) == "*" ? Directory.EnumerateDirectories(Path.Combine(root, Path.GetDirectoryName(parent) ?? ""))
                : [Path.Combine(root, parent)];
            foreach (var dir in dirs) Read(dir, Path.GetFileName(pattern), SearchOption.TopDirectoryOnly);
        }
    });

    private static void Read(string folder, string pattern, SearchOption depth)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, pattern, depth))
            if (!Ready.ContainsKey(file)) Ready.TryAdd(file, Decode(file));
    }

    /// <summary>The picture's pixels, read now unless read ahead; null when it cannot be read.</summary>
    public static DecodedPicture? Get(string path) => Ready.TryRemove(path, out var d) ? d : Decode(path);

    /// <summary>Lets go of pictures read ahead under <paramref name="folder"/>, but not under
    /// <paramref name="keep"/>, that nothing has taken.</summary>
    public static void Forget(string folder, string keep)
    {
        foreach (var path in Ready.Keys)
            if (path.StartsWith(folder, StringComparison.Ordinal) && !path.StartsWith(keep, StringComparison.Ordinal)) Ready.TryRemove(path, out _);
    }

    internal static DecodedPicture? Decode(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(path).ToLowerInvariant(), data);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var (width, height) = (image.Width, image.Height);
        var src = (byte*)image.Data;
        var n = width * height;
        DecodedPicture picture;
        if (IsWhite(src, n))
        {
            // Premultiplied, every channel of a white pixel is its alpha: a quarter of the memory.
            var coverage = new byte[n];
            for (var i = 0; i < n; i++) coverage[i] = src[4 * i + 3];
            picture = FromCoverage(coverage, width, height);
        }
        else
        {
            var pixels = new byte[n * 4];
            fixed (byte* dst = pixels) Buffer.MemoryCopy(src, dst, pixels.Length, pixels.Length);
            picture = FromPixels(pixels, width, height);
        }
        Raylib.UnloadImage(image);
        return picture;
    }

    /// <summary>Every pixel is white or wholly transparent (straight RGBA).</summary>
    private static bool IsWhite(byte* rgba, int pixels)
    {
        for (var i = 0; i < pixels; i++)
        {
            var p = rgba + 4 * i;
            if (p[3] != 0 && (p[0] != 255 || p[1] != 255 || p[2] != 255)) return false;
        }
        return true;
    }

    /// <summary>A white picture from its coverage, with its smaller copies.</summary>
    internal static DecodedPicture FromCoverage(byte[] coverage, int width, int height)
    {
        var d = new DecodedPicture { Coverage = true };
        d.Width[0] = width;
        d.Height[0] = height;
        d.Pixels[0] = coverage;
        for (var k = 1; k < DecodedPicture.Levels; k++) Halve(d, k, channels: 1);
        return d;
    }

    /// <summary>A picture made from straight RGBA pixels (a file's, the placeholder's), with its smaller copies.</summary>
    public static DecodedPicture FromPixels(byte[] rgba, int width, int height)
    {
        Gpu.Premultiply(rgba);
        var d = new DecodedPicture();
        d.Width[0] = width;
        d.Height[0] = height;
        d.Pixels[0] = rgba;
        for (var k = 1; k < DecodedPicture.Levels; k++) Halve(d, k, channels: 4);
        return d;
    }

    /// <summary>Level <paramref name="k"/> from the one above: each channel the rounded average of
    /// its two by two pixels.</summary>
    private static void Halve(DecodedPicture d, int k, int channels)
    {
        int sw = d.Width[k - 1], sh = d.Height[k - 1];
        int w = Math.Max(1, sw / 2), h = Math.Max(1, sh / 2);
        var src = d.Pixels[k - 1];
        var dst = new byte[w * h * channels];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                for (var c = 0; c < channels; c++)
                {
                    var sum = 0;
                    for (var dy = 0; dy < 2; dy++)
                        for (var dx = 0; dx < 2; dx++)
                            sum += src[(Math.Min(sh - 1, y * 2 + dy) * sw + Math.Min(sw - 1, x * 2 + dx)) * channels + c];
                    dst[(y * w + x) * channels + c] = (byte)((sum + 2) / 4);
                }
        d.Width[k] = w;
        d.Height[k] = h;
        d.Pixels[k] = dst;
    }
}
