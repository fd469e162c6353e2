using System.Numerics;
using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>
/// A demo player for trying levels without hands (the desktop's --autoplay): every so often it
/// presses the best free tile through the pointer, as a player would, preferring tiles that
/// join a group already in the bar. It plays sensibly, not perfectly.
/// </summary>
internal sealed class AutoPlayer : Component, IFrameUpdate
{
    public float interval = 0.45f;
    private float m_wait = 1f;
    private Vector2? m_pressAt;

    void IFrameUpdate.OnFrame()
    {
        var input = Runtime.Input;
        if (m_pressAt is { } at)
        {
            input.PointerUp(at);
            m_pressAt = null;
            return;
        }
        m_wait -= GameClock.UnscaledDelta;
        if (m_wait > 0) return;
        m_wait = interval;
        var ui = Manager.UiManager;
        var gamePlay = Manager.GamePlayManager;
        if (ui?.GetView<GamePlayView>() is not { } view || !view.Owner.ActiveInHierarchy || gamePlay == null) return;
        if (ui.GetView<LevelCompleteView>()?.Owner.ActiveSelf == true) return;
        var info = ui.GetView<InfoView>();
        if (info?.Owner.ActiveSelf == true)
        {
            info.OnResumeGame();
            return;
        }
        var tile = Choose(gamePlay, view.resultBar);
        if (tile == null) return;
        var p = Camera.WorldToCanvas(tile.Transform.WorldCenter);
        input.PointerDown(p);
        m_pressAt = p;
    }

    private static CellItem? Choose(GamePlayManager gamePlay, ResultBar? bar)
    {
        CellItem? best = null;
        var bestScore = int.MinValue;
        foreach (var tile in gamePlay.MCellItems)
        {
            if (tile.IsLocked || tile.Button is not { Interactable: true }) continue;
            var score = 0;
            if (bar != null)
                foreach (var inBar in bar.BarItems) if (inBar.CellItemId == tile.CellItemId) score += 10;
            foreach (var other in gamePlay.MCellItems)
                if (other != tile && other.CellItemId == tile.CellItemId && !other.IsLocked) score += 3;
            score += tile.GridLevel;
            if (score > bestScore) { bestScore = score; best = tile; }
        }
        return best;
    }
}
