using Raylib_cs;

namespace Threefold.Desktop.Tests;

/// <summary>The spare atlas page is made a slice at a time in quiet frames; once whole it must
/// hold what a page made at once holds, whatever its texture held before. The shapes, kept as
/// coverage, must reach pages and their one-byte source as the same premultiplied white.</summary>
public sealed class AtlasPageTests
{
    [WindowFact]
    public unsafe void A_page_filled_in_slices_holds_the_shape_band_and_clear_rows_only()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "Threefold atlas page test");
        DisplayProbe.Release();
        var shapes = AtlasPage.ShapeImage();
        var page = AtlasPage.BeginShared();
        try
        {
            // Left-over colour in every row, as a reused texture might have: the slices must cover it all.
            Raylib.BeginTextureMode(page.Target);
            Raylib.ClearBackground(new Color(255, 0, 255, 255));
            Raylib.EndTextureMode();
            var slices = 0;
            for (; !page.Filled && slices < 100; slices++) page.FillSome(shapes);
            Assert.True(page.Filled);
            Assert.True(slices > 2, "the page was not made in slices");

            var image = Raylib.LoadImageFromTexture(page.Texture);
            try
            {
                Assert.Equal(AtlasPage.Size, image.Width);
                Assert.Equal(AtlasPage.Size, image.Height);
                var got = new ReadOnlySpan<uint>(image.Data, AtlasPage.Size * AtlasPage.Size);
                // The band's coverage in every channel, premultiplied white.
                var band = new ReadOnlySpan<byte>(shapes.Data, AtlasPage.Size * AtlasPage.ShapeBand);
                var wrong = 0;
                for (var i = 0; i < got.Length; i++)
                    if (got[i] != (i < band.Length ? band[i] * 0x01010101u : 0u)) wrong++;
                Assert.Equal(0, wrong);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            page.Unload();
            Raylib.UnloadImage(shapes);
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public unsafe void Shapes_drawn_from_the_one_byte_source_match_those_drawn_from_a_page()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "Threefold atlas page test");
        DisplayProbe.Release();
        var shapes = AtlasPage.ShapeImage();
        var page = AtlasPage.CreateShared(shapes);
        var source = AtlasPage.CreateShapeSource(shapes);
        var target = Gpu.LoadColorTarget(AtlasPage.Size, AtlasPage.ShapeBand);
        try
        {
            // Scaled and tinted, as prepared shapes are drawn: filtering and alpha both count.
            uint[] Draw(Texture2D texture)
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                var band = new Rectangle(0, 0, AtlasPage.Size, AtlasPage.ShapeBand);
                Raylib.DrawTexturePro(texture, band, new Rectangle(3.5f, 2.25f, AtlasPage.Size * 0.7f, AtlasPage.ShapeBand * 0.7f), default, 0, new Color(200, 120, 60, 255));
                Raylib.EndBlendMode();
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                var pixels = new ReadOnlySpan<uint>(image.Data, AtlasPage.Size * AtlasPage.ShapeBand).ToArray();
                Raylib.UnloadImage(image);
                return pixels;
            }
            var fromPage = Draw(page.Texture);
            var fromSource = Draw(source.Texture);
            var wrong = 0;
            var drawn = 0;
            for (var i = 0; i < fromPage.Length; i++)
            {
                if (fromPage[i] != fromSource[i]) wrong++;
                if (fromPage[i] != 0) drawn++;
            }
            Assert.True(drawn > 10_000, "nothing was drawn");
            Assert.Equal(0, wrong);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            source.Unload();
            page.Unload();
            Raylib.UnloadImage(shapes);
            Raylib.CloseWindow();
        }
    }
}
