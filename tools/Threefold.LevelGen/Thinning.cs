namespace Threefold.LevelGen;

/// <summary>
/// Opens gaps in a level's upper layers, mirror pairs at a time, by a fixed seed: the picture of
/// the bottom layer stays, but the stack above rests unevenly, so tiles come free in a less even
/// order and the bar has to be planned. A tile is kept wherever taking it away would leave a
/// tile above resting on fewer than two. The total is trimmed back to a multiple of three.
/// </summary>
public static class Thinning
{
    public static Mask[] Thin(Mask[] layers, int seed, int keepPercent)
    {
        var result = layers.Select(m => m.Clone()).ToArray();
        var rnd = new Random(seed);
        // Top layer first: a gap lower down must not undercut what was kept above it.
        for (var k = result.Length - 1; k >= 1; k--)
        {
            var m = result[k];
            for (var r = 0; r < m.Rows; r++)
            {
                for (var c = 0; c <= m.Mirror(c); c++)
                {
                    var roll = rnd.Next(100);
                    if (!m[r, c] || roll < keepPercent) continue;
                    TryRemove(result, k, r, c);
                }
            }
        }

        // Back to whole sets: first single centre tiles, then mirror pairs, highest layer first.
        for (var guard = 0; LevelRules.Total(result) % 3 != 0 && guard < 400; guard++)
        {
            var need = LevelRules.Total(result) % 3;
            if (!TrimOne(result, need)) TrimOne(result, 3 - need == 1 ? 2 : 1);
        }
        return result;
    }

    private static bool TrimOne(Mask[] layers, int size)
    {
        for (var k = layers.Length - 1; k >= 0; k--)
        {
            var m = layers[k];
            for (var r = m.Rows - 1; r >= 0; r--)
            {
                for (var c = 0; c <= m.Mirror(c); c++)
                {
                    var pair = c != m.Mirror(c);
                    if (!m[r, c] || (pair ? 2 : 1) != size) continue;
                    if (TryRemove(layers, k, r, c)) return true;
                }
            }
        }
        return false;
    }

    /// <summary>Takes out the tile and its mirror twin unless a tile above would lose its footing
    /// or the layer would be left empty.</summary>
    private static bool TryRemove(Mask[] layers, int k, int r, int c)
    {
        var m = layers[k];
        var twin = m.Mirror(c);
        if (m.Count <= (twin == c ? 1 : 2)) return false;
        m[r, c] = false;
        m[r, twin] = false;
        if (k + 1 < layers.Length && !StillRests(layers[k + 1], m))
        {
            m[r, c] = true;
            m[r, twin] = true;
            return false;
        }
        return true;
    }

    private static bool StillRests(Mask above, Mask below)
    {
        for (var r = 0; r < above.Rows; r++)
            for (var c = 0; c < above.Columns; c++)
                if (above[r, c] && Mask.SupportOf(below, r, c) < 2) return false;
        return true;
    }
}
