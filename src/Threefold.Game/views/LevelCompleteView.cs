using System.Globalization;
using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.UI;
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
    /// <summary>Everything the player sees of the screen: after a full bar it appears a moment
    /// late, while the bar shakes, so the player sees why the level was lost.</summary>
    public SceneObject? content;
    public TweenAnimation? barShake;
    public float barFullPause = 0.6f;
    /// <summary>The row of the time taken: shown for a completed level only.</summary>
    public SceneObject? timeRow;
    /// <summary>The time row's caption: "Time taken", or "New best" for a time that beat the best.</summary>
    public Label? timeCaption;
    public Rgba timeCaptionColor = Rgba.Black;
    public Rgba newBestColor = Rgba.Black;
    /// <summary>The best time kept, under a win that did not beat it.</summary>
    public Label? bestLine;
    /// <summary>Closes the card up around the parts this result shows.</summary>
    public Pavo.UI.CardFit? cardFit;
    /// <summary>An advert, when one is due, waits until the card has been up this long.</summary>
    public float advertAfter = 1.5f;
    /// <summary>Number of authored levels; Next never leads past the last one.</summary>
    public int lastLevel = int.MaxValue;

    private int star;
    private bool m_advertDue;
    private DelayedCall? m_reveal;
    private DelayedCall? m_advert;
    /// <summary>The card's heading for one, two and three stars, and for none.</summary>
    public static readonly string[] Messages = ["Not so fast!", "NICE!", "YOU'RE AWESOME", "Too slow.. Try again"];

    // The line under a result without stars says what went wrong.
    public const string NoStarText = "No star this time. Finish before the clock runs out to open the next level.";
    public const string BarFullText = "The bar filled up. Make sets of three before all seven slots are taken.";
    public const string TimeTakenText = "Time taken";
    public const string NewBestText = "New best";
    public const string TimeUpText = "The time ran out. Finish before the clock runs out to open the next level.";

    public int StarCount => star;

    public override void Show()
    {
        base.Show();
        var gamePlay = Manager.GamePlayManager!;
        star = gamePlay.Stars;
        // Drawn now, shown once the card has been seen (OnAnimationComplete).
        m_advertDue = Rng.Range(0, 4) <= 1;
        Appear(gamePlay.Attempt.Ending == AttemptEnd.BarFull ? barFullPause : 0);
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
        cardFit?.Fit();
        PrepareDeals();
    }

    /// <summary>Works out, while the card is up, the deals its Replay and Next would make now, so
    /// that neither holds up the frame that shows the board.</summary>
    private void PrepareDeals()
    {
        var grids = Manager.GridManager;
        if (grids == null) return;
        var level = Manager.GamePlayManager!.LevelInPlay;
        grids.PrepareDeal(level);
        if (nextButton is { ActiveSelf: true }) grids.PrepareDeal(level + 1);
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
        CancelPending();
        m_advertDue = false;
    }

    private void Appear(float after)
    {
        CancelPending();
        if (content == null) return;
        if (after <= 0)
        {
            content.SetActive(true);
            return;
        }
        content.SetActive(false);
        barShake?.Restart();
        m_reveal = Tween.Delay(after, () => content.SetActive(true), this);
    }

    private void CancelPending()
    {
        m_reveal?.Cancel();
        m_advert?.Cancel();
        m_reveal = m_advert = null;
    }

    /// <summary>The card is in view: true from the moment it starts to pop in.</summary>
    public bool CardShown => Owner.ActiveInHierarchy && (content == null || content.ActiveSelf);

    /// <summary>One of this result's stars has landed on the card.</summary>
    public void OnStarLanded(int index)
    {
        var audio = Manager.AudioManager;
        if (audio != null && index >= 0 && index < audio.starClips.Length) audio.PlayItemSound(audio.starClips[index]);
    }

    private void HideStars()
    {
        foreach (var s in stars) s?.SetActive(false);
    }

    public void OnLevelComplete()
    {
        levelComplete?.SetActive(true);
        levelFailed?.SetActive(false);
        timeRow?.SetActive(true);
    }

    public void OnLevelfailed()
    {
        levelComplete?.SetActive(false);
        levelFailed?.SetActive(true);
        timeRow?.SetActive(false);
    }

    private void InitStar()
    {
        var gamePlay = Manager.GamePlayManager!;
        // The daily challenge keeps a record of its own and leaves the levels' stars alone.
        if (gamePlay.Daily == null) Manager.DataManager!.SaveResult(gamePlay.LevelInPlay, star);
        else Prefs.Save();
        for (var i = 0; i < 3 && i < star && i < stars.Length; i++) stars[i]?.SetActive(true);
        notEnoughStar?.SetActive(star == 0);
        if (notEnoughStar?.GetComponent<Label>() is { } note)
        {
            note.Text = Texts.Get(gamePlay.Attempt.Ending switch
            {
                AttemptEnd.BarFull => BarFullText,
                AttemptEnd.TimeUp => TimeUpText,
                _ => NoStarText,
            });
        }
    }

    public new void Init()
    {
        var data = Manager.DataManager!;
        var gamePlay = Manager.GamePlayManager!;
        var level = gamePlay.LevelInPlay;
        // The daily challenge offers Home and Replay (the same deal) only.
        var levelOfMap = gamePlay.Daily == null;
        var isLast = level >= lastLevel;
        nextButton?.SetActive(levelOfMap && !isLast && (star == 3 || data.IsLevelUnlocked(level + 1)));
        allLevelsDone?.SetActive(levelOfMap && isLast && gamePlay.MIsLevelComplete && star >= 1);
        if (levelMessage != null)
        {
            levelMessage.Owner.SetActive(true);
            levelMessage.Text = Texts.Get(star >= 1 ? Messages[star - 1] : Messages[3]);
        }
        var timer = Manager.UiManager?.GetView<GamePlayView>()?.levelTimer;
        var t = Math.Max(0f, (timer?.GetMaxTime() ?? 0f) - Globals.seconds);
        if (textTime != null) textTime.Text = FormatTime(t);
        ShowBest(gamePlay.MIsLevelComplete && star >= 1 ? Manager.GetManager<RecordsManager>()?.LastGame : null);
    }

    /// <summary>A win's place in the records: "New best" on the time row when it beat the best
    /// kept, else the best under it (none for a first win, which only sets the best).</summary>
    private void ShowBest(GameRecord? game)
    {
        var newBest = game is { NewBest: true };
        if (timeCaption != null)
        {
            timeCaption.Text = Texts.Get(newBest ? NewBestText : TimeTakenText);
            timeCaption.Color = newBest ? newBestColor : timeCaptionColor;
        }
        if (bestLine == null) return;
        var shown = game is { NewBest: false, BestMs: > 0 } g && g.BestMs != g.TimeMs;
        bestLine.Owner.SetActive(shown);
        if (shown) bestLine.Text = Texts.Format("Your best: {0}", FormatTime(game!.Value.BestMs / 1000f));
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
        if (Manager.GamePlayManager!.MIsLevelComplete && particleSystem != null)
        {
            particleSystem.Play();
            // The sparks drew from the random numbers the deals ahead started from.
            if (Owner.ActiveInHierarchy) PrepareDeals();
        }
        if (!m_advertDue) return;
        m_advertDue = false;
        m_advert = Tween.Delay(advertAfter, () => Manager.AdManager?.ShowInterstitileAd(), this);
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
