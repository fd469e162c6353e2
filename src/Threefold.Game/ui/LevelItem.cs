using System.Globalization;
using Pavo.Managers;
using Pavo.UI;
using Pavo.Views;
using Threefold.Engine;

/// <summary>One level button of the map: locked, unlocked with its stars, or current.</summary>
public class LevelItem : Component
{
    public SceneObject? unlockedLevel;
    public SceneObject? lockedLevel;
    public SceneObject? currentLevel;
    public Label? unlockedlevelId;
    public Label? currentlevelId;
    /// <summary>The number on the locked look, and the small lock that wobbles when tapped.</summary>
    public Label? lockedlevelId;
    public TweenAnimation? lockWobble;
    /// <summary>The level's best time in the chosen pictures, on the unlocked look.</summary>
    public Label? bestTime;
    /// <summary>The same on the current level's look, under its number.</summary>
    public Label? currentBest;
    public int id;
    public SceneObject[] stars = [];
    /// <summary>The current look's stars, shown (with their empty places) once the level has
    /// earned any; until then its "PLAY" shows.</summary>
    public SceneObject[] currentStars = [];
    public SceneObject? currentPlay;
    public SceneObject? currentStarRow;

    public void Init(int levelId)
    {
        id = levelId;
        Init();
    }

    protected override void OnEnabled()
    {
        if (id > 0) Init();
    }

    public void Init()
    {
        var data = Manager.DataManager!;
        var text = id.ToString(CultureInfo.InvariantCulture);
        var unlocked = data.IsLevelUnlocked(id);
        // A locked level takes no press at all: nothing on it moves or lights up.
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = unlocked;
        if (unlocked)
        {
            if (id == data.CurrentLevel)
            {
                currentLevel?.SetActive(true);
                unlockedLevel?.SetActive(false);
                if (currentlevelId != null) currentlevelId.Text = text;
                DisableStars();
                var earned = 0;
                for (var k = 0; k < currentStars.Length; k++)
                {
                    var on = data.IsStarCollected(id, k);
                    currentStars[k].SetActive(on);
                    if (on) earned++;
                }
                currentStarRow?.SetActive(earned > 0);
                currentPlay?.SetActive(earned == 0);
                if (currentBest != null)
                {
                    currentBest.Text = BestTimeText();
                    // With a best time under it, the number moves up to make room, as on the other looks.
                    var number = currentlevelId?.Transform;
                    if (number != null) number.PlaceFromTopLeft(0, currentBest.Text.Length > 0 ? 4 : 20, number.SizeDelta.X, currentBest.Text.Length > 0 ? 96 : 120);
                }
            }
            else
            {
                SetLevelStar();
                SetBestTime();
                currentLevel?.SetActive(false);
                unlockedLevel?.SetActive(true);
                if (unlockedlevelId != null) unlockedlevelId.Text = text;
            }
            lockedLevel?.SetActive(false);
        }
        else
        {
            unlockedLevel?.SetActive(false);
            lockedLevel?.SetActive(true);
            currentLevel?.SetActive(false);
            if (lockedlevelId != null) lockedlevelId.Text = text;
        }
    }

    public void SetLevelStar()
    {
        var data = Manager.DataManager!;
        for (var k = 0; k < stars.Length; k++) stars[k].SetActive(data.IsStarCollected(id, k));
    }

    private void SetBestTime()
    {
        if (bestTime != null) bestTime.Text = BestTimeText();
    }

    /// <summary>The level's best time in the chosen pictures, or nothing before a timed win.</summary>
    private string BestTimeText()
    {
        var set = Manager.GamePlayManager?.GetCategoryIndex() ?? 0;
        var best = Manager.GetManager<RecordsManager>()?.BestTime(id, set) ?? 0;
        return best > 0 ? LevelCompleteView.FormatTime(best / 1000f) : "";
    }

    public void DisableStars()
    {
        foreach (var s in stars) s.SetActive(false);
    }

    /// <summary>A tap on this level while it is locked: the lock wobbles, a short rattle, and a
    /// note says what opens it. Nothing starts.</summary>
    public void OnLockedTap()
    {
        if (Manager.DataManager!.IsLevelUnlocked(id)) return;
        lockWobble?.Restart();
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.lockedClip);
        var note = Owner.GetComponentInParent<Pavo.UI.MapNote>();
        note?.Show(LockedNote(id, Manager.DataManager!));
    }

    /// <summary>What opens a locked level, from the level the player can play now: the one
    /// before it, or the run of levels still to win.</summary>
    public static string LockedNote(int level, DataManager data)
    {
        var last = level - 1;
        var next = last;
        while (next > 1 && !data.IsLevelUnlocked(next)) next--;
        var format = next == last ? "Win level {1} to open level {2}"
            : next + 1 == last ? "Win levels {0} and {1} to open level {2}"
            : "Win levels {0}\u2013{1} to open level {2}";
        return Texts.Format(format, next, last, level);
    }

    public void OnSelectLevel()
    {
        var data = Manager.DataManager!;
        if (!data.IsLevelUnlocked(id)) return;
        // Two starts under way at once would build one level's board under another's number.
        var map = Owner.GetComponentInParent<ScrollViewScript>();
        if (map != null)
        {
            if (map.SelectionPending) return;
            map.SelectionPending = true;
        }
        data.CurrentLevel = id;
        // The board's deal is worked out meanwhile, off the frame that will show it.
        Manager.GridManager?.PrepareDeal(id);
        CallLater(nameof(WaitAndCallOnSelect), 0.2f);
    }

    private void WaitAndCallOnSelect()
    {
        var map = Owner.GetComponentInParent<ScrollViewScript>();
        if (map != null) map.SelectionPending = false;
        var data = Manager.DataManager!;
        // The click and the map's reading of the same release come in no fixed order; the tap
        // flag is only trusted once both have run.
        if (!data.IsTouchDetect) return;
        data.GameLevel = id;
        Manager.GridManager!.InitGrid();
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.buttonClickClip);
        var ui = Manager.UiManager!;
        ui.GetView<LevelSelectionView>()?.Hide();
        ui.GetView<GamePlayView>()?.Show();
    }
}
