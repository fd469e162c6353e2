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
/// Reads picture files into pixels the atlas can take as they are: colours bled into the
/// transparent pixels round the picture (filtering would otherwise mix in black, a dark fringe
/// at small sizes), and a half and a quarter size made by averaging weighted by coverage, so a
/// picture drawn small is drawn from a copy near its size. Files can be read ahead on a worker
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
        var d = new DecodedPicture();
        d.Width[0] = image.Width;
        d.Height[0] = image.Height;
        d.Pixels[0] = new byte[image.Width * image.Height * 4];
        fixed (byte* dst = d.Pixels[0]) Buffer.MemoryCopy(image.Data, dst, d.Pixels[0].Length, d.Pixels[0].Length);
        Raylib.UnloadImage(image);
        BleedEdges(d.Pixels[0], d.Width[0], d.Height[0]);
        for (var k = 1; k < DecodedPicture.Levels; k++) Halve(d, k);
        return d;
    }

    /// <summary>A picture made from nothing (the placeholder), with its smaller copies.</summary>
    public static DecodedPicture FromPixels(byte[] rgba, int width, int height)
    {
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
            int r = 0, g = 0, b = 0, a = 0, cr = 0, cg = 0, cb = 0;
            for (var dy = 0; dy < 2; dy++)
            for (var dx = 0; dx < 2; dx++)
            {
                var i = (Math.Min(sh - 1, y * 2 + dy) * sw + Math.Min(sw - 1, x * 2 + dx)) * 4;
                int pa = src[i + 3];
                r += src[i] * pa; g += src[i + 1] * pa; b += src[i + 2] * pa; a += pa;
                cr += src[i]; cg += src[i + 1]; cb += src[i + 2];
            }
            var o = (y * w + x) * 4;
            // Coverage-weighted, so transparent pixels lend no colour; where none is covered,
            // the bled colours carry on.
            if (a > 0)
            {
                dst[o] = (byte)(r / a); dst[o + 1] = (byte)(g / a); dst[o + 2] = (byte)(b / a);
            }
            else
            {
                dst[o] = (byte)(cr / 4); dst[o + 1] = (byte)(cg / 4); dst[o + 2] = (byte)(cb / 4);
            }
            dst[o + 3] = (byte)((a + 2) / 4);
        }
        d.Width[k] = w;
        d.Height[k] = h;
        d.Pixels[k] = dst;
    }

    /// <summary>Gives fully transparent pixels the colour of their visible neighbours.</summary>
    private static void BleedEdges(byte[] px, int w, int h)
    {
        var n = w * h;
        var known = new bool[n];
        for (var i = 0; i < n; i++) known[i] = px[i * 4 + 3] != 0;
        var next = new bool[n];
        for (var pass = 0; pass < 6; pass++)
        {
            var changed = false;
            Array.Copy(known, next, n);
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                if (known[i]) continue;
                int r = 0, g = 0, b = 0, c = 0;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                    var j = ny * w + nx;
                    if (!known[j]) continue;
                    r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; c++;
                }
                if (c == 0) continue;
                px[i * 4] = (byte)(r / c);
                px[i * 4 + 1] = (byte)(g / c);
                px[i * 4 + 2] = (byte)(b / c);
                next[i] = true;
                changed = true;
            }
            (known, next) = (next, known);
            if (!changed) break;
        }
    }
}
