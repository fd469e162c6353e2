using System.Globalization;
using Pavo.GamePlay;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>
/// The end of a level, won or lost: this attempt's stars, a message by star count, the time
/// taken; records the stars and unlocks the next level; Home, Replay and Next.
/// </summary>
public class LevelCompleteView : BaseView
{
    public SceneObject? levelComplete;
    public SceneObject? levelFailed;
    public Label? levelMessage;
    public SceneObject[] stars = [];
    public Label? textTime;
    public SceneObject? notEnoughStar;
    public SceneObject? nextButton;
    /// <summary>Shown instead of Next after the last level there is.</summary>
    public SceneObject? allLevelsDone;
    public ParticleEffect? particleSystem;
    /// <summary>Number of authored levels; Next never leads past the last one.</summary>
    public int lastLevel = int.MaxValue;

    private int star;
    private readonly string[] messages = ["Not so fast!", "NICE!", "YOU'RE AWESOME", "Too slow.. Try again"];

    // The line under a result without stars says what went wrong.
    public const string NoStarText = "No star this time. Finish before the clock runs out to open the next level.";
    public const string BarFullText = "The bar filled up. Make sets of three before all seven slots are taken.";
    public const string TimeUpText = "The time ran out. Finish before the clock runs out to open the next level.";

    public int StarCount => star;

    public override void Show()
    {
        base.Show();
        var gamePlay = Manager.GamePlayManager!;
        star = gamePlay.Stars;
        if (Rng.Range(0, 4) <= 1) Manager.AdManager?.ShowInterstitileAd();
        if (gamePlay.MIsLevelComplete)
        {
            OnLevelComplete();
        }
        else
        {
            star = 0;
            OnLevelfailed();
        }
        InitStar();
        Init();
    }

    protected override void OnEnabled()
    {
        HideStars();
        GamePlayManager.onReplay += GamePlayManager_OnReplay;
    }

    protected override void OnDisabled()
    {
        GamePlayManager.onReplay -= GamePlayManager_OnReplay;
        HideStars();
    }

    private void HideStars()
    {
        foreach (var s in stars) s?.SetActive(false);
    }

    public void OnLevelComplete()
    {
        levelComplete?.SetActive(true);
        levelFailed?.SetActive(false);
    }

    public void OnLevelfailed()
    {
        levelComplete?.SetActive(false);
        levelFailed?.SetActive(true);
    }

    private void InitStar()
    {
        var data = Manager.DataManager!;
        data.SaveResult(data.GameLevel, star);
        for (var i = 0; i < 3 && i < star && i < stars.Length; i++) stars[i]?.SetActive(true);
        notEnoughStar?.SetActive(star == 0);
        if (notEnoughStar?.GetComponent<Label>() is { } note)
        {
            note.Text = Manager.GamePlayManager!.Attempt.Ending switch
            {
                AttemptEnd.BarFull => BarFullText,
                AttemptEnd.TimeUp => TimeUpText,
                _ => NoStarText,
            };
        }
    }

    public new void Init()
    {
        var data = Manager.DataManager!;
        var level = data.GameLevel;
        var isLast = level >= lastLevel;
        nextButton?.SetActive(!isLast && (star == 3 || data.IsLevelUnlocked(level + 1)));
        allLevelsDone?.SetActive(isLast && Manager.GamePlayManager!.MIsLevelComplete && star >= 1);
        if (levelMessage != null)
        {
            levelMessage.Owner.SetActive(true);
            levelMessage.Text = star >= 1 ? messages[star - 1] : messages[3];
        }
        var timer = Manager.UiManager?.GetView<GamePlayView>()?.levelTimer;
        var t = Math.Max(0f, (timer?.GetMaxTime() ?? 0f) - Globals.seconds);
        if (textTime != null) textTime.Text = FormatTime(t);
    }

    /// <summary>"mm:ss:mmm" of a time, rounded to the millisecond first.</summary>
    public static string FormatTime(float seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:000}", span.Minutes, span.Seconds, span.Milliseconds);
    }

    /// <summary>End of the opening animation.</summary>
    public void OnAnimationComplete()
    {
        if (Manager.GamePlayManager!.MIsLevelComplete) particleSystem?.Play();
    }

    public void OnHome() => Scenes.Load(Scenes.ActiveName);

    public void OnReplay()
    {
        Owner.SetActive(false);
        Manager.GamePlayManager!.RaisOnReplay();
    }

    public void OnNext()
    {
        var data = Manager.DataManager!;
        // Never past the last level there is; Next is hidden there anyway.
        if (data.GameLevel >= lastLevel) return;
        data.GameLevel = data.GameLevel + 1;
        data.CurrentLevel = data.GameLevel;
        OnReplay();
    }

    /// <summary>A replay raised elsewhere (the pause screen's restart) while this screen is up:
    /// the screen steps aside. Raising the replay again here would re-enter it without end.</summary>
    private void GamePlayManager_OnReplay() => Owner.SetActive(false);
}
