using Raylib_cs;

namespace Threefold.Desktop.Tests;

/// <summary>
/// A white picture (a button glyph) is kept as its coverage alone, and what goes to the atlas
/// from it, at every size, is exactly what its full RGBA pixels would have given; a coloured
/// picture keeps its RGBA.
/// </summary>
public unsafe class PictureTests
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    [Theory]
    [InlineData("Glyphs/play.png", true)]
    [InlineData("Glyphs/settings.png", true)]
    [InlineData("Ui/star.png", false)]
    public void A_picture_gives_the_atlas_the_same_pixels_however_it_is_kept(string file, bool white)
    {
        var path = Path.Combine(Resources, file);
        var kept = Pictures.Decode(path)!;
        Assert.Equal(white, kept.Coverage);

        // The same file as plain RGBA, the way every picture was kept before.
        var image = Raylib.LoadImage(path);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        var full = Pictures.FromPixels(rgba, image.Width, image.Height);
        Raylib.UnloadImage(image);

        var scratch = Array.Empty<byte>();
        for (var level = 0; level < DecodedPicture.Levels; level++)
        {
            Assert.Equal((full.Width[level], full.Height[level]), (kept.Width[level], kept.Height[level]));
            var expected = full.Pixels[level];
            var given = kept.Rgba(level, ref scratch);
            Assert.True(expected.AsSpan().SequenceEqual(given.AsSpan(0, expected.Length)), $"{file}: level {level} differs");
        }
    }
}
