/*
 * Checks the static manager registry against a running game: which instance a lookup returns when
 * a second manager of a class appears, when the scene is reloaded and when a subclass joins. Each
 * test starts a game on the menu, disturbs the scene and then compares three views of the same
 * managers: the registry, the typed accessors and the scene itself. The two helper tables share
 * their order for the accessors' six managers, and the reload test depends on that when it
 * compares them by index.
 */
namespace Threefold.Game.Tests;

/// <summary>An audio manager of our own kind, to see where the registry files a subclass.</summary>
public sealed class SubAudio : AudioManager { }

public class RegistryTests
{
    /// <summary>
    /// Compared with the whole logged text, so any change to the message's wording breaks the test.
    /// </summary>
    private const string DuplicateError = "Duplicate Managers Found. Make sure to not duplicate two managers";

    private static GameHarness StartOnMenu() =>
        GameHarness.Start(new HarnessOptions { Seed = 7, Preferences = Rig.Prefs() });

    /// <summary>Every manager of the scene, as the registry and the scene each see it.</summary>
    private static (Type Type, Manager? Registered, Manager InScene)[] Managers(GameHarness game) =>
    [
        (typeof(UiManager), Manager.GetManager<UiManager>(), game.Get<UiManager>()),
        (typeof(GamePlayManager), Manager.GetManager<GamePlayManager>(), game.Get<GamePlayManager>()),
        (typeof(DataManager), Manager.GetManager<DataManager>(), game.Get<DataManager>()),
        (typeof(GridManager), Manager.GetManager<GridManager>(), game.Get<GridManager>()),
        (typeof(AudioManager), Manager.GetManager<AudioManager>(), game.Get<AudioManager>()),
        (typeof(AdManager), Manager.GetManager<AdManager>(), game.Get<AdManager>()),
        (typeof(PowerUpManager), Manager.GetManager<PowerUpManager>(), game.Get<PowerUpManager>()),
        (typeof(GeneralPopupManager), Manager.GetManager<GeneralPopupManager>(), game.Get<GeneralPopupManager>()),
    ];

    /// <summary>The six managers with a typed accessor, read through it.</summary>
    private static Manager?[] Typed() =>
    [
        Manager.UiManager, Manager.GamePlayManager, Manager.DataManager,
        Manager.GridManager, Manager.AudioManager, Manager.AdManager,
    ];

    /// <summary>
    /// Each row is a class whose instance is already in the scene, so the one built in the test is
    /// the duplicate.
    /// </summary>
    [Theory]
    [InlineData(typeof(DataManager))]
    [InlineData(typeof(GridManager))]
    [InlineData(typeof(AudioManager))]
    [InlineData(typeof(PowerUpManager))]
    [InlineData(typeof(GeneralPopupManager))]
    public void A_second_manager_of_a_class_logs_one_error_and_lookups_keep_the_first(Type type)
    {
        using var game = StartOnMenu();
        // Read before the duplicate exists; taken later, it could not show whether the entry had
        // been replaced.
        var first = Manager.Managers[type];
        var typedBefore = Typed();

        // The type is known only at run time, so the instance is made by reflection and handed to
        // AddComponent instead of using the generic form.
        var second = (Manager)SceneObject.Create("Second" + type.Name).AddComponent((Component)Activator.CreateInstance(type)!);
        game.Frames(2);

        // Comparing the full list proves one error and no more, even after the two frames have
        // run.
        Assert.Equal(new[] { DuplicateError }, game.Errors);
        Assert.Same(first, Manager.Managers[type]);
        Assert.Equal(typedBefore, Typed());
        // The newcomer is left alone in the scene: reachable by its own reference only.
        Assert.True(second.IsAlive);
        Assert.DoesNotContain(second, Manager.Managers.Values);
    }

    [Fact]
    public void After_a_reload_every_lookup_returns_the_new_managers()
    {
        using var game = StartOnMenu();
        var before = Managers(game);
        // Registry and scene must agree before the reload, or the comparison afterwards would
        // prove nothing.
        foreach (var (type, registered, inScene) in before) Assert.True(ReferenceEquals(registered, inScene), type.Name);
        var typedBefore = Typed(); // fills the accessors' caches with the managers about to go
        Assert.DoesNotContain(null, typedBefore);

        game.Reload();

        var after = Managers(game);
        for (var i = 0; i < after.Length; i++)
        {
            var (type, registered, inScene) = after[i];
            // Both tables come from the same helper, so index i is the same manager class before
            // and after.
            Assert.False(before[i].InScene.IsAlive, type.Name + " of the old scene is still alive");
            Assert.True(ReferenceEquals(registered, inScene), type.Name + " is not the new scene's");
        }
        var typedAfter = Typed();
        for (var i = 0; i < typedAfter.Length; i++)
        {
            Assert.NotNull(typedAfter[i]);
            Assert.True(typedAfter[i]!.IsAlive, typedAfter[i]!.GetType().Name + " accessor returns a destroyed manager");
            // Works because the first six rows of Managers() follow the order of Typed(); a
            // manager inserted in only one of them would compare different classes.
            Assert.Same(after[i].InScene, typedAfter[i]);
        }

        // A cache set by hand to a destroyed manager is not returned either.
        Manager.DataManager = (DataManager)before[2].InScene;
        // Indexes 2 and 3 are the DataManager and GridManager rows of Managers(); reordering that
        // table makes these casts throw.
        Manager.GridManager = (GridManager)before[3].InScene;
        Assert.Same(game.Get<DataManager>(), Manager.DataManager);
        Assert.Same(game.Get<GridManager>(), Manager.GridManager);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_subclass_of_a_manager_is_registered_under_the_subclass_only()
    {
        using var game = StartOnMenu();
        var audio = game.Get<AudioManager>();
        Assert.Null(Manager.GetManager<SubAudio>());

        // No frame runs before the checks below, so registration has to happen while the component
        // is being added.
        var sub = SceneObject.Create("X").AddComponent<SubAudio>();

        // The subclass has a key of its own, so it does not count as a duplicate of the
        // AudioManager already there.
        Assert.Empty(game.Errors);
        Assert.Same(sub, Manager.GetManager<SubAudio>());
        Assert.Same(audio, Manager.GetManager<AudioManager>());
        Assert.Same(audio, Manager.AudioManager);

        // Its leaving takes only its own entry.
        SceneObject.Destroy(sub.Owner);
        // Looked up straight after Destroy with no frame between, so the entry must go at once.
        Assert.Null(Manager.GetManager<SubAudio>());
        Assert.Same(audio, Manager.GetManager<AudioManager>());
        Assert.Same(audio, Manager.AudioManager);
    }
}
