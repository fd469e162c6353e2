using System.Numerics;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.GamePlay;

/// <summary>
/// The seven-slot bar on screen. It shows the model's bar: equal tiles stand together; a third
/// equal tile takes the set out of the bar list at once, and the set vanishes with its effect a
/// moment after the tile lands. The model decides the ending at the bar's steps: seven tiles in
/// the bar at a landing lose the level, and the removal of the last set wins it.
/// </summary>
public class ResultBar : Component, IFrameUpdate
{
    public const int Capacity = Rules.MatchBar.Capacity;
    public const float FlightTime = 0.15f;
    public const float RemovalDelay = 0.3f;
    public const float WinDelay = 0.5f;

    public ParticleEffect? particleSystem;
    public Transform[] positions = [];

    private HorizontalLayout? m_layoutGroup;
    private List<CellItem> m_currentItems = new();
    private List<CellItem> m_barItems = new();
    private int m_MathcCountr;

    /// <summary>A completed set waits for the landing of the tile that completed it.</summary>
    public bool IsMatched => m_flights.Exists(static f => f.CompletesSet);

    // Work under way for the current attempt, on the attempt's clock: it waits while the attempt
    // waits, and a replay cancels all of it, so nothing of an earlier attempt touches the new one.
    private readonly List<Flight> m_flights = new();
    private readonly List<DelayedCall> m_scheduled = new();
    private readonly List<CellItem> m_refused = new();

    /// <summary>A tile on its way into the bar. Its place in the row is held by an empty object
    /// of its size, so the tiles around it make room at once and the flight aims at the spot the
    /// tile will take, however many other tiles are still in the air.</summary>
    private sealed class Flight
    {
        public CellItem Item = null!;
        public SceneObject Place = null!;
        public Vector2 From;
        public Vector2 FromScale = Vector2.One;
        public double Start;
        public bool CompletesSet;
        public List<CellItem>? Set;
        public int[]? SetTiles;
        public DelayedCall? Arrival;
    }

    public int MatchCount => m_MathcCountr;
    public IReadOnlyList<CellItem> BarItems => m_currentItems;
    public IReadOnlyList<CellItem> PendingItems => m_barItems;
    public bool IsFlying(CellItem item) => FlightOf(item) != null;

    /// <summary>The row the tiles stand in.</summary>
    private SceneObject Row => m_layoutGroup?.Owner ?? Owner;

    private static Attempt? CurrentAttempt => Manager.GamePlayManager?.Attempt;

    protected override void OnEnabled()
    {
        m_layoutGroup = GetComponent<HorizontalLayout>();
        m_currentItems = new List<CellItem>();
        m_barItems = new List<CellItem>();
        GamePlayManager.onReplay += GamePlayManager_OnReplay;
    }

    protected override void OnDisabled() => GamePlayManager.onReplay -= GamePlayManager_OnReplay;

    public int GetBarLength() => m_currentItems.Count;

    /// <summary>Shows what the model made of the tile's selection (the presenter's call): its
    /// place in the bar, the set it completed, or a refusal by a full bar.</summary>
    public void ShowTaken(PlayPresenter presenter, CellItem item, Rules.TapResult result)
    {
        if (!result.Taken)
        {
            m_refused.Add(item);
            return;
        }
        presenter.FillBar(m_currentItems);
        var completed = result.Set;
        List<CellItem>? set = null;
        if (completed != null)
        {
            set = new List<CellItem>(3);
            foreach (var t in completed) set.Add(presenter.TileView(t));
            presenter.FillWaiting(m_barItems);
        }

        var flight = new Flight
        {
            Item = item,
            From = item.Transform.WorldPosition,
            FromScale = item.Transform.LocalScale,
            Start = CurrentAttempt?.Now ?? 0,
            CompletesSet = set != null,
            Set = set,
            SetTiles = completed,
        };
        flight.Place = MakePlace(item, RowIndexFor(item, flight.Set));
        m_flights.Add(flight);
        flight.Arrival = Schedule(FlightTime, () => Arrive(flight));
    }

    /// <summary>The empty object that holds a flying tile's place in the row.</summary>
    private SceneObject MakePlace(CellItem item, int rowIndex)
    {
        var place = SceneObject.Create("Incoming", Row);
        var from = item.Transform;
        var t = place.Transform;
        t.AnchorMin = from.AnchorMin;
        t.AnchorMax = from.AnchorMax;
        t.Pivot = from.Pivot;
        t.SizeDelta = from.SizeDelta;
        place.SetSiblingIndex(rowIndex);
        m_layoutGroup?.Arrange();
        return place;
    }

    /// <summary>Moves the flying tiles along, on the attempt's clock, towards their places.</summary>
    void IFrameUpdate.OnFrame()
    {
        if (m_flights.Count == 0) return;
        var now = CurrentAttempt?.Now ?? 0;
        foreach (var f in m_flights)
        {
            if (!f.Item.IsAlive) continue;
            var k = Math.Clamp((float)((now - f.Start) / FlightTime), 0f, 1f);
            f.Item.Transform.WorldPosition = Vector2.Lerp(f.From, f.Place.Transform.WorldPosition, k);
            // A tile from a board scaled to fit takes the bar's size on the way.
            f.Item.Transform.LocalScale = Vector2.Lerp(f.FromScale, Vector2.One, k);
        }
    }

    private void Arrive(Flight flight)
    {
        m_flights.Remove(flight);
        var item = flight.Item;
        var rowIndex = flight.Place.SiblingIndex;
        SceneObject.Destroy(flight.Place);
        if (!item.IsAlive)
        {
            m_layoutGroup?.Arrange();
            return;
        }
        item.Owner.SetParent(Row, keepWorldPosition: false);
        item.Transform.LocalScale = Vector2.One;
        item.Owner.SetSiblingIndex(rowIndex);
        m_layoutGroup?.Arrange();
        if (flight.CompletesSet)
        {
            if (particleSystem != null)
            {
                // The middle one of the three as they stand in the bar (the set's second tile,
                // whichever way round it is kept).
                var middle = flight.Set![1];
                particleSystem.Transform.WorldPosition = (middle.IsAlive ? middle : item).Transform.WorldPosition;
                particleSystem.Play();
            }
            var set = flight.Set!;
            var tiles = flight.SetTiles!;
            Schedule(RemovalDelay, () => RemoveMatchedPattern(set, tiles));
        }
        // The model decides whether this landing, in a full bar, loses the level.
        if (Manager.GamePlayManager!.Play?.Land() == Rules.PlayOutcome.Lost) LevelComplete(false);
    }

    /// <summary>The removal step: the set leaves the screen, and the model takes it off the undo
    /// list and says whether that cleared the board.</summary>
    private void RemoveMatchedPattern(List<CellItem> set, int[] tiles)
    {
        var gamePlay = Manager.GamePlayManager!;
        var play = gamePlay.Play!;
        var outcome = play.RemoveSet(tiles);
        m_MathcCountr = play.Cleared;
        gamePlay.Presenter.FillWaiting(m_barItems);
        foreach (var tile in set)
        {
            if (!tile.IsAlive) continue;
            var itemId = tile.CellItemId;
            SceneObject.Destroy(tile.Owner);
            Manager.AudioManager?.PlayTileItemAudio(itemId);
        }
        if (outcome == Rules.PlayOutcome.Won)
        {
            gamePlay.BoardCleared();
            Schedule(WinDelay, () => LevelComplete(true));
        }
        m_layoutGroup?.Arrange();
        gamePlay.Pairs = play.SetsLeft;
    }

    private void LevelComplete(bool state)
    {
        // One ending per attempt: later landings of a lost bar, or a set that lands after the
        // time ran out, change nothing.
        Manager.GamePlayManager!.EndAttempt(state ? AttemptEnd.Won : AttemptEnd.BarFull);
    }

    private void GamePlayManager_OnReplay()
    {
        m_MathcCountr = 0;
        ClearBar();
    }

    /// <summary>The old attempt's tiles leave the screen (the new board has its own model, and
    /// with it an empty undo list).</summary>
    private void ClearBar()
    {
        CancelPending();
        Discard(m_currentItems);
        // Sets waiting for removal and tiles a full bar refused would otherwise linger on
        // screen: their removal was cancelled with the rest of the old attempt.
        Discard(m_barItems);
        Discard(m_refused);
    }

    private static void Discard(List<CellItem> tiles)
    {
        foreach (var item in tiles)
            if (item.IsAlive) SceneObject.Destroy(item.Owner);
        tiles.Clear();
    }

    private void CancelPending()
    {
        foreach (var f in m_flights)
        {
            f.Arrival?.Cancel();
            SceneObject.Destroy(f.Place);
        }
        m_flights.Clear();
        foreach (var call in m_scheduled) call.Cancel();
        m_scheduled.Clear();
    }

    /// <summary>Stands the model's bar in the row at once, each tile landed (the presenter's
    /// call, when a recorded play is taken again): no flights, and sets cleared meanwhile gone.</summary>
    public void ShowStanding(PlayPresenter presenter)
    {
        presenter.FillBar(m_currentItems);
        presenter.FillWaiting(m_barItems);
        m_MathcCountr = presenter.Play?.Cleared ?? 0;
        foreach (var item in m_currentItems)
        {
            item.Owner.SetParent(Row, keepWorldPosition: false);
            item.Transform.LocalScale = Vector2.One;
            item.Owner.SetSiblingIndex(Row.Children.Count - 1);
        }
        m_layoutGroup?.Arrange();
    }

    /// <summary>The model took the tile back (the presenter's call): it leaves the bar, and one
    /// still in flight stops where it is; the board takes it back.</summary>
    public void ShowUndone(PlayPresenter presenter, CellItem item)
    {
        m_refused.Remove(item);
        if (m_currentItems.Count < 1) return;
        var flight = FlightOf(item);
        if (flight != null)
        {
            flight.Arrival?.Cancel();
            SceneObject.Destroy(flight.Place);
            m_flights.Remove(flight);
        }
        presenter.FillBar(m_currentItems);
    }

    private Flight? FlightOf(CellItem item)
    {
        foreach (var f in m_flights) if (f.Item == item) return f;
        return null;
    }

    private DelayedCall Schedule(float delay, Action action)
    {
        m_scheduled.RemoveAll(static c => !c.IsPending);
        var call = Manager.GamePlayManager!.Attempt.After(delay, action);
        m_scheduled.Add(call);
        return call;
    }

    /// <summary>The object holding a tile's place in the row: the tile once it has landed, its
    /// placeholder while it flies; null for a tile that has no place there.</summary>
    private SceneObject? PlaceOf(CellItem tile)
    {
        if (tile.Owner.Parent == Row) return tile.Owner;
        return FlightOf(tile)?.Place;
    }

    /// <summary>
    /// Where a new tile's place goes in the row: right after the bar-list tile before it (or
    /// before the one after it), and a set's last tile right after its two mates, so the row keeps
    /// the bar list's order while a completed set waits where it was made.
    /// </summary>
    private int RowIndexFor(CellItem item, List<CellItem>? set)
    {
        if (set != null)
        {
            var last = -1;
            foreach (var mate in set)
                if (mate != item && PlaceOf(mate) is { } p) last = Math.Max(last, p.SiblingIndex);
            return last >= 0 ? last + 1 : Row.Children.Count;
        }
        var b = m_currentItems.IndexOf(item);
        for (var k = b - 1; k >= 0; k--)
            if (PlaceOf(m_currentItems[k]) is { } p) return p.SiblingIndex + 1;
        for (var k = b + 1; k < m_currentItems.Count; k++)
            if (PlaceOf(m_currentItems[k]) is { } p) return p.SiblingIndex;
        return Row.Children.Count;
    }
}
