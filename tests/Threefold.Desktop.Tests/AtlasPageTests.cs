using Raylib_cs;

namespace Threefold.Desktop.Tests;

/// <summary>The spare atlas page is made a slice at a time in quiet frames; once whole it must
/// hold what a page made at once holds, whatever its texture held before.</summary>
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
                var band = new ReadOnlySpan<uint>(shapes.Data, AtlasPage.Size * AtlasPage.ShapeBand);
                var wrong = 0;
                for (var i = 0; i < got.Length; i++)
                    if (got[i] != (i < band.Length ? band[i] : 0u)) wrong++;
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
}
