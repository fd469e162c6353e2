using System.Numerics;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// Fits each level's board into the room between the top bar and the match bar: the board's
/// root is scaled (up for a small level, down for one that would not fit) and centred there.
/// Inside the board nothing changes: cells, layers and slots keep their places and sizes.
/// </summary>
public class BoardFit : Component
{
    // The room for the board, canvas units from the top-left corner.
    public float left = 30, right = 1050, top = 270, bottom = 1400;
    /// <summary>A small level grows this much when it has the room, so its tiles stay tile-sized.</summary>
    public float maxScale = 1.5f;
    /// <summary>The tiles' sides and shadows hang below their squares.</summary>
    public float below = 10;

    public float Scale { get; private set; } = 1;

    protected override void OnEnabled()
    {
        GamePlayManager.onReplay += Fit;
        Fit();
    }

    protected override void OnDisabled() => GamePlayManager.onReplay -= Fit;

    /// <summary>Fits the board as it was built: the tiles it started with, wherever they are now.</summary>
    public void Fit()
    {
        var gamePlay = Manager.GamePlayManager;
        if (gamePlay == null) return;
        Transform.LocalScale = Vector2.One;
        Transform.AnchoredPosition = Vector2.Zero;
        // The slots are laid out at the end of a frame; a board built just now is measured
        // where they are going to be.
        if (Manager.GridManager is { } grid)
            foreach (var layout in grid.layouts) layout.Arrange();
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var tile in gamePlay.MCellItems)
        {
            if (!tile.IsAlive || !tile.Owner.ActiveInHierarchy) continue;
            var (min, size) = tile.Transform.WorldRect;
            var a = Camera.WorldToCanvas(min);
            var b = Camera.WorldToCanvas(min + size);
            lo = Vector2.Min(lo, Vector2.Min(a, b));
            hi = Vector2.Max(hi, Vector2.Max(a, b));
        }
        if (lo.X > hi.X) return;
        lo.Y -= below;
        // Canvas y grows upward here; the room is given from the top.
        var roomW = right - left;
        var roomH = bottom - top;
        var fits = Math.Min(roomW / (hi.X - lo.X), roomH / (hi.Y - lo.Y));
        // Whole and half steps keep every edge of every tile on the quarter pixels the
        // renderer's prepared pictures are made for; only a board too big for the room takes
        // whatever scale fits.
        var s = fits >= maxScale ? maxScale : fits >= 1 ? 1 : fits;
        var pivot = Camera.WorldToCanvas(Transform.WorldPosition);
        var boardCentre = (lo + hi) / 2;
        var roomCentre = new Vector2((left + right) / 2, Camera.ReferenceHeight - (top + bottom) / 2);
        Scale = s;
        Transform.LocalScale = new Vector2(s, s);
        var offset = roomCentre - (pivot + (boardCentre - pivot) * s);
        Transform.AnchoredPosition = new Vector2(MathF.Round(offset.X * 2) / 2, MathF.Round(offset.Y * 2) / 2);
    }
}
