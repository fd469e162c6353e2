using Raylib_cs;

namespace Threefold.Desktop.Tests;

/// <summary>
/// The glyph atlas packed tightly: every glyph's picture is where its rectangle says, with clear
/// pixels all round (bilinear sampling at its edge reads its padding, never a neighbour), and
/// nothing else is drawn in the atlas.
/// </summary>
public unsafe class GlyphAtlasTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
    private const int Padding = 4;

    [Theory]
    [InlineData("Game-Regular.ttf", 20)]
    [InlineData("Game-Bold.ttf", 96)]
    public void Every_glyph_lies_apart_in_the_atlas_with_its_own_pixels(string file, int size)
    {
        var data = File.ReadAllBytes(Path.Combine(Fonts, file));
        var cps = FontSet.Codepoints;
        GlyphInfo* info;
        fixed (byte* f = data)
        fixed (int* cp = cps)
            info = Raylib.LoadFontData(f, data.Length, size, cp, cps.Length, FontType.Default);
        Assert.True(info != null);
        var recs = new Rectangle[cps.Length];
        Raylib_cs.Image atlas;
        fixed (Rectangle* r = recs) atlas = GlyphAtlas.Pack(info, r, cps.Length, Padding);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
            var w = atlas.Width;
            var px = new ReadOnlySpan<byte>(atlas.Data, w * atlas.Height);
            var covered = new bool[px.Length];
            var packed = 0;
            for (var i = 0; i < cps.Length; i++)
            {
                var img = info[i].Image;
                var rec = recs[i];
                if (img.Width <= 0 || img.Height <= 0)
                {
                    Assert.Equal(0, rec.Width);
                    continue;
                }
                packed++;
                Assert.Equal((img.Width, img.Height), ((int)rec.Width, (int)rec.Height));
                int x0 = (int)rec.X, y0 = (int)rec.Y;
                Assert.True(x0 >= Padding && y0 >= Padding && x0 + img.Width + Padding <= w && y0 + img.Height + Padding <= atlas.Height,
                    $"U+{cps[i]:X4} at {rec.X},{rec.Y} leaves less than its padding to the edge of {w}×{atlas.Height}");
                // Its picture and the padding round it: no other glyph's may touch them.
                for (var y = y0 - Padding; y < y0 + img.Height + Padding; y++)
                    for (var x = x0 - Padding; x < x0 + img.Width + Padding; x++)
                    {
                        Assert.False(covered[y * w + x], $"U+{cps[i]:X4} overlaps another glyph or its padding at {x},{y}");
                        covered[y * w + x] = true;
                        var inside = x >= x0 && x < x0 + img.Width && y >= y0 && y < y0 + img.Height;
                        var expected = inside ? ((byte*)img.Data)[(y - y0) * img.Width + (x - x0)] : (byte)0;
                        Assert.Equal(expected, px[y * w + x]);
                    }
            }
            Assert.True(packed > 150);
            for (var i = 0; i < px.Length; i++)
                if (!covered[i]) Assert.Equal(0, px[i]);
            // Tight: not much more than the glyphs and their padding take.
            Assert.True(covered.Count(c => c) > 0.6 * px.Length, $"{w}×{atlas.Height} is mostly empty");
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(info, cps.Length);
        }
    }
}
