using System.Diagnostics;
using Pavo.Managers;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// The screens the benchmark opens, and the empty scene it measures them against: the same host
/// loop, window and renderer with nothing to draw but the clear colour.
/// </summary>
internal static class BenchScreens
{
    public const string EmptyScene = "Empty";
    public const string Menu = "menu";
    public const string Categories = "categories";
    public const string Map = "map";
    public const string Tour = "tour";

    public static readonly string[] Names = [Menu, Categories, Map, Tour];

    /// <summary>Time spent looking for the screens' parts in the scene: the benchmark's own
    /// work (a player's tap finds its button by where it lands), left out of the frame's time.</summary>
    private static long s_ownTicks;

    /// <summary>The time spent looking since the last call.</summary>
    public static long TakeOwnTicks()
    {
        var t = s_ownTicks;
        s_ownTicks = 0;
        return t;
    }

    private static T? Look<T>(Scene scene) where T : class
    {
        var start = Stopwatch.GetTimestamp();
        var found = scene.Find<T>();
        s_ownTicks += Stopwatch.GetTimestamp() - start;
        return found;
    }

    public static string RegisterEmpty(Runtime runtime)
    {
        runtime.RegisterScene(EmptyScene, static () => { });
        return EmptyScene;
    }

    /// <summary>Goes from the main menu to <paramref name="screen"/> the way a player's taps
    /// would, without the pointer.</summary>
    public static void Open(Scene scene, string screen)
    {
        if (screen == Menu) return;
        Look<MainMenuView>(scene)?.OnPlay();
        if (screen == Categories) return;
        Look<CategorySelectionView>(scene)?.OnSelectCategory((int)CATEGORY.Animals);
    }

    /// <summary>Closes the how-to-play card a level opens with until it has been read once.</summary>
    public static void DismissInfo(Scene scene)
    {
        var info = Look<InfoView>(scene);
        if (info != null && info.Owner.ActiveSelf) info.OnResumeGame();
    }

    /// <summary>Opens levels for a tour before the map is first built, as a player's progress
    /// would have, and marks the how-to-play card as read.</summary>
    public static void Unlock(IReadOnlyList<int> levels)
    {
        var data = Manager.DataManager!;
        foreach (var level in levels) data.SetLevelAsUnlocked(level);
        data.SetInfoAsApeared();
    }

    /// <summary>Taps a level's button on the map as a player does: the map reads a short tap,
    /// the button starts the level after its wait.</summary>
    public static void TapLevel(Scene scene, int level)
    {
        var item = Look<ScrollViewScript>(scene)?.Item(level);
        if (item == null) return;
        Manager.DataManager!.IsTouchDetect = true;
        item.OnSelectLevel();
    }

    /// <summary>Leaves a level for the map, as its back button does (the scene is built again).</summary>
    public static void BackToMap(Scene scene) => Look<GamePlayView>(scene)?.OnBackToMap();

    public static bool Showing<T>(Scene scene) where T : BaseView => Look<T>(scene)?.Owner.ActiveInHierarchy == true;
}
