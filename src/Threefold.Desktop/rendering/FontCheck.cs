using System.Buffers.Binary;

namespace Threefold.Desktop;

/// <summary>
/// Looks a font file over before raylib's loader sees it: that loader trusts the file's own
/// offsets, so a truncated font makes it read past its buffer and corrupt the heap. A font
/// passes when its table directory and every table lie within the file and the tables the
/// loader needs are there, long enough for the fields it reads.
/// </summary>
internal static class FontCheck
{
    /// <summary>More tables than any real font carries.</summary>
    private const int MaxTables = 512;

    /// <summary>Null when the font's bytes can be handed to the loader, else what is wrong with them.</summary>
    public static string? Problem(ReadOnlySpan<byte> s)
    {
        if (s.Length < 12) return "too short for a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(s);
        // TrueType outlines (1.0 or 'true'); the loader reads no other kind.
        if (version != 0x00010000 && version != 0x74727565) return "not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        if (tables == 0 || tables > MaxTables) return $"a table count of {tables}";
        if (12L + 16L * tables > s.Length) return "its table directory runs past the end of the file";

        long head = -1, headLength = 0, maxp = -1, maxpLength = 0, locaLength = 0;
        var found = 0;
        for (var i = 0; i < tables; i++)
        {
            var record = s.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > s.Length) return $"its '{tag}' table runs past the end of the file";
            switch (tag)
            {
                case "head": head = offset; headLength = length; break;
                case "maxp": maxp = offset; maxpLength = length; break;
                case "loca": locaLength = length; break;
            }
            var need = Array.IndexOf(Required, tag);
            if (need >= 0) found |= 1 << need;
        }
        for (var i = 0; i < Required.Length; i++)
            if ((found & (1 << i)) == 0) return $"it has no '{Required[i]}' table";
        if (headLength < 54) return "its 'head' table is too short";
        if (maxpLength < 6) return "its 'maxp' table is too short";
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(s[(int)(maxp + 4)..]);
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(s[(int)(head + 50)..]) != 0;
        if (locaLength < (glyphs + 1L) * (longOffsets ? 4 : 2)) return "its 'loca' table is too short for its glyphs";
        return null;
    }

    /// <summary>Where the table <paramref name="tag"/> starts in a font that passed the check, or −1.</summary>
    public static long TableOffset(ReadOnlySpan<byte> font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) == tag) return BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        return -1;
    }

    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
}
