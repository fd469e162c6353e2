using Pavo.Managers;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.GamePlay;

/// <summary>
/// The seven-slot bar. Equal tiles stand together; a third equal tile takes the set out of the
/// bar list at once, and the set vanishes with its effect a moment after the tile lands. Seven
/// tiles in the bar at a landing lose the level; clearing every tile of the board wins it.
/// </summary>
public class ResultBar : Component
{
    public const int Capacity = 7;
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

    // Work in flight for the current attempt. A replay cancels all of it, so nothing scheduled
    // for an earlier attempt can touch the new one.
    private readonly List<Flight> m_flights = new();
    private readonly List<DelayedCall> m_scheduled = new();
    private readonly List<CellItem> m_refused = new();

    private sealed class Flight
    {
        public CellItem Item = null!;
        public int Index;
        public bool CompletesSet;
        public List<CellItem>? Set;
        public TweenHandle? Tween;
        public DelayedCall? Arrival;
    }

    public int MatchCount => m_MathcCountr;
    public IReadOnlyList<CellItem> BarItems => m_currentItems;
    public IReadOnlyList<CellItem> PendingItems => m_barItems;
    public bool IsFlying(CellItem item) => FlightOf(item) != null;

    /// <summary>True while the tile belongs to a completed set that waits for its removal.</summary>
    public bool IsPendingRemoval(CellItem item) => m_barItems.Contains(item);

    protected override void OnEnabled()
    {
        m_layoutGroup = GetComponent<HorizontalLayout>();
        m_currentItems = new List<CellItem>();
        m_barItems = new List<CellItem>();
        GamePlayManager.onItemSelected += GamePlayView_OnItemSelected;
        GamePlayManager.onReplay += GamePlayManager_OnReplay;
        PowerUpManager.onUndoItem += PowerUpManagerOnOnUndoItem;
    }

    protected override void OnDisabled()
    {
        GamePlayManager.onItemSelected -= GamePlayView_OnItemSelected;
        GamePlayManager.onReplay -= GamePlayManager_OnReplay;
        PowerUpManager.onUndoItem -= PowerUpManagerOnOnUndoItem;
    }

    public int GetBarLength() => m_currentItems.Count;

    private void GamePlayView_OnItemSelected(CellItem item)
    {
        UpdateBar(item);
        Manager.GamePlayManager?.MCellItems.Remove(item);
    }

    public void UpdateBar(CellItem item)
    {
        var id = item.CellItemId;
        var n = m_currentItems.Count;
        var index = n;
        for (var i = 0; i <= n - 2; i++)
        {
            if (m_currentItems[i].CellItemId != id) continue;
            index = m_currentItems[i + 1].CellItemId == id ? i + 2 : i + 1;
            break;
        }
        SetItemInBar(item, index);
    }

    private void SetItemInBar(CellItem item, int siblingIndex)
    {
        if (m_currentItems.Count >= Capacity)
        {
            m_refused.Add(item);
            return;
        }
        m_currentItems.Insert(siblingIndex, item);
        List<CellItem>? set = null;
        if (m_currentItems.Count >= 3) set = Check3Matched(item.CellItemId);

        var completes = set != null && set.Contains(item);
        var flight = new Flight { Item = item, Index = siblingIndex, CompletesSet = completes, Set = completes ? set : null };
        var slot = VisualIndexFor(item, flight.Set, siblingIndex);
        var target = positions.Length == 0 ? item.Transform.WorldPosition
            : positions[Math.Min(slot, positions.Length - 1)].WorldPosition;
        flight.Tween = Tween.Move(item.Owner, target, FlightTime);
        flight.Arrival = Schedule(FlightTime, () => Arrive(flight));
        m_flights.Add(flight);
    }

    /// <summary>Takes out the first run of three tiles of <paramref name="cellId"/>, if any.</summary>
    private List<CellItem>? Check3Matched(int cellId)
    {
        for (var i = 0; i < m_currentItems.Count - 2; i++)
        {
            if (m_currentItems[i].CellItemId != cellId || m_currentItems[i + 1].CellItemId != cellId || m_currentItems[i + 2].CellItemId != cellId)
                continue;
            var set = new List<CellItem> { m_currentItems[i + 2], m_currentItems[i + 1], m_currentItems[i] };
            m_currentItems.RemoveRange(i, 3);
            m_barItems.AddRange(set);
            return set;
        }
        return null;
    }

    private void Arrive(Flight flight)
    {
        m_flights.Remove(flight);
        var item = flight.Item;
        if (!item.IsAlive) return;
        if (m_layoutGroup != null)
        {
            item.Owner.SetParent(m_layoutGroup.Owner, keepWorldPosition: false);
            item.Owner.SetSiblingIndex(VisualIndexFor(item, flight.Set, flight.Index));
        }
        if (flight.CompletesSet)
        {
            if (particleSystem != null && positions.Length > 0)
            {
                // The middle of the three tiles as they stand in the bar.
                var middle = Math.Clamp(item.Owner.SiblingIndex - 1, 0, positions.Length - 1);
                particleSystem.Transform.WorldPosition = positions[middle].WorldPosition;
                particleSystem.Play();
            }
            var set = flight.Set!;
            Schedule(RemovalDelay, () => RemoveMatchedPattern(set));
        }
        if (m_currentItems.Count >= Capacity) LevelComplete(false);
    }

    private void RemoveMatchedPattern(List<CellItem> set)
    {
        var powerUps = Manager.GetManager<PowerUpManager>();
        var gamePlay = Manager.GamePlayManager!;
        foreach (var tile in set)
        {
            m_barItems.Remove(tile);
            if (!tile.IsAlive) continue;
            var itemId = tile.CellItemId;
            SceneObject.Destroy(tile.Owner);
            powerUps?.RemoveItemFromUndoList(tile);
            m_MathcCountr++;
            if (m_MathcCountr == gamePlay.MTiles) Schedule(WinDelay, () => LevelComplete(true));
            Manager.AudioManager?.PlayTileItemAudio(itemId);
        }
        gamePlay.Pairs--;
    }

    private void LevelComplete(bool state)
    {
        // One ending per attempt: later landings of a lost bar, or a set that lands after the
        // time ran out, change nothing.
        var gamePlay = Manager.GamePlayManager!;
        if (gamePlay.IsLevelOver) return;
        if (state) gamePlay.RaisLevelCompleteEvent();
        else gamePlay.RaisLevelFailedEvent();
        Manager.UiManager?.GetView<LevelCompleteView>()?.Show();
    }

    private void GamePlayManager_OnReplay()
    {
        m_MathcCountr = 0;
        ClearBar();
    }

    private void ClearBar()
    {
        CancelPending();
        var powerUps = Manager.GetManager<PowerUpManager>();
        foreach (var item in m_currentItems)
        {
            if (!item.IsAlive) continue;
            SceneObject.Destroy(item.Owner);
            powerUps?.RemoveItemFromUndoList(item);
        }
        // Sets waiting for removal and tiles a full bar refused would otherwise linger on
        // screen: their removal was cancelled with the rest of the old attempt.
        foreach (var item in m_barItems)
        {
            if (!item.IsAlive) continue;
            SceneObject.Destroy(item.Owner);
            powerUps?.RemoveItemFromUndoList(item);
        }
        foreach (var item in m_refused)
        {
            if (!item.IsAlive) continue;
            SceneObject.Destroy(item.Owner);
            powerUps?.RemoveItemFromUndoList(item);
        }
        m_refused.Clear();
        m_currentItems.Clear();
        m_barItems.Clear();
    }

    private void CancelPending()
    {
        foreach (var f in m_flights)
        {
            f.Tween?.Kill();
            f.Arrival?.Cancel();
        }
        m_flights.Clear();
        foreach (var call in m_scheduled) call.Cancel();
        m_scheduled.Clear();
    }

    private void PowerUpManagerOnOnUndoItem(CellItem item)
    {
        m_refused.Remove(item);
        if (m_currentItems.Count < 1) return;
        // A tile still in flight stops where it is; the board takes it back.
        var flight = FlightOf(item);
        if (flight != null)
        {
            flight.Tween?.Kill();
            flight.Arrival?.Cancel();
            m_flights.Remove(flight);
        }
        m_currentItems.Remove(item);
        m_barItems.Remove(item);
        Manager.GamePlayManager?.MCellItems.Add(item);
    }

    private Flight? FlightOf(CellItem item)
    {
        foreach (var f in m_flights) if (f.Item == item) return f;
        return null;
    }

    private DelayedCall Schedule(float delay, Action action)
    {
        m_scheduled.RemoveAll(static c => !c.IsPending);
        var call = Tween.Delay(delay, action, this);
        m_scheduled.Add(call);
        return call;
    }

    /// <summary>
    /// Where a tile stands among the tiles shown in the bar: right after the bar-list tile before
    /// it (or before the one after it), and a set's last tile right after its two mates, so the
    /// bar on screen keeps the bar list's order while a completed set waits where it was made.
    /// </summary>
    private int VisualIndexFor(CellItem item, List<CellItem>? set, int fallback)
    {
        if (m_layoutGroup == null) return fallback;
        var children = m_layoutGroup.Owner.Children;
        var others = children.Count;
        foreach (var child in children) if (child == item.Owner) others--;
        if (set != null)
        {
            var last = -1;
            foreach (var mate in set)
                if (mate != item) last = Math.Max(last, IndexOfChild(children, mate, item));
            return last >= 0 ? last + 1 : Math.Min(fallback, others);
        }
        var b = m_currentItems.IndexOf(item);
        if (b < 0) return Math.Min(fallback, others);
        for (var k = b - 1; k >= 0; k--)
        {
            var pos = IndexOfChild(children, m_currentItems[k], item);
            if (pos >= 0) return pos + 1;
        }
        for (var k = b + 1; k < m_currentItems.Count; k++)
        {
            var pos = IndexOfChild(children, m_currentItems[k], item);
            if (pos >= 0) return pos;
        }
        return others;
    }

    /// <summary>Sibling position of a tile among the layout's children, not counting
    /// <paramref name="exclude"/> (the tile being placed), or −1.</summary>
    private static int IndexOfChild(IReadOnlyList<SceneObject> children, CellItem tile, CellItem exclude)
    {
        var pos = 0;
        foreach (var child in children)
        {
            if (child == exclude.Owner) continue;
            if (child == tile.Owner) return pos;
            pos++;
        }
        return -1;
    }
}
