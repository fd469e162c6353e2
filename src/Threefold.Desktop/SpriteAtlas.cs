using System.Runtime.CompilerServices;
using Raylib_cs;
using Threefold.Engine;
using RlImage = Raylib_cs.Image;

namespace Threefold.Desktop;

/// <summary>
/// One GPU texture holding many pictures, plus the few shapes the renderer draws everything
/// else from (a white block, an edge-smoothed disc, a blurred disc), at the same place on every
/// page. Drawing a tile's card, shadow and icon from one texture keeps them in one batch: on a
/// software renderer every texture change costs as much as dozens of quads.
/// </summary>
internal sealed unsafe class AtlasPage
{
    public const int Size = 1024;
    public const int Gutter = 8;
    /// <summary>Pictures larger than this get a texture of their own.</summary>
    public const int MaxPacked = 384;

    // Shape regions, identical on every page.
    public static readonly Rectangle White = new(0, 0, 64, 64);
    public static readonly Rectangle Disc = new(72, 0, 256, 256);
    public static readonly Rectangle Blur = new(336, 0, 128, 128);
    private const int FirstShelf = 256 + Gutter;

    public Texture2D Texture;
    public RlImage Pixels;
    public bool Dirty;
    public readonly bool Shared;
    private int _shelfX, _shelfY, _shelfHeight;

    private AtlasPage(RlImage pixels, bool shared)
    {
        Pixels = pixels;
        Shared = shared;
        _shelfY = shared ? FirstShelf : 0;
    }

    public static AtlasPage CreateShared(RlImage shapes)
    {
        var img = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        var page = new AtlasPage(img, shared: true);
        page.Blit(shapes, 0, 0);
        page.Upload(first: true);
        return page;
    }

    /// <summary>A page for one large picture.</summary>
    public static AtlasPage CreateSingle(RlImage picture)
    {
        var copy = Raylib.ImageCopy(picture);
        var page = new AtlasPage(copy, shared: false);
        page.Upload(first: true);
        return page;
    }

    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (!Shared) return false;
        var cw = w + Gutter;
        var ch = h + Gutter;
        if (_shelfX + cw > Size)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + ch > Size || cw > Size) return false;
        x = _shelfX;
        y = _shelfY;
        _shelfX += cw;
        _shelfHeight = Math.Max(_shelfHeight, ch);
        return true;
    }

    /// <summary>Copies pixels as they are, transparent ones included (keeping the colours bled
    /// into them), which an alpha-blending image draw would not.</summary>
    public void Blit(RlImage src, int x, int y)
    {
        var dst = (uint*)Pixels.Data;
        var s = (uint*)src.Data;
        for (var row = 0; row < src.Height; row++)
        {
            if (y + row >= Pixels.Height) break;
            var n = Math.Min(src.Width, Pixels.Width - x);
            Buffer.MemoryCopy(s + row * src.Width, dst + (y + row) * Pixels.Width + x, n * 4L, n * 4L);
        }
        Dirty = true;
    }

    public void Upload(bool first = false)
    {
        if (first)
        {
            Texture = Raylib.LoadTextureFromImage(Pixels);
        }
        else
        {
            Raylib.UpdateTexture(Texture, Pixels.Data);
        }
        TextureCache.Smooth(ref Texture);
        Dirty = false;
    }

    public void Unload()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Raylib.UnloadImage(Pixels);
        Texture = default;
    }
}

/// <summary>
/// Sprite pictures on the GPU, packed into atlas pages, loaded once per file. A file that is
/// missing or cannot be read is drawn as a checkered "?" card and reported once, so a bad asset
/// never stops play.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    public sealed class Entry
    {
        public AtlasPage Page = null!;
        public Rectangle Source;
        public bool Missing;
    }

    private readonly Logger _log;
    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    // Looked up by the sprite object first: no string hashing per draw, and entries go away
    // with sprites the game drops.
    private readonly ConditionalWeakTable<Sprite, Entry> _bySprite = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly RlImage _shapes;
    private Entry? _placeholder;

    public TextureCache(Logger log)
    {
        _log = log;
        _shapes = ShapeImage();
        _pages.Add(AtlasPage.CreateShared(_shapes));
    }

    /// <summary>The first page, for drawing shapes before any picture.</summary>
    public AtlasPage FirstPage => _pages[0];

    public int Loaded => _byPath.Count;

    public Entry Get(Sprite sprite)
    {
        if (_bySprite.TryGetValue(sprite, out var e)) return e;
        e = GetByPath(sprite.Path);
        _bySprite.AddOrUpdate(sprite, e);
        return e;
    }

    public Entry GetByPath(string path)
    {
        if (_byPath.TryGetValue(path, out var e)) return e;
        e = Load(path);
        _byPath[path] = e;
        return e;
    }

    /// <summary>Sends pictures packed during this frame to the GPU, before the frame's batch is
    /// drawn; once per frame at most, however many arrived.</summary>
    public void Flush()
    {
        foreach (var page in _pages)
            if (page.Dirty) page.Upload();
    }

    private Entry Load(string path)
    {
        if (!File.Exists(path))
        {
            _log.Write(LogLevel.Error, $"Picture {path} is missing; drawing a placeholder.");
            return Placeholder();
        }
        // Our own line below names the file; raylib's warning would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var image = Raylib.LoadImage(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            _log.Write(LogLevel.Error, $"Picture {path} could not be read as an image; drawing a placeholder.");
            return Placeholder();
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        BleedEdges(image);
        var entry = Add(image);
        Raylib.UnloadImage(image);
        return entry;
    }

    private Entry Add(RlImage image)
    {
        if (image.Width <= AtlasPage.MaxPacked && image.Height <= AtlasPage.MaxPacked)
        {
            foreach (var page in _pages)
                if (TryPut(page, image, out var e)) return e;
            var fresh = AtlasPage.CreateShared(_shapes);
            _pages.Add(fresh);
            if (TryPut(fresh, image, out var e2)) return e2;
        }
        var single = AtlasPage.CreateSingle(image);
        _pages.Add(single);
        return new Entry { Page = single, Source = new Rectangle(0, 0, image.Width, image.Height) };
    }

    private static bool TryPut(AtlasPage page, RlImage image, out Entry entry)
    {
        entry = null!;
        if (!page.TryPack(image.Width, image.Height, out var x, out var y)) return false;
        page.Blit(image, x, y);
        entry = new Entry { Page = page, Source = new Rectangle(x, y, image.Width, image.Height) };
        return true;
    }

    /// <summary>Mipmaps and trilinear filtering keep pictures smooth when drawn much smaller than
    /// their files.</summary>
    public static void Smooth(ref Texture2D texture)
    {
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their visible neighbours. Filtering and
    /// mipmaps mix in the colour of transparent pixels (usually black), which would draw a dark
    /// fringe round every icon at small sizes.
    /// </summary>
    private static void BleedEdges(RlImage image)
    {
        int w = image.Width, h = image.Height;
        var px = (byte*)image.Data;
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

    /// <summary>The shape regions every page starts with: a white block, a disc with a one-pixel
    /// soft rim (rounded corners and circles are drawn from its quarters), and a blurred disc
    /// (soft shadows, in nine slices).</summary>
    private static RlImage ShapeImage()
    {
        var img = Raylib.GenImageColor(AtlasPage.Size, 256, new Color(255, 255, 255, 0));
        var px = (uint*)img.Data;
        var w = img.Width;
        void Put(int x, int y, float alpha)
        {
            var a = (uint)Math.Clamp(alpha * 255f + 0.5f, 0, 255);
            px[y * w + x] = 0x00FFFFFFu | (a << 24);
        }
        var white = AtlasPage.White;
        for (var y = 0; y < (int)white.Height; y++)
        for (var x = 0; x < (int)white.Width; x++)
            Put(x + (int)white.X, y, 1);

        var disc = AtlasPage.Disc;
        var r = disc.Width / 2;
        for (var y = 0; y < (int)disc.Height; y++)
        for (var x = 0; x < (int)disc.Width; x++)
        {
            var dx = x + 0.5f - r;
            var dy = y + 0.5f - r;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            Put(x + (int)disc.X, y + (int)disc.Y, Math.Clamp(r - d + 0.5f, 0, 1));
        }

        // The shadow: a disc filling half the square, blurred out to its edge (a smooth falloff,
        // half strength at the disc's rim).
        var blur = AtlasPage.Blur;
        var br = blur.Width / 2;
        var rim = br / 2;
        for (var y = 0; y < (int)blur.Height; y++)
        for (var x = 0; x < (int)blur.Width; x++)
        {
            var dx = x + 0.5f - br;
            var dy = y + 0.5f - br;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var t = Math.Clamp((d - rim) / rim, -1, 1); // -1 inside .. 0 at the rim .. 1 at the edge
            var s = 0.5f - 0.5f * MathF.Sin(t * MathF.PI / 2);
            Put(x + (int)blur.X, y + (int)blur.Y, s);
        }
        return img;
    }

    private Entry Placeholder()
    {
        if (_placeholder != null) return _placeholder;
        // A magenta and grey checker with a question mark: impossible to mistake for art.
        var img = Raylib.GenImageChecked(64, 64, 16, 16, new Color(230, 40, 200, 255), new Color(120, 120, 128, 255));
        Raylib.ImageDrawRectangle(ref img, 16, 12, 32, 40, new Color(255, 255, 255, 220));
        Raylib.ImageDrawText(ref img, "?", 24, 14, 40, new Color(40, 0, 40, 255));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        _placeholder = Add(img);
        _placeholder.Missing = true;
        Raylib.UnloadImage(img);
        return _placeholder;
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Unload();
        _pages.Clear();
        Raylib.UnloadImage(_shapes);
        _byPath.Clear();
        _bySprite.Clear();
        _placeholder = null;
    }
}
