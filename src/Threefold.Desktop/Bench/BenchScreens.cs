using Pavo.Managers;
using Pavo.SceneSetup;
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
        scene.Find<MainMenuView>()?.OnPlay();
        if (screen == Categories) return;
        scene.Find<CategorySelectionView>()?.OnSelectCategory((int)CATEGORY.Animals);
    }

    /// <summary>Closes the how-to-play card a level opens with until it has been read once.</summary>
    public static void DismissInfo(Scene scene)
    {
        var info = scene.Find<InfoView>();
        if (info != null && info.Owner.ActiveSelf) info.OnResumeGame();
    }

    /// <summary>Opens a level's gameplay screen as the level map does, without the how-to-play card.</summary>
    public static void OpenLevel(Scene scene, int level)
    {
        Manager.DataManager!.SetInfoAsApeared();
        GameScene.OpenLevel(level);
        DismissInfo(scene);
    }
}
