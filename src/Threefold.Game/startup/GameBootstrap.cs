using Pavo.Managers;
using Pavo.UI;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>
/// The one way in: builds a game from its options, for the desktop, the test harness and the
/// tools alike. The game keeps process-wide state (the manager registry, the static events,
/// <c>Globals</c>), so one game runs at a time: starting one ends the one before, and starting
/// and ending one set that state back to what a fresh process has.
/// </summary>
public static class GameBootstrap
{
    private static RunningGame? s_running;

    public static RunningGame Start(GameOptions options)
    {
        s_running?.Stop();
        ResetProcessState();
        var log = options.Log;
        var content = options.Content ?? GameContent.Load(new AssetStore(options.ResourceRoot ?? AssetStore.ShippedRoot, log), log);
        var runtime = new Runtime(options.Seed, options.Preferences ?? new MemoryPreferences(), log, content.Assets);
        if (options.Platform != null) runtime.Platform = options.Platform;
        if (options.Resume != null) runtime.Resume = options.Resume;
        if (options.Ads != null) runtime.Ads = options.Ads;
        if (options.Date != null) runtime.Date = options.Date;
        string scene;
        if (options.Scene != null) scene = options.Scene(runtime);
        else
        {
            var start = options.Start;
            runtime.RegisterScene(GameScene.Name, () =>
            {
                // Each build reads the choice again: changing the language rebuilds the scene.
                Texts.Use(Texts.Choose(runtime.Preferences.GetInt(Texts.StoredKey, 0), options.SystemLocale), content.Assets, log);
                SceneBuilder.Build(runtime, start, content);
            });
            scene = GameScene.Name;
        }
        var game = new RunningGame(runtime, content, options.Clock ?? new ManualFrameClock(1f / 60f));
        s_running = game;
        options.BeforeStart?.Invoke(runtime);
        runtime.LoadSceneNow(scene);
        return game;
    }

    /// <summary>The game's process-wide state as a fresh process has it; each piece is reset by
    /// the class that owns it.</summary>
    private static void ResetProcessState()
    {
        Manager.ResetForNewProcess();
        GamePlayManager.ResetEvents();
        PowerUpManager.ResetEvents();
        MainThreadDispatcher.ResetForNewProcess();
        Globals.ResetForNewProcess();
        Texts.ResetForNewProcess();
    }

    internal static void Ended(RunningGame game)
    {
        if (s_running != game) return;
        s_running = null;
        ResetProcessState();
    }
}
