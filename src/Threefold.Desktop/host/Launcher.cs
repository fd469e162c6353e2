using Pavo.SceneSetup;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>Reads the command line, sets up the engine and the game, and hands over to the window.</summary>
internal static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args)
    {
        NativeMemoryUse.GiveBackFreedMemory();
        // Work beside the frames gives way to the frames.
        Background.WorkerStarting = WorkerPriority.LowerCurrentThread;
        var log = new Logger();
        log.AddSink(WriteLine);
        // The file takes every line from the start; it opens once the game knows whose it is.
        using var logFile = new LogFile();
        log.AddSink(logFile.Write);
        // Read once, before the command line: it needs the level count.
        var content = GameContent.Load(new AssetStore(AssetStore.ShippedRoot, log), log);
        var parsed = HostOptionParser.Parse(args, content.LevelCount);
        if (!parsed.Ok || parsed.Options!.Help || parsed.Options.Version) WindowsConsole.JoinParent();
        if (!parsed.Ok)
        {
            Console.Error.WriteLine(parsed.Error);
            if (parsed.ShowCategories) Console.Error.WriteLine("Categories: " + HostOptions.CategoryNames);
            if (parsed.ShowHelp) { Console.Error.WriteLine(); Console.Error.Write(HostOptions.HelpText(content.LevelCount)); }
            return ExitUsage;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Write(HostOptions.HelpText(content.LevelCount));
            return ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine("Threefold " + GameVersion.Text);
            return ExitOk;
        }

        var seed = options.Seed ?? unchecked((int)DateTime.UtcNow.Ticks);
        var env = ProcessEnvironment.Instance;
        var prefsPath = options.PrefsPath ?? SystemFolders.PrefsPath(env, message => log.Write(LogLevel.Error, message));
        // Saved on a worker, so no frame waits for the disk; disposed last, which writes what is left.
        using var preferences = new FilePreferences(prefsPath, message => log.Write(LogLevel.Error, message), onWorker: true,
            note: message => log.Write(LogLevel.Info, message));
        // One copy owns the save; another keeps out of its way (its own log, no window or resume record).
        var ownsSave = preferences.OwnsSave;
        OpenLog(logFile, log, env, prefsPath, ownsSave);
        Func<Runtime, string>? benchScene = null;
        if (options.BenchEmpty) benchScene = BenchScreens.RegisterEmpty;
        else if (options.BenchScene) benchScene = BenchScene.Register;
        // The stand-in advertising network, with the timings the game's settings ask for; the
        // bench screens keep one that never starts.
        var adverts = benchScene == null
            ? new SimulatedAdNetwork(content.Settings.ads, AdTiming.RealTime, seed)
            : new SimulatedAdNetwork(new AdSettings { Enabled = false }, AdTiming.Manual);

        // The window's size and place live beside the progress; a benchmark or a screenshot
        // opens at the plain size, and a size from the command line is not kept.
        var plainWindow = options.Benchmarking || options.ScreenshotPath != null;
        using var window = new GameWindow(options, log, content.Assets, adverts,
            windowRecord: plainWindow ? null : WindowPlacement.RecordPath(prefsPath),
            keepWindow: ownsSave && !options.SizeGiven);
        try
        {
            if (!window.Open()) return ExitFailure;
        }
        catch (Exception e) when (DrawingLibrary.IsLoadFailure(e))
        {
            log.Write(LogLevel.Error, DrawingLibrary.Problem(e));
            return ExitFailure;
        }
        return window.Run(() => GameBootstrap.Start(new GameOptions
        {
            Seed = seed,
            Log = log,
            Preferences = preferences,
            // A level in progress is kept beside the progress, by the copy that owns it; a run
            // that ends on its own (a screenshot, a benchmark) neither finds nor keeps one.
            Resume = options.FramesToRun == null
                ? new FileResumeStore(FileResumeStore.Beside(prefsPath), ownsSave, message => log.Write(LogLevel.Error, message))
                : new MemoryResumeStore(),
            Platform = window.Platform,
            Ads = adverts,
            Clock = new RealFrameClock(),
            Content = content,
            Start = new GameStartOptions
            {
                Level = options.Level,
                Category = options.Category,
                AutoPlay = options.AutoPlay,
                // A developer's start: a locked level is tried without changing the player's progress.
                TrialIfLocked = true,
            },
            SystemLocale = SystemLanguage.Read(),
            Scene = benchScene,
            BeforeStart = window.Attach,
        }));
    }

    /// <summary>The run's log file: the owner of the save turns its files over, a second copy
    /// keeps a file of its own. Its first line says what a bug report needs to know.</summary>
    private static void OpenLog(LogFile file, Logger log, IEnvironment env, string prefsPath, bool ownsSave)
    {
        var folder = SystemFolders.LogFolder(env, message => log.Write(LogLevel.Error, message));
        if (!file.Open(folder, ownsSave ? LogFile.OwnerName : LogFile.CopyName, out var error))
        {
            log.Write(LogLevel.Error, error!);
            return;
        }
        log.Write(LogLevel.Debug, $"Threefold {GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}; " +
                                  $"progress in {prefsPath}{(ownsSave ? "" : " (owned by another copy)")}.");
    }

    private static void WriteLine(LogLine line)
    {
        // The game's inner trace is for the log file only.
        if (line.Level == LogLevel.Debug) return;
        if (line.Level == LogLevel.Error) Console.Error.WriteLine(line.Text);
        else Console.Out.WriteLine(line.Text);
    }
}
