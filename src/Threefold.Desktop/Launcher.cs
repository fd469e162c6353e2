using Pavo.SceneSetup;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>Reads the command line, sets up the engine and the game, and hands over to the window.</summary>
internal static class Launcher
{
    /// <summary>
    /// Help ends with 0, a window that does not open with 1, a rejected command line with 2;
    /// otherwise the window's own result is returned.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args)
    {
        var parsed = HostOptionParser.Parse(args, GameScene.LevelCount);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine(parsed.Error);
            if (parsed.ShowCategories) Console.Error.WriteLine("Categories: " + HostOptions.CategoryNames);
            if (parsed.ShowHelp) { Console.Error.WriteLine(); Console.Error.Write(HostOptions.HelpText); }
            return ExitUsage;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Write(HostOptions.HelpText);
            return ExitOk;
        }

        var seed = options.Seed ?? unchecked((int)DateTime.UtcNow.Ticks);
        // The log sink must exist before the preferences load, so a damaged file is reported.
        var runtime = new Runtime(seed, new MemoryPreferences());
        runtime.Log.AddSink(WriteLine);
        runtime.Preferences = new FilePreferences(options.PrefsPath ?? DefaultPrefsPath(),
            message => runtime.Log.Write(LogLevel.Error, message));

        // The bench screens keep a switched-off network; the game's is timed by its settings.
        var adverts = new SimulatedAdNetwork(new AdSettings { Enabled = false }, AdTiming.Manual);
        string sceneName;
        if (options.BenchEmpty)
        {
            BenchScreens.RegisterEmpty(runtime);
            sceneName = BenchScreens.EmptyScene;
        }
        else if (options.BenchScene)
        {
            BenchScene.Register(runtime);
            sceneName = BenchScene.Name;
        }
        else
        {
            var start = new GameStartOptions
            {
                Level = options.Level,
                Category = options.Category,
                AutoPlay = options.AutoPlay,
            };
            adverts = new SimulatedAdNetwork(GameSettings.Load().ads, AdTiming.RealTime, seed);
            GameScene.Register(runtime, start);
            sceneName = GameScene.Name;
            // The sounds take longer to make than the window takes to open: both at once.
            _ = GameScene.MakeSoundsAhead();
        }

        runtime.Ads = adverts;
        using var window = new GameWindow(runtime, adverts, options);
        return window.Run(sceneName);
    }

    private static void WriteLine(LogLine line)
    {
        if (line.Level == LogLevel.Error) Console.Error.WriteLine(line.Text);
        else Console.Out.WriteLine(line.Text);
    }

    /// <summary>$XDG_DATA_HOME/threefold/prefs.json, else ~/.local/share/threefold/prefs.json.</summary>
    public static string DefaultPrefsPath()
    {
        // A blank or relative value is ignored: "data" falls back to ~/.local/share, while
        // "/srv/data" gives /srv/data/threefold/prefs.json.
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "threefold", "prefs.json");
    }
}
