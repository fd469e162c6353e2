using System.Buffers.Binary;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>One rasterised size of a font: the atlas and a managed copy of its glyph table,
/// so drawing never searches the native glyph list.</summary>
internal sealed unsafe class FontFace
{
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _other = new();

    public Font Font { get; }
    /// <summary>Line box height in atlas pixels (raylib's size: ascent minus descent).</summary>
    public int BaseSize { get; }
    public int Padding { get; }
    public readonly Rectangle[] Recs;
    public readonly float[] OffsetX, OffsetY, Advance;
    public readonly bool Owned;

    public FontFace(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        Padding = font.GlyphPadding;
        var n = font.GlyphCount;
        Recs = new Rectangle[n];
        OffsetX = new float[n];
        OffsetY = new float[n];
        Advance = new float[n];
        for (var i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            // A codepoint the font lacks comes back empty; leave it out so a fallback draws.
            if (g.AdvanceX == 0 && r.Width == 0 && g.Value != ' ') continue;
            Recs[i] = r;
            OffsetX[i] = g.OffsetX;
            OffsetY[i] = g.OffsetY;
            Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            if ((uint)g.Value < 256) { if (_latin[g.Value] == 0) _latin[g.Value] = i + 1; }
            else _other.TryAdd(g.Value, i);
        }
    }

    public bool TryGlyph(int codepoint, out int index)
    {
        if ((uint)codepoint < 256)
        {
            index = _latin[codepoint] - 1;
            return index >= 0;
        }
        return _other.TryGetValue(codepoint, out index);
    }
}

/// <summary>
/// The game's two weights, each rasterised only at the sizes its text is drawn at: text comes
/// from the smallest atlas at least as large as it appears on screen, which keeps it crisp at
/// every window size with plain bilinear sampling. The sizes the scene's texts will need are
/// named ahead (<see cref="Want"/>) and rasterised on a worker; a size nobody named is made
/// when first drawn, unless another size can stand in.
/// </summary>
internal sealed class FontSet : IDisposable
{
    // Close enough that text is never drawn below about three quarters of its atlas.
    private static readonly int[] Sizes = [20, 26, 32, 40, 48, 64, 80, 96, 128];

    // Latin-1 plus the punctuation and symbols the game's texts use.
    private static readonly int[] Extra =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2713, 0x2714, 0x23F8,
        0x25B6, 0x2665, 0x266A,
        // For the translations: the French ligatures.
        0x0152, 0x0153,
    ];

    /// <summary>One weight: its file (null when the built-in font stands in), its sizes so far,
    /// and their glyphs rasterised ahead on a worker, each at most once and only when wanted.</summary>
    private sealed class Weight
    {
        public string? Path;
        public readonly FontFace?[] Faces = new FontFace?[Sizes.Length];
        public readonly Lazy<Glyphs?>[] Ahead = new Lazy<Glyphs?>[Sizes.Length];
        public readonly bool[] Wanted = new bool[Sizes.Length];
        /// <summary>Sent to a worker to be rasterised (and not let go since).</summary>
        public readonly bool[] Started = new bool[Sizes.Length];
        public FontFace? BuiltIn;
        private readonly byte[] _data;

        /// <summary>The weight of a checked font file's bytes, or (with no path) the built-in font.</summary>
        public Weight(string? path, byte[] data)
        {
            Path = path;
            _data = data;
            for (var i = 0; i < Sizes.Length; i++) Reset(i);
        }

        /// <summary>Size <paramref name="i"/> as not rasterised yet.</summary>
        public void Reset(int i)
        {
            var size = Sizes[i];
            var data = _data;
            var path = Path;
            Ahead[i] = new Lazy<Glyphs?>(() => path == null ? null : Glyphs.Rasterise(data, size),
                LazyThreadSafetyMode.ExecutionAndPublication);
            Started[i] = false;
        }

        /// <summary>Rasterises size <paramref name="i"/> on a worker, unless that was asked already.</summary>
        public void Start(int i)
        {
            if (Path == null || Started[i] || Faces[i] != null) return;
            Started[i] = true;
            var glyphs = Ahead[i];
            Threefold.Desktop.Ahead.Start(() => _ = glyphs.Value);
        }
    }

    /// <summary>One size's glyphs and atlas image, made without the GPU (so on any thread).</summary>
    private sealed unsafe class Glyphs
    {
        public GlyphInfo* Info;
        public Rectangle* Recs;
        /// <summary>One byte a pixel, the coverage: white glyphs premultiplied need nothing else.</summary>
        public Raylib_cs.Image Atlas;
        public int Size;

        public static Glyphs? Rasterise(byte[] file, int size)
        {
            if (file.Length == 0) return null;
            GlyphInfo* info;
            fixed (byte* f = file)
            fixed (int* cp = Codepoints)
                info = Raylib.LoadFontData(f, file.Length, size, cp, Codepoints.Length, FontType.Default);
            if (info == null) return null;
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(Codepoints.Length * sizeof(Rectangle)));
            var atlas = GlyphAtlas.Pack(info, recs, Codepoints.Length, Padding);
            // Each glyph's own picture is in the atlas now; drawing needs only its metrics.
            for (var i = 0; i < Codepoints.Length; i++)
            {
                Raylib.UnloadImage(info[i].Image);
                info[i].Image = default;
            }
            return new Glyphs { Info = info, Recs = recs, Atlas = atlas, Size = size };
        }

        /// <summary>Frees what was made and never sent to the GPU.</summary>
        public void Free()
        {
            if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
            Atlas = default;
            Raylib.UnloadFontData(Info, Codepoints.Length);
            Raylib.MemFree(Recs);
            Info = null;
            Recs = null;
        }
    }

    /// <summary>Room around each glyph in its atlas for bilinear sampling at its edges.</summary>
    private const int Padding = 4;

    internal static readonly int[] Codepoints = MakeCodepoints();
    private readonly Logger _log;
    private readonly Weight _regular;
    private readonly Weight _bold;
    /// <summary>Each weight once: bold is the regular weight when its own file cannot be used.</summary>
    private readonly Weight[] _weights;

    /// <summary>Line box height per em (ascent minus descent, over units per em).</summary>
    public float RegularLineBoxPerEm { get; }
    public float BoldLineBoxPerEm { get; }

    public FontSet(string regularPath, string boldPath, Logger log)
    {
        _log = log;
        _regular = Open(regularPath, log, out var r);
        byte[] boldData = [];
        var boldProblem = File.Exists(boldPath) ? ReadChecked(boldPath, out boldData) : "it is missing";
        if (boldProblem == null)
        {
            _bold = new Weight(boldPath, boldData);
            BoldLineBoxPerEm = ReadLineBoxPerEm(boldData) ?? DefaultLineBoxPerEm;
        }
        else
        {
            log.Write(LogLevel.Error, $"Font {boldPath} cannot be used ({boldProblem}); bold text uses the regular font.");
            _bold = _regular;
            BoldLineBoxPerEm = r;
        }
        RegularLineBoxPerEm = r;
        _weights = ReferenceEquals(_bold, _regular) ? [_regular] : [_bold, _regular];
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Extra);
        return list.ToArray();
    }

    /// <summary>Line box per em of a font whose tables do not say.</summary>
    private const float DefaultLineBoxPerEm = 1.35f;

    /// <summary>Reads and checks a font file, without rasterising anything yet.</summary>
    private static Weight Open(string path, Logger log, out float lineBoxPerEm)
    {
        lineBoxPerEm = 1f;
        if (!File.Exists(path))
        {
            log.Write(LogLevel.Error, $"Font {path} is missing; text uses the built-in font.");
            return new Weight(null, []);
        }
        if (ReadChecked(path, out var data) is { } problem)
        {
            log.Write(LogLevel.Error, $"Font {path} cannot be used ({problem}); text uses the built-in font.");
            return new Weight(null, []);
        }
        lineBoxPerEm = ReadLineBoxPerEm(data) ?? DefaultLineBoxPerEm;
        return new Weight(path, data);
    }

    /// <summary>A font file's bytes and what is wrong with them, or null when nothing is. They are
    /// checked before raylib's loader sees them (it trusts the file's offsets, and a damaged font
    /// corrupts memory), and the bytes checked are the bytes it is given: the file is read once.</summary>
    private static string? ReadChecked(string path, out byte[] data)
    {
        data = [];
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        return FontCheck.Problem(data);
    }

    private unsafe FontFace Face(Weight weight, int index)
    {
        if (weight.Path == null) return weight.BuiltIn ??= new FontFace(PremultipliedDefault(), owned: false);
        var face = weight.Faces[index];
        if (face != null) return face;
        // Made ahead on the worker, or now if it has not come to this size yet.
        var glyphs = weight.Ahead[index].Value;
        if (glyphs == null || glyphs.Atlas.Data == null)
        {
            _log.Write(LogLevel.Error, $"Font {weight.Path} could not be read; text uses the built-in font.");
            weight.Path = null;
            return Face(weight, index);
        }
        var font = new Font
        {
            BaseSize = glyphs.Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = glyphs.Info,
            Recs = glyphs.Recs,
            Texture = GlyphAtlas.Upload(glyphs.Atlas),
        };
        Raylib.UnloadImage(glyphs.Atlas);
        glyphs.Atlas = default;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        face = new FontFace(font, owned: true);
        weight.Faces[index] = face;
        return face;
    }

    private static bool s_defaultPremultiplied;

    /// <summary>raylib's own font, its texture premultiplied once like every other.</summary>
    private static unsafe Font PremultipliedDefault()
    {
        var font = Raylib.GetFontDefault();
        if (s_defaultPremultiplied) return font;
        s_defaultPremultiplied = true;
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Gpu.Premultiply(new Span<byte>(image.Data, image.Width * image.Height * 4));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // The default font is shared with raylib; ours gets its own premultiplied texture.
        font.Texture = tex;
        return font;
    }

    /// <summary>Names a size text will be drawn at (a line box of <paramref name="pixelHeight"/>
    /// pixels): it is rasterised on a worker now and sent to the GPU in a quiet frame, so the
    /// screen that first shows it finds it ready.</summary>
    public void Want(bool bold, float pixelHeight)
    {
        var weight = bold ? _bold : _regular;
        var index = IndexFor(pixelHeight);
        if (weight.Wanted[index]) return;
        weight.Wanted[index] = true;
        if (weight.Path == null || weight.Faces[index] != null) return;
        _uploadedAll = false;
        weight.Start(index);
    }

    /// <summary>Starts rasterising, on workers while the window opens, every size but the
    /// largest: the first screen draws at several of them and is not built yet to say which.
    /// Those it does not name are let go once the named ones are on the GPU.</summary>
    public void RasteriseLikely()
    {
        for (var i = 0; i < AheadOrder.Length - 1; i++)
            foreach (var w in _weights) w.Start(AheadOrder[i]);
    }

    // The sizes a 540 × 960 window draws most text at come first.
    private static readonly int[] AheadOrder = [1, 2, 3, 4, 0, 5, 6, 7, 8];

    /// <summary>Sends one size the worker has rasterised, and no text has needed yet, to the
    /// GPU, the likeliest first; false when there is none to send (yet).</summary>
    public bool UploadAhead()
    {
        if (_uploadedAll) return false;
        var waiting = false;
        foreach (var i in AheadOrder)
            foreach (var w in _weights)
            {
                if (w.Path == null || w.Faces[i] != null || !w.Wanted[i]) continue;
                if (!w.Ahead[i].IsValueCreated)
                {
                    waiting = true;
                    continue;
                }
                Face(w, i);
                return true;
            }
        // Sizes made ahead that no text has named since go.
        foreach (var w in _weights)
            for (var i = 0; i < Sizes.Length; i++)
            {
                if (w.Wanted[i] || !w.Started[i] || w.Faces[i] != null) continue;
                if (!w.Ahead[i].IsValueCreated)
                {
                    waiting = true;
                    continue;
                }
                w.Ahead[i].Value?.Free();
                w.Reset(i);
            }
        _uploadedAll = !waiting;
        return false;
    }

    /// <summary>Every size wanted so far is on the GPU (or the built-in font stands in).</summary>
    public bool UploadedAll => _uploadedAll;

    private bool _uploadedAll;

    /// <summary>
    /// The font's hhea ascent minus descent over the head table's units per em. The game sizes
    /// text by its em, as UI toolkits do; raylib sizes it by this line box.
    /// </summary>
    /// <summary>A face for measuring only, made without the GPU (its glyphs, no texture): text
    /// can be laid out with the real font where no window is open.</summary>
    internal static FontFace? MeasuringFace(byte[] file, int size, out float lineBoxPerEm)
    {
        lineBoxPerEm = ReadLineBoxPerEm(file) ?? DefaultLineBoxPerEm;
        var glyphs = Glyphs.Rasterise(file, size);
        if (glyphs == null) return null;
        unsafe
        {
            Raylib.UnloadImage(glyphs.Atlas);
            var font = new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs.Info, Recs = glyphs.Recs };
            return new FontFace(font, owned: false);
        }
    }

    private static float? ReadLineBoxPerEm(byte[] data)
    {
        try
        {
            ReadOnlySpan<byte> s = data;
            var head = (int)FontCheck.TableOffset(s, "head");
            var hhea = (int)FontCheck.TableOffset(s, "hhea");
            if (head < 0 || hhea < 0) return null;
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(s[(head + 18)..]);
            int ascent = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 4)..]);
            int descent = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 6)..]);
            if (unitsPerEm <= 0 || ascent - descent <= 0) return null;
            return (float)(ascent - descent) / unitsPerEm;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public float LineBoxPerEm(bool bold) => bold ? BoldLineBoxPerEm : RegularLineBoxPerEm;

    /// <summary>The atlas to draw a line box of <paramref name="pixelHeight"/> pixels from.
    /// A size nobody named (text part way through a scale animation) is drawn from the nearest
    /// size already made, the larger first, rather than made in the frame.</summary>
    public FontFace Pick(bool bold, float pixelHeight)
    {
        var weight = bold ? _bold : _regular;
        var index = IndexFor(pixelHeight);
        if (weight.Path == null || weight.Faces[index] != null || weight.Wanted[index] || weight.Ahead[index].IsValueCreated)
            return Face(weight, index);
        for (var d = 1; d < Sizes.Length; d++)
        {
            if (index + d < Sizes.Length && weight.Faces[index + d] is { } larger) return larger;
            if (index - d >= 0 && weight.Faces[index - d] is { } smaller) return smaller;
        }
        weight.Wanted[index] = true;
        return Face(weight, index);
    }

    private static int IndexFor(float pixelHeight)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelHeight * 0.95f) return i;
        return Sizes.Length - 1;
    }

    public void Dispose()
    {
        foreach (var w in _weights) Unload(w);

        static unsafe void Unload(Weight w)
        {
            for (var i = 0; i < w.Faces.Length; i++)
            {
                if (w.Faces[i] is { Owned: true } f) Raylib.UnloadFont(f.Font);
                // Made ahead but never drawn.
                else if (w.Ahead[i] is { IsValueCreated: true, Value: { } g } && g.Atlas.Data != null) g.Free();
                w.Faces[i] = null;
            }
        }
    }
}
