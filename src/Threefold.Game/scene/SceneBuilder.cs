/*
 * Assembles the running scene from the loaded content and the start options. Build first creates
 * one object holding the managers, then a canvas with the screens, then links the two, and adds
 * the screen manager at the end. The order of the statements matters twice over: managers rely on
 * those created before them, and later children of the canvas lie over earlier ones. LoadIcons
 * supplies the tile pictures by set. DirectStart is a small component added on the first load
 * only, which opens a requested level once the scene is running.
 */
using System.Globalization;
using System.Numerics;
using Nedra.Utils;
using Pavo.Managers;
using Pavo.Scriptables;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>
/// Builds the whole scene. Managers come first, in the order their creation steps need each
/// other (the progress store before the audio manager; everything the first screen uses before
/// the screen manager, which is created last and shows that screen).
/// </summary>
internal static class SceneBuilder
{
    /// <summary>
    /// These names serve as picture folders, object names and captions, and their positions index
    /// the icon sets, the item counts and the category buttons. Enum.GetNames sorts by value, so
    /// renaming or renumbering a CATEGORY member affects all of these.
    /// </summary>
    public static readonly string[] CategoryNames = Enum.GetNames<CATEGORY>();

    public static void Build(Runtime runtime, GameStartOptions options, GameContent content)
    {
        var settings = content.Settings;
        // A trial ends with its scene: the next one reads and writes the real progress.
        if (runtime.Preferences is TrialPreferences trial) runtime.Preferences = trial.Inner;
        // Comes after the preferences are put back, so components added from here on find the real
        // store and not the trial's.
        var managers = SceneObject.Create("Managers");
        var data = managers.AddComponent<DataManager>();
        data.Board = settings.Board;
        var gamePlay = managers.AddComponent<GamePlayManager>();
        gamePlay.IsDevelopment = settings.isDevelopment;
        gamePlay.ltData = content.StarTimes;
        var grid = managers.AddComponent<GridManager>();
        // The grid must exist first, because LoadIcons reads from it how many pictures each set
        // has.
        grid.Categories = LoadIcons(grid);
        managers.AddComponent<PowerUpManager>();
        var audio = managers.AddComponent<AudioManager>();
        // Music, interface sounds and tile sounds have separate outputs, so each keeps its own
        // volume and only the music loops.
        audio.musicSource = SceneObject.Create("Music", managers).AddComponent<AudioOutput>();
        audio.musicSource.Loop = true;
        audio.musicSource.Volume = 0.45f;
        audio.soundSource = SceneObject.Create("Sounds", managers).AddComponent<AudioOutput>();
        audio.soundSource.Volume = 0.8f;
        audio.itemSource = SceneObject.Create("TileSounds", managers).AddComponent<AudioOutput>();
        audio.itemSource.Volume = 0.7f;
        audio.buttonClickClip = SoundBank.Click;
        audio.tickClip = SoundBank.Tick;
        audio.completeClip = SoundBank.Complete;
        audio.failedClip = SoundBank.Failed;
        audio.backgrounClip = SoundBank.Music;
        audio.blockedClip = SoundBank.Blocked;
        audio.lockedClip = SoundBank.Locked;
        audio.deniedClip = SoundBank.Denied;
        audio.starLostClip = SoundBank.StarLost;
        audio.warningClip = SoundBank.Warning;
        audio.starClips = [SoundBank.StarLand(0), SoundBank.StarLand(1), SoundBank.StarLand(2)];
        // The clips are made from the same counts as the pictures, so each set has sounds to go
        // with its tiles, at the same index.
        audio.categoryItemAudios = SoundBank.TileSets(grid.CategoryItemLength).Clips
            .Select(clips => new TileItemAudio { audios = clips }).ToArray();
        SceneObject.Create("MainThreadQueue", managers).AddComponent<MainThreadDispatcher>();
        var ads = managers.AddComponent<AdManager>();
        var adapter = managers.AddComponent<GoogleAdMobController>();
        adapter.bannerUnitId = settings.adUnits.banner;
        adapter.interstitialUnitId = settings.adUnits.interstitial;
        adapter.rewardedUnitId = settings.adUnits.rewarded;
        adapter.testDevices = settings.adUnits.testDevices;
        adapter.keyword = settings.adUnits.keyword;
        adapter.colorBg = settings.adUnits.colorBg;
        // The adapter reports what happened to an advert and the manager reacts. Closing has two
        // handlers: one tells the manager, the other lets the adapter load again.
        adapter.OnUserEarnedRewardEvent.Add(ads.OnEarnReward);
        adapter.OnAdClosedEvent.Add(ads.OnAdClosed);
        adapter.OnAdFailedToShowEvent.Add(ads.OnAdFailedToShow);
        adapter.OnAdClosedEvent.Add(adapter.ReloadAfterClose);
        ads.adMobController = adapter;
        var popupManager = managers.AddComponent<GeneralPopupManager>();
        // Records are given at least one level even when the content has none, while the resume
        // manager below receives the true count, which may be 0.
        managers.AddComponent<RecordsManager>().levelCount = Math.Max(1, content.LevelCount);
        managers.AddComponent<ResumeManager>().levelCount = content.LevelCount;

        var canvas = SceneObject.Create("Canvas");
        canvas.Transform.SizeDelta = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight);
        // Layout is written in reference units and scaled down to world units once, here; a length
        // of UnitsPerWorld on the canvas is 1 in the world.
        canvas.Transform.LocalScale = new Vector2(1 / Camera.UnitsPerWorld);
        canvas.AddComponent<Camera>();
        // The first child of the canvas, so that it lies behind all the screens.
        Ui.Shape(Ui.Fill(Ui.Obj("Background", canvas)), Theme.Background, 0);

        var screens = Ui.Fill(Ui.Obj("Screens", canvas));
        var lastLevel = content.LevelCount;
        var views = new List<BaseView>
        {
            MenuScreens.BuildMainMenu(screens, settings),
            MenuScreens.BuildCategorySelection(screens, content.Difficulty),
            LevelSelectionScreen.Build(screens, lastLevel),
        };
        var gamePlayView = GamePlayScreen.Build(screens, settings, gamePlay, grid);
        views.Add(gamePlayView);
        var result = ResultScreen.Build(screens, lastLevel);
        // The shake is looked up by the object name "Bar". If there is no such child or it has no
        // tween, barShake is null.
        result.barShake = gamePlayView.Owner.FindChild("Bar")?.GetComponent<TweenAnimation>();
        views.Add(result);
        views.Add(MenuScreens.BuildPause(screens));
        views.Add(MenuScreens.BuildOneMoreChance(screens));
        views.Add(SettingsScreen.Build(screens, settings));
        views.Add(StatisticsScreen.Build(screens, lastLevel));
        // Last: how to play opens over the pause and the settings cards too.
        views.Add(MenuScreens.BuildInfo(screens));
        // Every view starts switched off, so that none shows before the screen manager chooses
        // one.
        foreach (var view in views)
        {
            view.Owner.SetActive(false);
            // The five screens fade in; the cards over them pop in instead.
            view.isScreen = view is MainMenuView or CategorySelectionView or LevelSelectionView or GamePlayView or StatisticsView;
        }
        gamePlay.gamePlayeView = gamePlayView;

        popupManager.Popup = MenuScreens.BuildPopup(canvas);
        // Needs the finished views and the popup, so it can only run after both are built.
        KeyBindings.Author(managers, canvas, views, popupManager.Popup);

        // Requires a level in the options and a first load. With level 5 asked for, the first
        // build adds the component; once SceneLoads is above 0 it is left out, and the menu opens.
        if (options.Level is { } level && runtime.SceneLoads == 0)
        {
            var direct = managers.AddComponent<DirectStart>();
            direct.level = level;
            direct.category = options.Category;
            direct.trialIfLocked = options.TrialIfLocked;
        }

        // Unlike the direct start, this is added on every build, so automatic play goes on after a
        // reload.
        if (options.AutoPlay) managers.AddComponent<AutoPlayer>();

        // Created last: its creation step shows the first screen.
        var ui = managers.AddComponent<UiManager>();
        ui.views = views.ToArray();
    }

    /// <summary>
    /// Loads each set's pictures by number, counting from 01: a set of 12 reads "01" to "12" from
    /// its folder. The result has one entry per category name, in the same order, and
    /// CategoryItemLength must have a count for each.
    /// </summary>
    private static Icons[] LoadIcons(GridManager grid)
    {
        var sets = new Icons[CategoryNames.Length];
        for (var c = 0; c < sets.Length; c++)
        {
            var count = grid.CategoryItemLength[c];
            var icons = new Sprite[count];
            for (var i = 0; i < count; i++)
                icons[i] = Assets.Sprite("Icons/" + CategoryNames[c] + "/" + (i + 1).ToString("00", CultureInfo.InvariantCulture));
            sets[c] = new Icons { icons = icons };
        }
        return sets;
    }
}

/// <summary>Opens straight on a level's gameplay screen (the desktop's --level option), once:
/// a later reload goes home as usual.</summary>
internal sealed class DirectStart : Component
{
    /// <summary>
    /// Used only if nobody sets it; Build replaces it with the level asked for.
    /// </summary>
    public int level = 1;
    /// <summary>The pictures asked for; none keeps the player's own choice.</summary>
    public CATEGORY? category;
    public bool trialIfLocked;

    /// <summary>
    /// Waits for the first frame because Build sets the fields and the list of views after adding
    /// this component.
    /// </summary>
    protected override void OnFirstFrame() => GameScene.OpenLevel(level, category, trialIfLocked);
}
