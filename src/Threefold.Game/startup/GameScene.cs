using Pavo.Managers;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The authored scene: every manager, screen and control, built the way an editor's
/// scene file would describe them.</summary>
public static class GameScene
{
    public const string Name = "Threefold";

    /// <summary>The keys and what they do, as the how-to-play panel lists them.</summary>
    public static IReadOnlyList<(string Keys, string Does)> KeysCard => KeyBindings.Card;

    /// <summary>How long <see cref="MakeSounds"/> took in this process (the sounds are made once
    /// and shared by every scene load).</summary>
    public static TimeSpan SoundSynthesisTime => SoundBank.SynthesisTime;

    /// <summary>Opens a level's gameplay screen straight away, over whichever menu screen is up,
    /// as the level map would (the desktop's --level, the benchmark's tour); a category given
    /// becomes the player's choice. With <paramref name="trialIfLocked"/>, a level the player has
    /// not unlocked is opened as a trial: what it stores of progress stays in memory until the
    /// scene is next loaded.</summary>
    public static void OpenLevel(int level, CATEGORY? category = null, bool trialIfLocked = false)
    {
        var data = Manager.DataManager!;
        var runtime = Runtime.Current;
        if (trialIfLocked && level != 1 && !data.IsLevelUnlocked(level) && runtime.Preferences is not TrialPreferences)
            runtime.Preferences = new TrialPreferences(runtime.Preferences);
        data.GameLevel = level;
        data.CurrentLevel = level;
        data.SetLevelAsUnlocked(level);
        if (category is { } chosen)
        {
            Manager.GamePlayManager!.MCategory = chosen;
            data.Category = (int)chosen;
        }
        ShowBoard();
    }

    /// <summary>Opens a day's challenge: its level in its picture set, dealt from its seed. The
    /// stored level, the map's current level and the player's chosen pictures stay as they are.</summary>
    public static void OpenDaily(DailyDeal deal)
    {
        var gamePlay = Manager.GamePlayManager!;
        gamePlay.Daily = deal;
        gamePlay.MCategory = deal.Set;
        ShowBoard();
    }

    private static void ShowBoard()
    {
        Manager.GridManager!.InitGrid();
        var ui = Manager.UiManager!;
        ui.GetView<MainMenuView>()?.Hide();
        ui.GetView<CategorySelectionView>()?.Hide();
        ui.GetView<LevelSelectionView>()?.Hide();
        ui.GetView<GamePlayView>()?.Show();
    }

    /// <summary>Makes the game's sounds on worker threads (a host starts this once its first
    /// frame is up); a sound played before it is made is made when played.</summary>
    public static Task MakeSounds(int threads = -1) => SoundBank.MakeAll(threads);
}
