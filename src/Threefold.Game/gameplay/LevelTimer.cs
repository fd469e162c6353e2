using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.GamePlay;

/// <summary>The level's countdown, on fixed steps of game time, shown as "mm:ss".</summary>
public class LevelTimer : Component, IFixedStepUpdate
{
    public Label? timerText;
    public DiamondProgressBar? diamondProgressBar;

    private float seconds;
    private float maxTime;
    private long m_shownSecond = -1;

    public float Seconds
    {
        get => seconds;
        set
        {
            seconds = value;
            diamondProgressBar?.UpdateProgressBar(value);
            if (seconds < 0 || timerText == null) return;
            // The label changes once a second; the fixed steps in between write nothing.
            var whole = (long)Math.Floor(Math.Round(value * 1000.0) / 1000.0);
            if (whole == m_shownSecond) return;
            m_shownSecond = whole;
            timerText.Text = FormatClock(value);
        }
    }

    /// <summary>"mm:ss" of a time, rounded to the millisecond first.</summary>
    public static string FormatClock(float value)
    {
        var t = TimeSpan.FromMilliseconds(Math.Round(value * 1000.0));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", t.Minutes, t.Seconds);
    }

    public float GetMaxTime() => maxTime;

    protected override void OnEnabled()
    {
        GamePlayManager.onLevelComplete += GamePlayManager_OnLevelComplete;
        GamePlayManager.onReplay += GamePlayManagerOnOnReplay;
    }

    protected override void OnDisabled()
    {
        GamePlayManager.onLevelComplete -= GamePlayManager_OnLevelComplete;
        GamePlayManager.onReplay -= GamePlayManagerOnOnReplay;
    }

    protected override void OnFirstFrame() => ArmFromBar();

    /// <summary>After the star bar has eased its fill: the time-out reads the fill as the
    /// bar leaves it.</summary>
    int IFixedStepUpdate.FixedStepOrder => 1;

    void IFixedStepUpdate.OnFixedStep()
    {
        // The countdown waits with the attempt (a popup over the game), and stops for good
        // once the board is cleared.
        if (Manager.GamePlayManager is { Attempt.CountdownRuns: false }) return;
        Seconds = seconds - GameClock.FixedStep;
    }

    private void ArmFromBar()
    {
        if (diamondProgressBar == null) return;
        maxTime = diamondProgressBar.GetMaxTime();
        Seconds = maxTime;
    }

    public void OnInit() => diamondProgressBar?.EnableSelf(ArmFromBar);

    public void DisableTimer()
    {
        Log.Debug("Disable timeer and progress");
        if (diamondProgressBar != null) diamondProgressBar.Enabled = false;
        Enabled = false;
    }

    public void GamePlayManager_onOneMoreChance()
    {
        diamondProgressBar?.EnableSelf(() =>
        {
            Log.Debug("Update seconds");
            Seconds = maxTime;
            Enabled = true;
        });
    }

    private void GamePlayManager_OnLevelComplete() => Globals.seconds = seconds;

    private void GamePlayManagerOnOnReplay() => OnInit();
}
