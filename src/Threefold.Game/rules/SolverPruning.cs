using static Pavo.Rules.TileBits;

namespace Pavo.Rules;

/// <summary>What lets the solver skip positions: a bar that must fill first, and an icon
/// that can be cleared at no risk.</summary>
public sealed partial class Solver
{
    /// <summary>
    /// Every tap until the next set is completed adds a tile to the bar, and a tile can only
    /// be taken once everything above it is gone. So if, for every icon, gathering the tiles
    /// its set still lacks needs more taps than the bar has room for, the bar fills first.
    /// Looked at only when the bar is nearly full: that is where the search spends its time
    /// on boards that cannot be cleared.
    /// </summary>
    private bool CannotReachASet()
    {
        var room = MatchBar.Capacity - m_BarCount;
        if (room > 3) return false;
        Span<int> cheapest = stackalloc int[m_IconCount * 3];
        cheapest.Fill(int.MaxValue);
        for (var t = 0; t < m_Icons.Length; t++)
        {
            if (IsSet(m_Taken, t)) continue;
            var cost = ConeSize(t, room);
            var slot = m_Icons[t] * 3;
            // Keep the three smallest per icon, in order.
            for (var i = 0; i < 3; i++)
            {
                if (cost >= cheapest[slot + i]) continue;
                (cost, cheapest[slot + i]) = (cheapest[slot + i], cost);
            }
        }
        for (var icon = 1; icon < m_IconCount; icon++)
        {
            var need = 3 - m_InBar[icon];
            var nth = cheapest[icon * 3 + need - 1];
            if (nth != int.MaxValue && Math.Max(nth, need) <= room) return false;
        }
        return true;
    }

    /// <summary>How many taps it takes to reach a tile: the tile and everything still on the
    /// board above it, counted up to <paramref name="cap"/> + 1.</summary>
    private int ConeSize(int tile, int cap)
    {
        m_Stamp++;
        var count = 0;
        var top = 0;
        m_Stack[top++] = tile;
        m_Seen[tile] = m_Stamp;
        while (top > 0)
        {
            var t = m_Stack[--top];
            if (++count > cap) return count;
            foreach (var a in m_AboveOf[t])
            {
                if (IsSet(m_Taken, a) || m_Seen[a] == m_Stamp) continue;
                m_Seen[a] = m_Stamp;
                m_Stack[top++] = a;
            }
        }
        return count;
    }

    private int SureIcon()
    {
        for (var icon = 1; icon < m_IconCount; icon++)
        {
            var left = m_OnBoardOfIcon[icon];
            if (left == 0 || m_FreeOfIcon[icon] != left) continue;
            // The bar must not fill while the first set of them gathers.
            if (m_BarCount + 2 - m_InBar[icon] < MatchBar.Capacity) return icon;
        }
        return 0;
    }
}
