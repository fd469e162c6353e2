using System.Globalization;
using System.Text;

namespace Threefold.Engine;

/// <summary>
/// Outside text as it may be shown in a log or error line: control characters, direction marks
/// and overrides, other invisible format characters and lone surrogates are written as
/// <c>\uXXXX</c>, so a line can neither be broken, reordered on screen nor made to look like
/// another; everything else stays as it is.
/// </summary>
public static class Escaped
{
    public static string Text(string? text)
    {
        if (text == null) return "";
        var i = 0;
        while (i < text.Length && !Hidden(text, i)) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            if (Hidden(text, i)) sb.Append("\\u").Append(((int)text[i]).ToString("X4", CultureInfo.InvariantCulture));
            else if (char.IsHighSurrogate(text[i]))
            {
                // A whole pair is an ordinary character (an emoji, say).
                sb.Append(text[i]).Append(text[i + 1]);
                i++;
            }
            else sb.Append(text[i]);
        }
        return sb.ToString();
    }

    private static bool Hidden(string text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        var category = char.GetUnicodeCategory(c);
        return category is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
