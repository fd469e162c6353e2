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
