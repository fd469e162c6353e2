namespace Threefold.Game.Tests;

/// <summary>Small moves and set-ups shared by the screen, clock, gameplay and result tests.</summary>
internal static class ScreenMoves
{
    /// <summary>Preferences of a player who has already confirmed the info screen, so time runs.</summary>
    public static MemoryPreferences InfoSeen(params (string Key, object Value)[] extra)
    {
        var values = new Dictionary<string, object> { [DataManager.KIsInfoApeared] = true };
        foreach (var (key, value) in extra) values[key] = value;
        return new MemoryPreferences(values);
    }

    /// <summary>A game that opens on the level map, as on coming back from a level, for a player
    /// who has seen the info screen and has these preferences too.</summary>
    public static GameHarness StartOnMap(params (string Key, object Value)[] prefs)
    {
        var game = GameHarness.Start(new HarnessOptions
        {
            Preferences = InfoSeen(prefs),
            BeforeStart = () => Globals.backFromGamePlay = true,
        });
        game.Frames(2);
        return game;
    }

    /// <summary>Rows for layer 0 holding <paramref name="tiles"/> free tiles, eight to a row.</summary>
    public static string[] Tiles(int tiles)
    {
        var rows = new List<string>();
        for (var left = tiles; left > 0; left -= 8) rows.Add(new string('#', Math.Min(8, left)).PadRight(8, '.'));
        return rows.ToArray();
    }

    /// <summary>Levels 1..count, level k with 3·k free tiles (or <paramref name="tiles"/> each),
    /// all with the same star times.</summary>
    public static LevelFixture Levels(int count, (int Star1, int Star2, int Star3) times, int? tiles = null)
    {
        var fx = new LevelFixture();
        var entries = new List<(int, int, int, int)>();
        for (var level = 1; level <= count; level++)
        {
            fx.Level(level, Tiles(tiles ?? 3 * level));
            entries.Add((level, times.Star1, times.Star2, times.Star3));
        }
        return fx.Times(entries.ToArray());
    }

    /// <summary>The authored button of that name under a screen (names repeat across screens).</summary>
    public static CustomButton ButtonOn(this GameHarness g, Component screen, string name)
    {
        var buttons = new List<CustomButton>();
        screen.Owner.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.Owner.Name == name);
    }

    public static LevelTimer Timer(this GameHarness g) => g.Get<GamePlayView>().levelTimer!;

    public static bool Shown<T>(this GameHarness g) where T : Component => g.Get<T>().Owner.ActiveInHierarchy;

    /// <summary>Taps <paramref name="count"/> free tiles, never a third of a kind, so nothing clears.</summary>
    public static void FillBar(this GameHarness g, int count)
    {
        for (var n = 0; n < count; n++)
        {
            var bar = g.Bar().BarItems;
            var tile = g.FreeTiles().FirstOrDefault(t => bar.Count(b => b.CellItemId == t.CellItemId) < 2);
            Assert.True(tile != null, $"the board offers no tile for bar slot {n + 1}");
            g.Tap(tile!);
            // Let it land: a tile in flight still lies over its neighbours.
            g.Advance(ResultBar.FlightTime + 0.05);
        }
    }

    /// <summary>Ends the level as the game does: the event first, then the result screen.</summary>
    public static void EndLevel(this GameHarness g, bool completed, int stars)
    {
        var hub = g.Hub();
        hub.Stars = stars;
        if (completed) hub.RaisLevelCompleteEvent();
        else hub.RaisLevelFailedEvent();
        g.Result().Show();
    }
}
