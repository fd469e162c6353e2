using System.Diagnostics;
using System.Numerics;
using Pavo.Managers;
using Pavo.Views;
using Threefold.Engine;

namespace Threefold.Testing;

/// <summary>
/// The whole game played at random from its first screen, as a careless player with a mouse
/// would: clicks on random points and on random live controls, quick clicks, drags, waits of
/// random length, scene reloads and restarts of the game, with the advertising network on and
/// answering (or not) at random. After every step it checks that nothing went wrong: no
/// exception, no error line, at most seven tiles in the bar, every tile in one place, no
/// power-up count below zero, and time running whenever no pausing overlay is up.
/// </summary>
public sealed class GameWalk : IDisposable
{
    private readonly Random _rnd;
    private readonly int _seed;
    private MemoryPreferences _prefs = new();
    private GameHarness _game;
    private int _errorsSeen;
    private bool _resultWasShown;
    private readonly List<IPointerTarget> _controls = new();

    public WalkReport Report { get; } = new();

    public GameWalk(int seed)
    {
        _seed = seed;
        _rnd = new Random(seed);
        Report.Seed = seed;
        _game = StartGame();
    }

    private GameHarness StartGame()
    {
        var game = GameHarness.Start(new HarnessOptions
        {
            Seed = _rnd.Next(),
            Preferences = _prefs,
            AdsEnabled = true,
            AdFillRate = 0.8f,
            Level = null,
            Category = null,
        });
        _errorsSeen = 0;
        _resultWasShown = false;
        return game;
    }

    /// <summary>Runs <paramref name="steps"/> steps; throws with the step and what it did at the
    /// first thing that goes wrong.</summary>
    public WalkReport Run(int steps, Action<int>? progress = null)
    {
        var wall = Stopwatch.StartNew();
        for (var step = 0; step < steps; step++)
        {
            string what;
            try
            {
                what = Act();
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"seed {_seed} step {step}: an exception: {e}", e);
            }
            Report.Actions[what] = Report.Actions.GetValueOrDefault(what) + 1;
            if (Check() is { } problem) throw new InvalidOperationException($"seed {_seed} step {step} after {what}: {problem}");
            Record();
            Report.Steps++;
            progress?.Invoke(step + 1);
        }
        Report.WallTime += wall.Elapsed;
        return Report;
    }

    private GameHarness Game => _game;

    private string Act()
    {
        var game = Game;
        if (game.Runtime.QuitRequested)
        {
            Restart();
            return "a restart after quitting";
        }
        // A full-screen advert holds the game, as the desktop does: no frames, only the advert.
        if (game.Ads.Presenting != null)
        {
            if (_rnd.Next(3) == 0)
            {
                game.Ads.RunPending();
                return "the advert runs on";
            }
            var watched = _rnd.Next(3) != 0;
            if (watched && game.Ads.Presenting.Kind == AdKind.Rewarded) Report.VideosWatched++;
            game.Ads.FinishPresenting(watched);
            return watched ? "an advert watched to the end" : "an advert closed early";
        }
        var roll = _rnd.Next(1000);
        if (roll < 300) return ClickControl(quick: false);
        if (roll < 340) return ClickControl(quick: true);
        if (roll < 520) return Shown<GamePlayView>(game) && !Shown<LevelCompleteView>(game) ? HelpfulTap() : ClickForward();
        if (roll < 620) return ClickPoint();
        if (roll < 690) return Drag();
        if (roll < 900)
        {
            var frames = _rnd.Next(10) == 0 ? _rnd.Next(60, 1800) : _rnd.Next(1, 90);
            Advance(frames);
            return "a wait";
        }
        if (roll < 975)
        {
            game.Ads.RunPending();
            Advance(2);
            return "the network answers";
        }
        if (roll < 993)
        {
            game.Reload();
            Report.Reloads++;
            return "a scene reload";
        }
        Restart();
        return "a restart";
    }

    private void Advance(int frames)
    {
        for (var i = 0; i < frames && Game.Ads.Presenting == null && !Game.Runtime.QuitRequested; i++) Game.Frame();
    }

    private void Restart()
    {
        _framesBefore += _game.Runtime.Clock.Frame;
        _secondsBefore += _game.Runtime.Clock.UnscaledTime;
        _game.Dispose();
        _prefs = _prefs.Restarted();
        _game = StartGame();
        Report.Restarts++;
    }

    /// <summary>Every control a press could reach now: shown, switched on and on top where it sits.</summary>
    private List<IPointerTarget> LiveControls()
    {
        _controls.Clear();
        var events = Game.Runtime.Events;
        foreach (var c in Game.FindAll<Component>())
        {
            if (c is not IPointerTarget { Clickable: true } target || !c.IsActiveAndEnabled) continue;
            if (events.TargetAt(Camera.WorldToCanvas(c.Transform.WorldCenter)) == target) _controls.Add(target);
        }
        return _controls;
    }

    private string ClickControl(bool quick)
    {
        var controls = LiveControls();
        if (controls.Count == 0)
        {
            Advance(1);
            return "no control to click";
        }
        var control = (Component)controls[_rnd.Next(controls.Count)];
        var p = Camera.WorldToCanvas(control.Transform.WorldCenter);
        Press(p, p, quick);
        return quick ? "a quick click on a control" : "a click on a control";
    }

    private static readonly HashSet<string> Forward = new(StringComparer.Ordinal)
    {
        "PlayButton", "NextButton", "ReplayButton", "ResumeButton", "WatchButton", "OkButton", "NoButton",
    };

    /// <summary>A control that leads on towards play (Play, a picture set, an open level, Next,
    /// Resume ...), so the walk does not spend itself on the first screen.</summary>
    private string ClickForward()
    {
        var controls = LiveControls();
        var forward = new List<Component>();
        foreach (var target in controls)
        {
            var c = (Component)target;
            var onCategories = c.Owner.Parent?.GetComponent<CategorySelectionView>() != null && c.Name != "HomeButton";
            if (Forward.Contains(c.Name) || onCategories || c.GetComponent<LevelItem>() != null) forward.Add(c);
        }
        if (forward.Count == 0) return ClickControl(quick: false);
        var p = Camera.WorldToCanvas(forward[_rnd.Next(forward.Count)].Transform.WorldCenter);
        Press(p, p, quick: false);
        return "a click on a control that leads on";
    }

    /// <summary>The tile the greedy player would take: enough sense to win levels now and then,
    /// so the later screens are reached too.</summary>
    private string HelpfulTap()
    {
        if (Game.BestTile() is not { } tile) return ClickControl(quick: false);
        var p = Camera.WorldToCanvas(tile.Transform.WorldCenter);
        Press(p, p, quick: false);
        if (_rnd.Next(2) == 0) Advance(_rnd.Next(1, 20));
        return "a helpful tap on a tile";
    }

    private Vector2 RandomPoint() =>
        new(_rnd.Next(-200, (int)Camera.ReferenceWidth + 200), _rnd.Next(-200, (int)Camera.ReferenceHeight + 200));

    private string ClickPoint()
    {
        var p = RandomPoint();
        Press(p, p, quick: _rnd.Next(3) == 0);
        return "a click on a random point";
    }

    private string Drag()
    {
        var from = RandomPoint();
        var to = _rnd.Next(2) == 0 ? RandomPoint() : from + new Vector2(_rnd.Next(-700, 700), _rnd.Next(-60, 60));
        var input = Game.Runtime.Input;
        input.PointerDown(from);
        Game.Frame();
        var moves = _rnd.Next(1, 10);
        for (var i = 1; i <= moves; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, i / (float)moves));
            Game.Frame();
        }
        input.PointerUp(to);
        Game.Frame();
        return "a drag";
    }

    private void Press(Vector2 at, Vector2 release, bool quick)
    {
        var input = Game.Runtime.Input;
        input.PointerDown(at);
        if (!quick) Game.Frame();
        input.PointerUp(release);
        Game.Frame();
    }

    private string? Check()
    {
        var game = Game;
        var errors = game.Errors.ToList();
        if (errors.Count > _errorsSeen) return "an error line: " + errors[_errorsSeen];
        // The stored counts themselves: the game shows a negative one as 0.
        foreach (var key in new[] { "UndoPower", "HintPower", "ReshapePower" })
            if (game.Prefs.GetInt(key, 10) < 0) return $"{key} is {game.Prefs.GetInt(key, 10)}";
        if (Invariants.TileProblem(game) is { } tiles) return tiles;
        if ((Invariants.BarProblem(game) ?? Invariants.EndingProblem(game)) is { } ending) return ending;
        var paused = Shown<InfoView>(game) || Shown<PauseView>(game);
        if (!paused && game.Runtime.Clock.TimeScale != 1f) return $"time scale {game.Runtime.Clock.TimeScale} with no pausing overlay up";
        return null;
    }

    private void Record()
    {
        var game = Game;
        foreach (var view in game.FindAll<BaseView>())
            if (view.Owner.ActiveInHierarchy && view is not GridView) Count(view.GetType().Name);
        if (game.Get<Nedra.Utils.GeneralPopupManager>().Popup?.Owner.ActiveInHierarchy == true) Count("Popup");
        if (game.Get<SettingsView>().privacyPanel?.ActiveInHierarchy == true) Count("PrivacyPanel");
        if (game.Get<MainMenuView>().quitobj?.ActiveInHierarchy == true) Count("QuitPanel");
        if (game.Get<GamePlayView>().damagedLevel?.ActiveInHierarchy == true) Count("DamagedLevel");
        var ad = game.Ads.Presenting;
        if (ad != null)
        {
            Count("Advert " + ad.Kind);
            if (ad != _lastAdvert) Report.AdvertsShown++;
        }
        _lastAdvert = ad;

        var result = game.Get<LevelCompleteView>();
        var shown = result.Owner.ActiveInHierarchy;
        if (shown && !_resultWasShown)
        {
            if (game.Get<GamePlayManager>().MIsLevelComplete) Report.LevelsWon++;
            else Report.LevelsLost++;
        }
        _resultWasShown = shown;
        var data = game.Get<DataManager>();
        while (data.IsLevelUnlocked(Report.HighestUnlocked + 1)) Report.HighestUnlocked++;
        Report.Frames = _framesBefore + game.Runtime.Clock.Frame;
        Report.GameSeconds = _secondsBefore + game.Runtime.Clock.UnscaledTime;
    }

    /// <summary>Frames and seconds of the games before the last restart.</summary>
    private long _framesBefore;
    private double _secondsBefore;
    private SimulatedAd? _lastAdvert;

    private static bool Shown<T>(GameHarness game) where T : Component => game.Get<T>().Owner.ActiveInHierarchy;

    private void Count(string screen) => Report.Screens[screen] = Report.Screens.GetValueOrDefault(screen) + 1;

    public void Dispose() => _game.Dispose();
}
