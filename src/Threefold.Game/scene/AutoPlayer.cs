using System.Numerics;
using Pavo.Managers;
using Pavo.Rules;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>
/// A demo player for trying levels without hands (the desktop's --autoplay): every so often it
/// presses, through the pointer as a player would, the tile the greedy player would take. It
/// plays sensibly, not perfectly.
/// </summary>
internal sealed class AutoPlayer : Component, IFrameUpdate
{
    public float interval = 0.45f;
    private float m_wait = 1f;
    private Vector2? m_pressAt;
    private readonly List<int> m_free = new();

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
        if (gamePlay.Play is not { } play) return;
        var t = GreedyPlayer.BestTap(play, m_free);
        if (t < 0) return;
        var p = Camera.WorldToCanvas(gamePlay.TileView(t).Transform.WorldCenter);
        input.PointerDown(p);
        m_pressAt = p;
    }
}
