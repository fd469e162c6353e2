using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Threefold.Desktop;

/// <summary>
/// One GPU texture holding many pictures, plus the few shapes the renderer draws everything
/// else from (a white block, edge-smoothed discs, a blurred disc), at the same place on every
/// page. Drawing a tile's card, shadow and icon from one texture keeps them in one batch: on a
/// software renderer every texture change costs as much as dozens of quads. Pages have no
/// mipmaps: pictures come in copies of the size they are drawn at, and corners from a disc of
/// about their size, so plain bilinear sampling keeps every edge smooth, and a picture added
/// sends only its own rectangle to the GPU.
/// </summary>
internal sealed unsafe class AtlasPage
{
    public const int Size = 1024;
    public const int Gutter = 4;
    /// <summary>Pictures larger than this get a texture of their own.</summary>
    public const int MaxPacked = 384;

    // Shape regions, identical on every page.
    public static readonly Rectangle White = new(0, 0, 64, 64);
    /// <summary>Discs from large to small, each with a one-texel soft rim at its own scale.</summary>
    public static readonly Rectangle[] Discs =
        [new(72, 0, 256, 256), new(336, 0, 128, 128), new(472, 0, 64, 64), new(544, 0, 32, 32), new(584, 0, 16, 16)];
    public static readonly Rectangle Blur = new(608, 0, 128, 128);
    public const int ShapeBand = 256;
    private const int FirstShelf = ShapeBand + Gutter;

    /// <summary>The smallest disc at least <paramref name="radius"/> pixels in radius.</summary>
    public static Rectangle DiscFor(float radius)
    {
        for (var i = Discs.Length - 1; i > 0; i--)
            if (Discs[i].Width / 2 >= radius) return Discs[i];
        return Discs[0];
    }

    public Texture2D Texture;
    /// <summary>Shared pages can be drawn into (prepared shapes are); others hold one picture.</summary>
    public RenderTexture2D Target;
    public readonly bool Shared;
    private int _shelfX, _shelfY, _shelfHeight;

    private AtlasPage(Texture2D texture, bool shared)
    {
        Texture = texture;
        Shared = shared;
        _shelfY = shared ? FirstShelf : 0;
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public static AtlasPage CreateShared(RlImage shapes)
    {
        var page = BeginShared();
        while (!page.Filled) page.FillSome(shapes);
        return page;
    }

    /// <summary>A shared page whose pixels are still to be sent, a slice at a time by
    /// <see cref="FillSome"/> (the spare page is made so in quiet frames).</summary>
    public static AtlasPage BeginShared()
    {
        var target = Gpu.LoadColorTarget(Size, Size);
        return new AtlasPage(target.Texture, shared: true) { Target = target, _filled = 0 };
    }

    /// <summary>Rows of the page filled so far: all of them but on a page begun with <see cref="BeginShared"/>.</summary>
    private int _filled = Size;
    /// <summary>Rows cleared in one slice: half a megabyte, a fraction of a millisecond to send.</summary>
    private const int FillRows = 128;
    private static void* s_zeros;

    public bool Filled => _filled >= Size;

    /// <summary>Sends the next slice of the page's pixels: the shape band first, then cleared rows.
    /// Filled by upload, not by drawing: a page may be made in the middle of a clipped frame.</summary>
    public void FillSome(RlImage shapes)
    {
        if (Filled) return;
        if (_filled == 0)
        {
            // The band is kept as coverage; spread to RGBA for the moment of sending (a block
            // this large is the system's again once freed).
            var rgba = (uint*)NativeMemory.Alloc((nuint)(Size * ShapeBand * 4));
            var coverage = (byte*)shapes.Data;
            for (var i = 0; i < Size * ShapeBand; i++) rgba[i] = coverage[i] * 0x01010101u;
            Raylib.UpdateTextureRec(Texture, new Rectangle(0, 0, Size, ShapeBand), rgba);
            NativeMemory.Free(rgba);
            _filled = ShapeBand;
            return;
        }
        // One zeroed slice serves every row; given back once the page is whole (pages are few).
        if (s_zeros == null) s_zeros = NativeMemory.AllocZeroed((nuint)(Size * FillRows * 4));
        var rows = Math.Min(FillRows, Size - _filled);
        Raylib.UpdateTextureRec(Texture, new Rectangle(0, _filled, Size, rows), s_zeros);
        _filled += rows;
        if (!Filled) return;
        NativeMemory.Free(s_zeros);
        s_zeros = null;
    }

    /// <summary>The shape regions alone, in a texture of their own: what prepared shapes are
    /// drawn from, since a page cannot be read while it is drawn into. One byte a pixel, sampled
    /// as the same premultiplied white.</summary>
    public static AtlasPage CreateShapeSource(RlImage shapes) => new(GlyphAtlas.Upload(shapes), shared: false);

    /// <summary>A page for one large picture.</summary>
    public static AtlasPage CreateSingle(int width, int height, byte[] pixels)
    {
        fixed (byte* p = pixels)
        {
            var img = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return new AtlasPage(Raylib.LoadTextureFromImage(img), shared: false);
        }
    }

    /// <summary>More than half of the page holds pictures or shapes.</summary>
    public bool MostlyFull => _shelfY + _shelfHeight > Size / 2;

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

    /// <summary>Sends one picture's premultiplied pixels to its rectangle of the page.</summary>
    public void Put(int x, int y, int w, int h, byte[] pixels)
    {
        fixed (byte* p = pixels) Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), p);
    }

    public void Unload()
    {
        if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
        else if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Target = default;
        Texture = default;
    }

    /// <summary>The shape regions every page starts with: a white block, discs with a one-texel
    /// soft rim (rounded corners and circles are drawn from their quarters), and a blurred disc
    /// (soft shadows, in nine slices). They are white, premultiplied: every channel is the
    /// coverage, so the image keeps the coverage alone, one byte a pixel.</summary>
    public static RlImage ShapeImage()
    {
        const int w = Size;
        var px = (byte*)Raylib.MemAlloc(Size * ShapeBand);
        var img = new RlImage { Data = px, Width = Size, Height = ShapeBand, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        void Put(int x, int y, float alpha) => px[y * w + x] = (byte)Math.Clamp(alpha * 255f + 0.5f, 0, 255);
        var white = White;
        for (var y = 0; y < (int)white.Height; y++)
            for (var x = 0; x < (int)white.Width; x++)
                Put(x + (int)white.X, y, 1);

        foreach (var disc in Discs)
        {
            var r = disc.Width / 2;
            for (var y = 0; y < (int)disc.Height; y++)
                for (var x = 0; x < (int)disc.Width; x++)
                {
                    var dx = x + 0.5f - r;
                    var dy = y + 0.5f - r;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    Put(x + (int)disc.X, y + (int)disc.Y, Math.Clamp(r - d + 0.5f, 0, 1));
                }
        }

        // The shadow: a disc filling half the square, blurred out to its edge (a smooth falloff,
        // half strength at the disc's rim).
        var blur = Blur;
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
}
