namespace Pavo.Rules;

/// <summary>
/// The seven-slot bar as a list of tiles in slot order: a tile joins its equal tiles at the
/// right end of their group (or the bar's right end), and three equal tiles leave it at once.
/// </summary>
public sealed class MatchBar
{
    public const int Capacity = 7;

    private readonly List<int> m_Tiles = new();

    public IReadOnlyList<int> Tiles => m_Tiles;
    public int Count => m_Tiles.Count;
    public bool IsFull => m_Tiles.Count >= Capacity;

    /// <summary>Where a tile of <paramref name="icon"/> would stand. The last tile is not
    /// looked at: an equal tile there gives the right end anyway.</summary>
    public int IndexFor(int icon, IReadOnlyList<int> icons)
    {
        var n = m_Tiles.Count;
        for (var i = 0; i <= n - 2; i++)
        {
            if (icons[m_Tiles[i]] != icon) continue;
            return icons[m_Tiles[i + 1]] == icon ? i + 2 : i + 1;
        }
        return n;
    }

    /// <summary>Inserts the tile; a completed set leaves the bar and is returned as its three
    /// tiles, last in the bar first. Returns the slot the tile took, or −1 when the bar was full.</summary>
    public int Insert(int tile, IReadOnlyList<int> icons, out int[]? set)
    {
        set = null;
        if (IsFull) return -1;
        var index = IndexFor(icons[tile], icons);
        m_Tiles.Insert(index, tile);
        if (m_Tiles.Count >= 3) set = TakeSet(icons[tile], icons);
        return index;
    }

    private int[]? TakeSet(int icon, IReadOnlyList<int> icons)
    {
        for (var i = 0; i < m_Tiles.Count - 2; i++)
        {
            if (icons[m_Tiles[i]] != icon || icons[m_Tiles[i + 1]] != icon || icons[m_Tiles[i + 2]] != icon) continue;
            int[] set = [m_Tiles[i + 2], m_Tiles[i + 1], m_Tiles[i]];
            m_Tiles.RemoveRange(i, 3);
            return set;
        }
        return null;
    }

    public bool Remove(int tile) => m_Tiles.Remove(tile);
    public bool Contains(int tile) => m_Tiles.Contains(tile);
    public void Clear() => m_Tiles.Clear();
    public void CopyFrom(MatchBar other)
    {
        m_Tiles.Clear();
        m_Tiles.AddRange(other.m_Tiles);
    }
}
