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
/// The game's two weights, each rasterised at a few sizes; text is drawn from the smallest atlas
/// at least as large as it appears on screen, which keeps it crisp at every window size.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [32, 64, 128];

    // Latin-1 plus the punctuation and symbols the game's texts use.
    private static readonly int[] Extra =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2713, 0x2714, 0x23F8,
        0x25B6, 0x2665, 0x266A,
    ];

    private readonly FontFace[] _regular;
    private readonly FontFace[] _bold;

    /// <summary>Line box height per em (ascent minus descent, over units per em).</summary>
    public float RegularLineBoxPerEm { get; }
    public float BoldLineBoxPerEm { get; }

    public FontSet(string regularPath, string boldPath, Logger log)
    {
        var codepoints = Codepoints();
        _regular = LoadFaces(regularPath, codepoints, log, out var r);
        var boldProblem = File.Exists(boldPath) ? FontCheck.Problem(boldPath) : "it is missing";
        _bold = boldProblem == null ? LoadFaces(boldPath, codepoints, log, out var b) : ReuseRegular(boldPath, boldProblem, log, r, out b);
        RegularLineBoxPerEm = r;
        BoldLineBoxPerEm = b;
    }

    private FontFace[] ReuseRegular(string boldPath, string problem, Logger log, float regularRatio, out float ratio)
    {
        log.Write(LogLevel.Error, $"Font {boldPath} cannot be used ({problem}); bold text uses the regular font.");
        ratio = regularRatio;
        return _regular;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Extra);
        return list.ToArray();
    }

    private static FontFace[] LoadFaces(string path, int[] codepoints, Logger log, out float lineBoxPerEm)
    {
        lineBoxPerEm = 1f;
        if (!File.Exists(path))
        {
            log.Write(LogLevel.Error, $"Font {path} is missing; text uses the built-in font.");
            return [new FontFace(Raylib.GetFontDefault(), owned: false)];
        }
        // Checked first: raylib's loader trusts the file's offsets and a damaged font corrupts memory.
        if (FontCheck.Problem(path) is { } problem)
        {
            log.Write(LogLevel.Error, $"Font {path} cannot be used ({problem}); text uses the built-in font.");
            return [new FontFace(Raylib.GetFontDefault(), owned: false)];
        }
        lineBoxPerEm = ReadLineBoxPerEm(path) ?? 1.35f;
        var faces = new List<FontFace>();
        foreach (var size in Sizes)
        {
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                log.Write(LogLevel.Error, $"Font {path} could not be read; text uses the built-in font.");
                lineBoxPerEm = 1f;
                return [new FontFace(Raylib.GetFontDefault(), owned: false)];
            }
            var tex = font.Texture;
            TextureCache.Smooth(ref tex);
            font.Texture = tex;
            faces.Add(new FontFace(font, owned: true));
        }
        return faces.ToArray();
    }

    /// <summary>
    /// The font's hhea ascent minus descent over the head table's units per em. The game sizes
    /// text by its em, as UI toolkits do; raylib sizes it by this line box.
    /// </summary>
    private static float? ReadLineBoxPerEm(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            ReadOnlySpan<byte> s = data;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
            int head = -1, hhea = -1;
            for (var i = 0; i < tables; i++)
            {
                var rec = s.Slice(12 + 16 * i, 16);
                var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (head < 0 || hhea < 0) return null;
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(s[(head + 18)..]);
            int ascent = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 4)..]);
            int descent = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 6)..]);
            if (unitsPerEm <= 0 || ascent - descent <= 0) return null;
            return (float)(ascent - descent) / unitsPerEm;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public float LineBoxPerEm(bool bold) => bold ? BoldLineBoxPerEm : RegularLineBoxPerEm;

    /// <summary>The atlas to draw a line box of <paramref name="pixelHeight"/> pixels from.</summary>
    public FontFace Pick(bool bold, float pixelHeight)
    {
        var faces = bold ? _bold : _regular;
        for (var i = 0; i < faces.Length; i++)
            if (faces[i].BaseSize >= pixelHeight * 0.95f) return faces[i];
        return faces[^1];
    }

    public void Dispose()
    {
        foreach (var f in _regular) if (f.Owned) Raylib.UnloadFont(f.Font);
        if (!ReferenceEquals(_bold, _regular))
            foreach (var f in _bold) if (f.Owned) Raylib.UnloadFont(f.Font);
    }
}
