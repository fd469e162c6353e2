/*
 * Checks the events GamePlayManager raises over a level: the order of their handlers, changes to
 * the handler list during a raise, and the state a raise sets when nobody listens. Two further
 * tests cover the unlocking done by Init and the label that follows Pairs. The events are static
 * and are reached by name through reflection, so one theory can serve several of them; a Hook
 * adds, removes and raises, and a Recorder notes who was called. Because static handlers outlive a
 * game, the tests that add some take them off in a finally block.
 */
using System.Reflection;

namespace Threefold.Game.Tests;

public class EventTests
{
    /// <summary>
    /// These names must match the events of GamePlayManager exactly, since Listeners looks up a
    /// field by each of them.
    /// </summary>
    private static readonly string[] LevelEvents = ["onItemSelected", "onLevelComplete", "onLevelFailed", "onReplay", "onOneMoreChance"];

    /// <summary>The main menu: no screen of a level is shown, so few of the game's own handlers listen.</summary>
    private static GameHarness StartOnMenu() =>
        GameHarness.Start(new HarnessOptions { Seed = 7, Preferences = Rig.Prefs() });

    /// <summary>Handlers that write their name into a shared record when called.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Runs inside A's call, which lets a test change the handler list in the middle of a
        /// raise.
        /// </summary>
        public Action? OnA;

        public void A() { Calls.Add("A"); OnA?.Invoke(); }
        public void B() => Calls.Add("B");
        public void C() => Calls.Add("C");
        public void AItem(CellItem _) => A();
        public void BItem(CellItem _) => B();
        public void CItem(CellItem _) => C();
    }

    /// <summary>Adds and removes the recorder's handlers on one of the level events by name, and raises it.</summary>
    private sealed class Hook(GamePlayManager hub, string name, Recorder recorder)
    {
        private readonly EventInfo _event = typeof(GamePlayManager).GetEvent(name)!;
        private readonly CellItem _tile = SceneObject.Create("Payload").AddComponent<CellItem>();

        /// <summary>
        /// Binds to A or to AItem, depending on whether the event passes a tile. Two delegates for
        /// the same method on the same recorder are equal, so Remove finds what an earlier Add put
        /// in although each call builds a new delegate.
        /// </summary>
        private Delegate Handler(string which)
        {
            var withTile = _event.EventHandlerType!.GetMethod("Invoke")!.GetParameters().Length == 1;
            return Delegate.CreateDelegate(_event.EventHandlerType!, recorder, withTile ? which + "Item" : which);
        }

        public void Add(string which) => _event.AddEventHandler(null, Handler(which));
        public void Remove(string which) => _event.RemoveEventHandler(null, Handler(which));

        /// <summary>
        /// An event can be invoked only inside its own class, so the raise goes through the hub's
        /// public methods, which also set the level's state.
        /// </summary>
        public void Raise()
        {
            switch (name)
            {
                case "onItemSelected": hub.RaiseOnItemSelectEvent(_tile); break;
                case "onLevelComplete": hub.RaisLevelCompleteEvent(); break;
                case "onLevelFailed": hub.RaisLevelFailedEvent(); break;
                case "onReplay": hub.RaisOnReplay(); break;
                case "onOneMoreChance": hub.RaisOneMoreChance(); break;
                default: throw new ArgumentException(name);
            }
        }
    }

    /// <summary>
    /// Reads the private static field that holds the event's delegate. It is null when no handler
    /// is left, not an empty list.
    /// </summary>
    private static Delegate? Listeners(string name) =>
        (Delegate?)typeof(GamePlayManager).GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null);

    [Theory]
    [InlineData("onItemSelected")]
    [InlineData("onLevelComplete")]
    [InlineData("onLevelFailed")]
    [InlineData("onReplay")]
    [InlineData("onOneMoreChance")]
    public void Handlers_run_in_the_order_added_and_a_handler_added_twice_runs_twice(string name)
    {
        using var game = StartOnMenu();
        var rec = new Recorder();
        var hook = new Hook(game.Hub(), name, rec);
        try
        {
            hook.Add("B");
            hook.Add("A");
            hook.Add("C");
            hook.Add("A");
            hook.Raise();
            Assert.Equal(new[] { "B", "A", "C", "A" }, rec.Calls);

            rec.Calls.Clear();
            hook.Remove("A");
            hook.Raise();
            // Two A entries were added and one removed. The count and the order of the others are
            // checked, and which of the two A entries went is left open.
            Assert.Equal(1, rec.Calls.Count(c => c == "A"));
            Assert.Equal(new[] { "B", "C" }, rec.Calls.Where(c => c != "A"));

            rec.Calls.Clear();
            hook.Remove("A");
            hook.Remove("A"); // one more than was added: nothing left to take
            hook.Raise();
            Assert.Equal(new[] { "B", "C" }, rec.Calls);
        }
        finally
        {
            foreach (var h in new[] { "A", "B", "C" }) hook.Remove(h);
        }
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("onLevelFailed")]
    [InlineData("onReplay")]
    public void A_raise_under_way_keeps_the_handlers_it_started_with(string name)
    {
        using var game = StartOnMenu();
        var rec = new Recorder();
        var hook = new Hook(game.Hub(), name, rec);
        try
        {
            // A takes B away and adds C while the event is being raised.
            rec.OnA = () =>
            {
                hook.Remove("B");
                hook.Add("C");
            };
            hook.Add("A");
            hook.Add("B");
            hook.Raise();
            // A raise works on the delegate it read at the start, and delegates do not change: B
            // still runs although A has just removed it, and C has to wait for the next raise.
            Assert.Equal(new[] { "A", "B" }, rec.Calls);

            // Without this the next raise would add C a second time, and the finally block takes
            // off only one.
            rec.OnA = null;
            rec.Calls.Clear();
            hook.Raise();
            Assert.Equal(new[] { "A", "C" }, rec.Calls);
        }
        finally
        {
            foreach (var h in new[] { "A", "B", "C" }) hook.Remove(h);
        }
    }

    [Fact]
    public void Each_raise_sets_its_state_even_with_nobody_listening()
    {
        using var game = StartOnMenu();
        // The three managers that always listen are switched off; the menu shows no level screen.
        game.Get<AudioManager>().Enabled = false;
        game.Get<PowerUpManager>().Enabled = false;
        game.Get<RecordsManager>().Enabled = false;
        // Makes sure the lists are really empty; otherwise a listener could be the one that sets
        // the state checked below.
        foreach (var name in LevelEvents) Assert.True(Listeners(name) == null, name + " still has listeners");
        var hub = game.Hub();
        var grid = game.Get<GridManager>();

        // The flag is first put to the opposite value, so only the raise can account for the
        // change.
        hub.MIsLevelComplete = true;
        hub.RaisLevelFailedEvent();
        Assert.False(hub.MIsLevelComplete);

        hub.RaisLevelCompleteEvent();
        Assert.True(hub.MIsLevelComplete);

        hub.Stars = 1;
        hub.RaisOneMoreChance();
        Assert.Equal(3, hub.Stars);

        hub.Stars = 0;
        // A replay loads the layouts of the level now in the data. Tiles are compared layer by
        // layer, and a layer without a grid counts as 0.
        game.Data().GameLevel = 70;
        var shipped = Board.ShippedTiles(70);
        hub.RaisOnReplay();
        Assert.Equal(3, hub.Stars);
        Assert.Equal(4, grid.Grids.Count);
        Assert.Equal(shipped, grid.Grids.Select(g => g?.CountTiles() ?? 0));

        // A second level shows that the layouts are replaced on each replay and not kept from
        // level 70.
        game.Data().GameLevel = 2;
        hub.RaisOnReplay();
        Assert.Equal(Board.ShippedTiles(2), grid.Grids.Select(g => g?.CountTiles() ?? 0));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_step_unlocks_level_one_and_in_development_levels_0_to_64(bool development)
    {
        // Starts from empty preferences, so any level found unlocked was unlocked by the start
        // step.
        var prefs = new MemoryPreferences();
        using var game = GameHarness.Start(new HarnessOptions { Seed = 7, Preferences = prefs });
        game.Frames(2);
        var data = game.Data();
        var levels = Enumerable.Range(0, 100).ToArray();
        Assert.Equal(new[] { 1 }, levels.Where(data.IsLevelUnlocked));

        var hub = game.Hub();
        hub.IsDevelopment = development;
        // Init runs a second time, now with the flag set. It may unlock levels but must not write
        // the preferences out, so the save count stays the same.
        var saves = prefs.SaveCount;
        hub.Init();

        var expected = development ? Enumerable.Range(0, 65).ToArray() : [1];
        Assert.Equal(expected, levels.Where(data.IsLevelUnlocked));
        Assert.Equal(saves, prefs.SaveCount);
    }

    [Fact]
    public void Writing_Pairs_shows_it_on_the_sets_label_at_once_also_when_unchanged()
    {
        using var fx = Rig.Board("########", "####");
        using var game = Rig.Start();
        var label = game.View().pairText!;
        // Eight and four tiles make twelve, which is four sets of three.
        Assert.Equal("4", label.Text);

        game.Hub().Pairs = 9;
        Assert.Equal("9", label.Text);

        // Spoils the label behind the hub's back. A setter that skipped an unchanged value would
        // leave this text standing.
        label.Text = "stale";
        game.Hub().Pairs = 9;
        Assert.Equal("9", label.Text);
    }
}
