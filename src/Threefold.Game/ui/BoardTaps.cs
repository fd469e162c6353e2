using System.Numerics;
using Pavo.GamePlay;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// A tap on a covered tile takes nothing, but the tile says so: it shakes a little and a
/// soft knock sounds. Only while the attempt runs and nothing lies over the board.
/// </summary>
public class BoardTaps : Component, IFrameUpdate
{
    private CellItem? m_pressed;

    public int Blocked { get; private set; }

    void IFrameUpdate.OnFrame()
    {
        var events = Runtime.Input.EventsFor(this);
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == PointerEventKind.Down) m_pressed = CoveredAt(e.Position);
            else if (e.Kind == PointerEventKind.Up)
            {
                var pressed = m_pressed;
                m_pressed = null;
                if (pressed != null && CoveredAt(e.Position) == pressed) Knock(pressed);
            }
        }
    }

    /// <summary>The covered tile that a press here lands on, if it lands on one.</summary>
    private CellItem? CoveredAt(Vector2 canvas)
    {
        var gamePlay = Manager.GamePlayManager;
        if (gamePlay == null || !gamePlay.Attempt.IsRunning || GameClock.TimeScale <= 0) return null;
        // A board built during this frame (Next on the result card) was not there when
        // the press was made.
        var hit = Runtime.Events.HitAt(canvas);
        var tile = hit?.Owner.GetComponentInParent<CellItem>();
        return tile is { IsLocked: true } && gamePlay.MCellItems.Contains(tile) ? tile : null;
    }

    private void Knock(CellItem tile)
    {
        Blocked++;
        tile.GetComponent<TileMotion>()?.Shake();
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.blockedClip);
    }
}
