using System.Globalization;
using Pavo.Managers;
using Pavo.SceneSetup;
using Pavo.UI;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>The first screen.</summary>
public class MainMenuView : BaseView, IFrameUpdate
{
    /// <summary>"Continue level N": shown when a level was left in progress at the last close.</summary>
    public CustomButton? continueButton;
    public Label? continueText;
    public SceneObject? quitobj;
    /// <summary>Under the daily challenge's button: today's level, or the time until the next.</summary>
    public Label? dailyStatus;
    /// <summary>The tick on the daily challenge's button once today's has been played.</summary>
    public SceneObject? dailyDone;

    private float m_sinceRefresh;

    /// <summary>Says, while it is so, that this game saves nothing.</summary>
    public Label? saveNotice;

    /// <summary>What the quit card says of the progress.</summary>
    public Label? quitText;
    public const string SavedText = "Your progress is saved.";
    public const string NotSavedText = "This game saves nothing, so its progress ends here.";
    public const string InUseTitle = "Progress in use";
    public const string InUseText = "Another copy of Threefold is open and saves your progress. This one plays without saving.";
    private bool m_inUseShown;

    public override void Show()
    {
        base.Show();
        var offer = Manager.GetManager<ResumeManager>()?.Offer;
        continueButton?.Owner.SetActive(offer != null);
        if (offer != null && continueText != null)
            continueText.Text = offer.Daily != 0 ? Texts.Get("Continue the daily") : Texts.Format("Continue level {0}", offer.Level);
        var prefs = Runtime.Current.Preferences;
        var notSaving = prefs.NotSaving;
        if (saveNotice != null)
        {
            saveNotice.Owner.SetActive(notSaving != null);
            if (notSaving != null) saveNotice.Text = Texts.Get(notSaving);
        }
        if (quitText != null) quitText.Text = Texts.Get(notSaving == null ? SavedText : NotSavedText);
        if (!prefs.OwnsSave && !m_inUseShown)
        {
            m_inUseShown = true;
            Manager.GetManager<Nedra.Utils.GeneralPopupManager>()?.ShowPopup(POPUP_TYPE.INFO, InUseTitle, InUseText);
        }
        var ads = Manager.AdManager?.adMobController;
        ads?.LoadVideoAd();
        ads?.RequestBannerAd();
    }

    protected override void OnEnabled() => RefreshDaily();

    // The time until the next challenge counts down, and the day may turn while the menu is up.
    void IFrameUpdate.OnFrame()
    {
        m_sinceRefresh += GameClock.UnscaledDelta;
        if (m_sinceRefresh >= 1) RefreshDaily();
    }

    public void RefreshDaily()
    {
        m_sinceRefresh = 0;
        var records = Manager.GetManager<RecordsManager>();
        if (records == null) return;
        var today = GameDate.Today;
        var done = records.DailyDone(today);
        dailyDone?.SetActive(done);
        if (dailyStatus == null) return;
        var streak = records.DailyStreak(today);
        string text;
        if (done)
        {
            var left = GameDate.UntilTomorrow();
            text = Texts.Format("Done today \u00b7 next in {0} h {1} min", (int)left.TotalHours, left.Minutes.ToString("00", CultureInfo.InvariantCulture));
        }
        else
        {
            var deal = records.Today();
            text = Texts.Format("Today: level {0} with {1}", deal.Level, Texts.Get(deal.Set.ToString()));
        }
        if (streak > 0) text += " \u00b7 " + Texts.Format("streak {0}", streak);
        dailyStatus.Text = text;
    }

    public void OnDaily()
    {
        var records = Manager.GetManager<RecordsManager>();
        if (records != null) GameScene.OpenDaily(records.Today());
    }

    public void OnStatistics() => Manager.UiManager?.GetView<StatisticsView>()?.Open(this);

    /// <summary>The level left in progress, played on from where it was.</summary>
    public void OnContinue()
    {
        var resume = Manager.GetManager<ResumeManager>();
        if (resume?.Offer == null) return;
        Hide();
        resume.Continue();
    }

    public void OnPlay()
    {
        Hide();
        Manager.UiManager?.GetView<CategorySelectionView>()?.Show();
    }

    public void OnSettings() => Manager.UiManager?.GetView<SettingsView>()?.Show();
    public void OnQuite() => quitobj?.SetActive(true);
    public void OnApplicationQuite() => Scenes.Quit();
}
