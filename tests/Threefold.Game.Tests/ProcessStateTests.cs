using System.Reflection;

namespace Threefold.Game.Tests;

/// <summary>The game's process-wide state (the registry, the static events, Globals, the queue's
/// instance) is what a fresh process has whenever a game starts and after it ends.</summary>
public class ProcessStateTests
{
    /// <summary>Measurements of the process, not state of a game: kept on purpose.</summary>
    private static readonly string[] ProcessWide = ["SoundBank.<SynthesisTime>k__BackingField"];

    /// <summary>Every static field of the game that can change and holds anything but the value
    /// a fresh process starts with.</summary>
    private static List<string> Dirty()
    {
        var dirty = new List<string>();
        foreach (var type in typeof(GamePlayManager).Assembly.GetTypes())
        {
            // The compiler's caches of lambdas are no state of the game.
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var name = type.Name + "." + f.Name;
                if (f.IsLiteral || f.IsInitOnly || ProcessWide.Contains(name)) continue;
                var fresh = f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null;
                if (!Equals(f.GetValue(null), fresh)) dirty.Add(name);
            }
        }
        return dirty;
    }

    [Fact]
    public void Every_static_of_the_game_is_fresh_before_a_game_is_built_and_after_it_ends()
    {
        using (var fx = ScreenMoves.Levels(1, (120, 90, 60), tiles: 3))
        using (var game = GameHarness.Start(new HarnessOptions { Level = 1, Preferences = ScreenMoves.InfoSeen() }))
        {
            Assert.True(game.PlayToEnd());
            Typed();
            Globals.backFromGamePlay = true;
            Assert.Contains("Globals.seconds", Dirty());
            Assert.Contains("GamePlayManager.onReplay", Dirty());
            Assert.Contains("Manager.s_managers", Dirty());
        }
        Assert.Equal([], Dirty());

        // A game left running holds its state until the next one starts.
        var left = GameHarness.Start();
        Globals.seconds = 12;
        List<string>? atStart = null;
        using var next = GameHarness.Start(new HarnessOptions { BeforeStart = () => atStart = Dirty() });
        // Only the bootstrap's note of the game that now runs.
        Assert.Equal(["GameBootstrap.s_running"], atStart);
        left.Dispose();
        Assert.NotEmpty(Dirty());
    }

    [Fact]
    public void A_game_started_while_another_runs_ends_that_one_first()
    {
        var first = GameHarness.Start();
        var oldManagers = first.FindAll<Manager>();
        using var second = GameHarness.Start();

        Assert.All(oldManagers, m => Assert.False(m.IsAlive));
        Assert.Equal(second.FindAll<Manager>().OrderBy(m => m.GetType().Name), Manager.Managers.Values.OrderBy(m => m.GetType().Name));
        Assert.Same(second.Runtime, Runtime.Current);
        Assert.Empty(second.Errors);
    }

    private static void Typed() =>
        _ = (Manager.UiManager, Manager.GamePlayManager, Manager.DataManager, Manager.GridManager, Manager.AudioManager, Manager.AdManager);
}
