namespace Pavo.Rules;

/// <summary>
/// Plays the tap that looks best right now, with no lookahead: one that completes a set, else
/// one that pairs with a tile in the bar, else one of the icon most common among the free
/// tiles (by <see cref="GreedyRule.FreesMost"/>, the one that uncovers the most); ties go to the tap that uncovers the most, then to the earliest tile. It never
/// chooses a tap that fills the bar while another is left.
/// </summary>
public static class GreedyPlayer
{
    /// <summary>Plays the state to its end; true when the level was won.</summary>
    public static bool Play(PlayState state, List<int>? taps = null, GreedyRule rule = GreedyRule.MostFreeCopies)
    {
        var free = new List<int>();
        while (state.Outcome == PlayOutcome.Playing)
        {
            var t = BestTap(state, free, rule);
            if (t < 0) return false;
            taps?.Add(t);
            state.Tap(t);
        }
        return state.Outcome == PlayOutcome.Won;
    }

    /// <summary>The tile the greedy player takes next, or −1 when none is free.</summary>
    public static int BestTap(PlayState state, List<int> scratch, GreedyRule rule = GreedyRule.MostFreeCopies)
    {
        state.FreeTiles(scratch);
        if (scratch.Count == 0) return -1;
        var inBar = new Dictionary<int, int>();
        foreach (var t in state.BarTiles) inBar[state.Icon(t)] = inBar.GetValueOrDefault(state.Icon(t)) + 1;
        var freeOfIcon = new Dictionary<int, int>();
        foreach (var t in scratch) freeOfIcon[state.Icon(t)] = freeOfIcon.GetValueOrDefault(state.Icon(t)) + 1;

        var best = -1;
        long bestScore = long.MinValue;
        var barCount = state.BarTiles.Count;
        foreach (var t in scratch)
        {
            var icon = state.Icon(t);
            var have = inBar.GetValueOrDefault(icon);
            var fills = have < 2 && barCount + 1 >= MatchBar.Capacity;
            var frees = 0;
            foreach (var u in state.Shape.Below(t))
            {
                if (!state.IsOnBoard(u)) continue;
                var covers = 0;
                foreach (var a in state.Shape.Above(u)) if (state.IsOnBoard(a)) covers++;
                if (covers == 1) frees++;
            }
            long score = have == 2 ? 3_000_000 : have == 1 ? 2_000_000
                : rule == GreedyRule.FreesMost ? 1_000_000 : 1_000_000 + freeOfIcon[icon] * 10_000;
            if (fills) score -= 10_000_000;
            score += frees * 100;
            if (score > bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        return best;
    }
}
