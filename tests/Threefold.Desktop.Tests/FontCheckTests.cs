namespace Threefold.Desktop.Tests;

public class FontCheckTests
{
    private static byte[] Shipped(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", name));

    [Theory]
    [InlineData("Game-Regular.ttf")]
    [InlineData("Game-Bold.ttf")]
    public void Shipped_fonts_pass_and_every_truncation_of_them_is_caught(string name)
    {
        var font = Shipped(name);
        Assert.Null(FontCheck.Problem(font));
        for (var tenth = 0; tenth < 10; tenth++)
        {
            var cut = font.AsSpan(0, font.Length * tenth / 10);
            Assert.NotNull(FontCheck.Problem(cut));
        }
        // Cut by a few bytes: the last table no longer fits (the file ends in two bytes of padding).
        Assert.NotNull(FontCheck.Problem(font.AsSpan(0, font.Length - 3)));
    }

    [Fact]
    public void Garbage_and_damaged_directories_are_caught()
    {
        var random = new byte[40_000];
        new Random(7).NextBytes(random);
        Assert.Equal("not a TrueType font", FontCheck.Problem(random));

        var font = Shipped("Game-Regular.ttf");
        var noTables = (byte[])font.Clone();
        noTables[4] = noTables[5] = 0;
        Assert.NotNull(FontCheck.Problem(noTables));

        // A table whose offset points past the end, the file otherwise whole.
        var farOffset = (byte[])font.Clone();
        farOffset[12 + 8] = 0x7F;
        Assert.Contains("runs past the end", FontCheck.Problem(farOffset));
    }
}
