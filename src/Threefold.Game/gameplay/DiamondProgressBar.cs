using System.Numerics;
using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Views;
using Threefold.Engine;

/// <summary>
/// The remaining time as a draining fill with three star markers on it; a star is lost when the
/// fill passes its marker, and an empty fill ends the level's time.
/// </summary>
public class DiamondProgressBar : Component, IFixedStepUpdate
{
    public Image? filledImage;
    public Transform[] stars = [];
    /// <summary>Where each star sits, shown whether or not the star is still there.</summary>
    public Transform[] places = [];

    private readonly float[] starTimes = new float[3];
    private float maxTime;
    private float amount = 1;
    private float targetAmountd = 1;

    public IReadOnlyList<float> StarTimes => starTimes;
    public float TargetAmount => targetAmountd;

    protected override void OnEnabled()
    {
        Init();
        GamePlayManager.onReplay += GamePlayManager_OnReplay;
        GamePlayManager.onOneMoreChance += GamePlayManager_onOneMoreChance;
    }

    protected override void OnDisabled()
    {
        GamePlayManager.onReplay -= GamePlayManager_OnReplay;
        GamePlayManager.onOneMoreChance -= GamePlayManager_onOneMoreChance;
    }

    private void GamePlayManager_OnReplay() => Init();

    private void GamePlayManager_onOneMoreChance()
    {
        foreach (var s in stars) s.Owner.SetActive(true);
        amount = targetAmountd = 1;
    }

    public float GetMaxTime() => maxTime;

    /// <summary>The category bonus: letters and vehicles get more time.</summary>
    public static float GetTime(float time)
    {
        return Manager.GamePlayManager!.MCategory switch
        {
            CATEGORY.Alphabets => time + 30,
            CATEGORY.Vehicles => time + 15,
            _ => time,
        };
    }

    private void Init()
    {
        foreach (var s in stars) s.Owner.SetActive(true);
        amount = targetAmountd = 1;
        var times = Manager.GamePlayManager!.GetLevelStarTimes();
        maxTime = GetTime(times[0]);
        starTimes[0] = maxTime - GetTime(times[0]);
        starTimes[1] = maxTime - GetTime(times[1]);
        starTimes[2] = maxTime - GetTime(times[2]);
        PlaceStars();
    }

    private void PlaceStars()
    {
        for (var i = 0; i < stars.Length && i < 3; i++)
        {
            var x = maxTime <= 0 ? 0 : starTimes[i] / maxTime;
            Place(stars[i], x);
            if (i < places.Length) Place(places[i], x);
        }
    }

    /// <summary>Centred on its threshold, so the fill's edge passes the marker's middle as the star goes.</summary>
    private static void Place(Transform t, float x)
    {
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchorMin = new Vector2(x, 0);
        t.AnchorMax = new Vector2(x, 1);
        t.SizeDelta = Vector2.Zero;
        t.AnchoredPosition = Vector2.Zero;
    }

    public void UpdateProgressBar(float seconds)
    {
        targetAmountd = maxTime <= 0 ? 0 : seconds / maxTime;
        amount = filledImage?.FillAmount ?? targetAmountd;
        var gamePlay = Manager.GamePlayManager!;
        for (var i = 0; i < 3 && i < stars.Length; i++)
        {
            var marker = stars[i].Owner;
            if (!marker.ActiveSelf || !(targetAmountd < starTimes[i] / maxTime)) continue;
            gamePlay.Stars--;
            marker.SetActive(false);
        }
        // The time-out comes once per attempt in play; the choice of the second chance holds it.
        if (amount > 0 || gamePlay.Attempt.Phase != AttemptPhase.Playing || gamePlay.Attempt.IsBoardCleared) return;
        Log.Debug("Call one more chance");
        // A level played again after a close offers the second chance where it was offered.
        var resume = Manager.GetManager<ResumeManager>();
        if (resume is { IsReplaying: true } ? resume.ReplayOffersSecondChance : Manager.AdManager != null && Manager.AdManager.IsVideoAdLoaded())
        {
            gamePlay.OfferSecondChance();
            return;
        }
        Log.Debug("no video ad");
        gamePlay.LevelFailedByTime();
    }

    void IFixedStepUpdate.OnFixedStep()
    {
        if (filledImage == null) return;
        var k = Math.Clamp(GameClock.FixedStep * 20f, 0f, 1f);
        filledImage.FillAmount = amount + (targetAmountd - amount) * k;
    }

    public void EnableSelf(Action action)
    {
        amount = targetAmountd = 1;
        if (filledImage != null) filledImage.FillAmount = 1;
        Enabled = true;
        action();
        Log.Debug("EnableSelf Progress Bar");
    }
}
