namespace Pavo.SceneSetup;

/// <summary>
/// How wide a line of the game's bold type is, from its advance widths, so a glyph and its
/// caption can be centred as one group. Only the layout of the authored scene needs it; the
/// host measures for real when it draws.
/// </summary>
internal static class TextWidth
{
    // Advance widths of the bold face for ' ' to '~', in hundredths of an em.
    private static readonly byte[] Advance =
    [
        27, 25, 45, 60, 60, 94, 73, 24, 36, 36, 45, 60, 25, 43, 25, 31, 60, 60, 60, 60, 60, 60, 60, 60,
        60, 60, 25, 25, 60, 60, 60, 46, 95, 74, 69, 68, 76, 60, 56, 74, 77, 28, 35, 66, 56, 87, 75, 78,
        65, 78, 69, 63, 62, 74, 71, 111, 67, 62, 60, 35, 31, 35, 60, 50, 38, 55, 60, 47, 60, 54, 36, 60,
        58, 26, 26, 54, 32, 88, 58, 58, 60, 60, 39, 49, 38, 58, 53, 85, 55, 53, 47, 39, 29, 39, 60,
    ];

    /// <summary>Width in canvas units of <paramref name="text"/> at a type size of <paramref name="size"/>.</summary>
    public static float Bold(string text, float size)
    {
        var hundredths = 0;
        foreach (var c in text)
            hundredths += c is >= ' ' and <= '~' ? Advance[c - ' '] : 60;
        return hundredths / 100f * size;
    }
}
