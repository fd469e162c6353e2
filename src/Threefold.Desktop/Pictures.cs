using System.Collections.Concurrent;
using Raylib_cs;

namespace Threefold.Desktop;

/// <summary>A decoded picture: RGBA pixels at its own size and at a half and a quarter of it.</summary>
internal sealed class DecodedPicture
{
    public const int Levels = 3;
    public readonly int[] Width = new int[Levels], Height = new int[Levels];
    public readonly byte[][] Pixels = new byte[Levels][];
}

/// <summary>
/// Reads picture files into pixels the atlas can take as they are: premultiplied by their
/// coverage (so filtering mixes in no colour from transparent pixels, which would draw a dark
/// fringe at small sizes), and a half and a quarter size made by plain averages, so a picture
/// drawn small is drawn from a copy near its size. Files can be read ahead on a worker
/// thread, so a screen shown the first time finds its pictures ready.
/// </summary>
internal static unsafe class Pictures
{
    private static readonly ConcurrentDictionary<string, DecodedPicture?> Ready = new(StringComparer.Ordinal);

    /// <summary>Reads every picture under <paramref name="folder"/> in the background; the
    /// folders in <paramref name="first"/> go first: the first screen's pictures.</summary>
    public static void StartReadingAhead(string folder, params string[] first) => Ahead.Start(() =>
    {
        if (!Directory.Exists(folder)) return;
        foreach (var sub in first) Read(Path.Combine(folder, sub));
        Read(folder);
    });

    private static void Read(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories))
            if (!Ready.ContainsKey(file)) Ready.TryAdd(file, Decode(file));
    }

    /// <summary>The picture's pixels, read now unless read ahead; null when it cannot be read.</summary>
    public static DecodedPicture? Get(string path) => Ready.TryGetValue(path, out var d) ? d : Decode(path);

    private static DecodedPicture? Decode(string path)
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
        var pixels = new byte[image.Width * image.Height * 4];
        fixed (byte* dst = pixels) Buffer.MemoryCopy(image.Data, dst, pixels.Length, pixels.Length);
        var (width, height) = (image.Width, image.Height);
        Raylib.UnloadImage(image);
        return FromPixels(pixels, width, height);
    }

    /// <summary>A picture made from straight RGBA pixels (a file's, the placeholder's), with its smaller copies.</summary>
    public static DecodedPicture FromPixels(byte[] rgba, int width, int height)
    {
        Gpu.Premultiply(rgba);
        var d = new DecodedPicture();
        d.Width[0] = width;
        d.Height[0] = height;
        d.Pixels[0] = rgba;
        for (var k = 1; k < DecodedPicture.Levels; k++) Halve(d, k);
        return d;
    }

    private static void Halve(DecodedPicture d, int k)
    {
        int sw = d.Width[k - 1], sh = d.Height[k - 1];
        int w = Math.Max(1, sw / 2), h = Math.Max(1, sh / 2);
        var src = d.Pixels[k - 1];
        var dst = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            int r = 0, g = 0, b = 0, a = 0;
            for (var dy = 0; dy < 2; dy++)
            for (var dx = 0; dx < 2; dx++)
            {
                var i = (Math.Min(sh - 1, y * 2 + dy) * sw + Math.Min(sw - 1, x * 2 + dx)) * 4;
                r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
            }
            var o = (y * w + x) * 4;
            dst[o] = (byte)((r + 2) / 4);
            dst[o + 1] = (byte)((g + 2) / 4);
            dst[o + 2] = (byte)((b + 2) / 4);
            dst[o + 3] = (byte)((a + 2) / 4);
        }
        d.Width[k] = w;
        d.Height[k] = h;
        d.Pixels[k] = dst;
    }
}
