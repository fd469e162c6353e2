/*
 * Turns the levels into pixels and the pixels into a PNG file. Write sizes one RGB array for the
 * whole sheet, paints it through Fill and Number, then hands it to Png, which compresses the rows
 * and wraps them with Chunk. Pixels are three bytes each, row by row from the top, and later
 * painting overwrites earlier, so layers must be painted bottom first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Threefold.LevelGen;

/// <summary>
/// All levels on one picture, ten to a row, each drawn from above as the board lays its tiles:
/// every layer half a tile right and down of the one below, upper layers in deeper colours, and
/// the level's number over it. Written as a plain PNG, so the tool needs no drawing library.
/// </summary>
public static class ContactSheet
{
    private const int Cell = 12;
    private const int PerRow = 10;
    private const int Pad = 10;
    private const int Label = 14;
    /// <summary>
    /// Room for the whole bottom layer plus half a cell for each layer above: with 8 columns and 4
    /// layers, 96 + 18 = 114 pixels.
    /// </summary>
    private const int BoardWidth = Mask.BaseColumns * Cell + Cell / 2 * (Mask.MaxLayers - 1);
    private const int BoardHeight = Mask.BaseRows * Cell + Cell / 2 * (Mask.MaxLayers - 1);

    /// <summary>
    /// Indexed by layer number, so it needs an entry for each layer a mask can have.
    /// </summary>
    private static readonly (byte R, byte G, byte B)[] LayerColours =
        [(236, 221, 190), (236, 170, 92), (200, 96, 70), (120, 56, 96)];
    private static readonly (byte R, byte G, byte B) Background = (250, 248, 243);
    private static readonly (byte R, byte G, byte B) Ink = (60, 52, 48);

    public static void Write(string path, IReadOnlyList<Level> levels)
    {
        // Rounds up so a part-filled last row gets its space: 11 levels give 20 / 10 = 2 rows.
        var rows = (levels.Count + PerRow - 1) / PerRow;
        var width = Pad + PerRow * (BoardWidth + Pad);
        var height = Pad + rows * (Label + BoardHeight + Pad);
        var pixels = new byte[width * height * 3];
        Fill(pixels, width, 0, 0, width, height, Background);
        for (var i = 0; i < levels.Count; i++)
        {
            var x0 = Pad + i % PerRow * (BoardWidth + Pad);
            var y0 = Pad + i / PerRow * (Label + BoardHeight + Pad);
            Number(pixels, width, x0, y0, i + 1);
            foreach (var layer in levels[i].Layers)
            {
                var shift = layer.Layer * Cell / 2;
                var colour = LayerColours[layer.Layer];
                var edge = ((byte)(colour.R * 0.6), (byte)(colour.G * 0.6), (byte)(colour.B * 0.6));
                for (var r = 0; r < layer.Rows; r++)
                    for (var c = 0; c < layer.Columns; c++)
                    {
                        if (!layer[r, c]) continue;
                        var x = x0 + shift + c * Cell;
                        var y = y0 + Label + shift + r * Cell;
                        // The darker shade fills the cell and the colour goes in one pixel smaller
                        // all round, which leaves an outline between neighbours.
                        Fill(pixels, width, x, y, Cell, Cell, edge);
                        Fill(pixels, width, x + 1, y + 1, Cell - 2, Cell - 2, colour);
                    }
            }
        }
        // The full path is taken first because a bare file name has no folder part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Png(pixels, width, height));
    }

    /// <summary>
    /// Does no clipping: x past the right edge would run on into the next pixel row, so callers
    /// keep within the sheet.
    /// </summary>
    private static void Fill(byte[] pixels, int width, int x, int y, int w, int h, (byte R, byte G, byte B) colour)
    {
        for (var yy = y; yy < y + h; yy++)
            for (var xx = x; xx < x + w; xx++)
            {
                var p = (yy * width + xx) * 3;
                pixels[p] = colour.R;
                pixels[p + 1] = colour.G;
                pixels[p + 2] = colour.B;
            }
    }

    /// <summary>Digits three dots wide and five high, a row of bits each, top row first.</summary>
    private static readonly int[][] Digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    /// <summary>
    /// Draws n from its top left corner, two pixels a dot; a row value of 5 is 101 in bits and
    /// lights the left and right dots.
    /// </summary>
    private static void Number(byte[] pixels, int width, int x, int y, int n)
    {
        const int dot = 2;
        var text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var ch in text)
        {
            var rows = Digits[ch - '0'];
            for (var r = 0; r < 5; r++)
                for (var c = 0; c < 3; c++)
                    if ((rows[r] >> (2 - c) & 1) != 0) Fill(pixels, width, x + c * dot, y + r * dot, dot, dot, Ink);
            x += 4 * dot;
        }
    }

    private static byte[] Png(byte[] rgb, int width, int height)
    {
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, since that flushes its last block
        // and checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // PNG wants a filter type before each row; 0 means the bytes are stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers the type as well, so both are
    /// joined in one array first.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Each entry is the CRC step for one byte value, worked out bit by bit: 128 shifts down to 1
    /// in seven rounds, and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Starts from all ones and inverts at the end, as the PNG checksum requires.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
