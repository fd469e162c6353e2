using System.Globalization;
using System.Numerics;
using Pavo.Managers;
using Pavo.UI;
using Pavo.Utils;
using Pavo.Views;
using Threefold.Engine;

/// <summary>
/// The paged level map: pages side by side in a container that follows the finger, glides to
/// the chosen page and marks it with a row of dots. A short tap sets the tap flag that the level
/// buttons read; a swipe turns the page and never starts a level.
/// </summary>
public class ScrollViewScript : Component, IFrameUpdate
{
    public List<Transform> objects = new();
    public SceneObject[] row1 = [];
    public SceneObject[] row2 = [];
    public SceneObject[] row3 = [];
    public SceneObject[] row4 = [];
    public SceneObject[] row5 = [];
    public Transform? objectsParent;
    public float minDistanceToScroll = 0.6f;
    public float twoObjectsDistance = 1080f;
    public Camera? UiCamera;
    public Image[] points = [];
    public LevelItem? itemPrefab;
    /// <summary>The page arrows, switched off at the first and the last page.</summary>
    public Button? prevButton, nextButton;

    private List<SceneObject[]> rows = new();
    private float[] positions = [];
    private int maxScreens;
    private int currentScreenNum;
    private Vector2 targetPosition;
    private Vector2 positionDiff;
    private float startingPosition;
    private bool moving;
    private bool performLerp;
    private float currentPosition;
    private bool m_built;
    private readonly List<LevelItem> m_items = new();
    /// <summary>Pages of buttons there are, and how many of them (from the first) are built.</summary>
    private int m_pageCount;
    private int m_pagesBuilt;
    private bool m_firstPageFrame;

    public const int LevelsPerPage = 16;

    public int CurrentScreen => currentScreenNum;
    public int MaxScreens => maxScreens;
    public bool IsGliding => performLerp;
    /// <summary>A level button's delayed start is under way; another selection waits for it.</summary>
    public bool SelectionPending { get; set; }

    protected override void OnEnabled()
    {
        Runtime.Input.MultiTouchEnabled = false;
        if (currentScreenNum <= 0) currentScreenNum = 1;
    }

    protected override void OnFirstFrame()
    {
        if (m_built) return;
        m_built = true;
        rows = new List<SceneObject[]> { row1, row2, row3, row4, row5 };
        m_pageCount = Math.Max(0, Math.Min(objects.Count - 1, rows.Count));
        // The first page's buttons now, the others one page a frame from the next on (see
        // OnFrame): eighty at once held up the map's first showing. Anything that needs a
        // later page's button sooner builds it at once.
        BuildPagesTo(1);
        m_firstPageFrame = true;
        currentScreenNum = 1;
        moving = false;
        maxScreens = objects.Count;
        positions = new float[maxScreens];
        currentPosition = 0;
        for (var index = 0; index < objects.Count; index++)
        {
            var page = objects[index];
            if (!page.Owner.ActiveSelf) break;
            page.LocalPosition = new Vector2(currentPosition, page.LocalPosition.Y);
            positions[index] = -currentPosition;
            currentPosition += twoObjectsDistance;
        }
        GoToCurrentPage();
        RefreshDots();
    }

    /// <summary>Builds the buttons of every page up to <paramref name="page"/> (counted from 1)
    /// not built yet.</summary>
    private void BuildPagesTo(int page)
    {
        for (; m_pagesBuilt < Math.Min(page, m_pageCount); m_pagesBuilt++)
        {
            var i = m_pagesBuilt;
            for (var j = 0; j < LevelsPerPage; j++)
            {
                var item = SceneObject.Instantiate(itemPrefab!, rows[i][j / 4]);
                SceneObjectSwitches.ActivateSceneObject(item.Owner);
                item.Init(LevelsPerPage * i + j + 1);
                m_items.Add(item);
            }
        }
    }

    private void GoToCurrentPage()
    {
        BuildPagesTo(currentScreenNum);
        if (objectsParent == null) return;
        targetPosition = new Vector2(positions[currentScreenNum - 1], objectsParent.LocalPosition.Y);
        objects[currentScreenNum - 1].LocalScale = Vector2.One;
        performLerp = true;
    }

    private void RefreshDots()
    {
        foreach (var dot in points) dot.Transform.LocalScale = Vector2.One;
        if (currentScreenNum - 1 < points.Length) points[currentScreenNum - 1].Transform.LocalScale = new Vector2(2, 2);
        if (prevButton != null) prevButton.Interactable = currentScreenNum > 1;
        if (nextButton != null) nextButton.Interactable = currentScreenNum < maxScreens;
    }

    void IFrameUpdate.OnFrame()
    {
        // Not in the frame that built the first page.
        if (m_firstPageFrame) m_firstPageFrame = false;
        else if (m_pagesBuilt < m_pageCount) BuildPagesTo(m_pagesBuilt + 1);
        if (objectsParent == null || UiCamera == null || positions.Length == 0) return;
        var input = Runtime.Input;
        // Presses and releases in the order they came, so a click quicker than a frame is a tap.
        var events = input.EventsFor(this);
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == PointerEventKind.Down) OnPress(e.Position);
            else if (e.Kind == PointerEventKind.Up) OnRelease(e.Position);
        }

        if (moving && input.TouchCount == 1 && input.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
        {
            targetPosition.X = UiCamera.ScreenToWorld(input.Position).X - positionDiff.X;
            objectsParent.WorldPosition = new Vector2(targetPosition.X, objectsParent.WorldPosition.Y);
        }
        else if (performLerp)
        {
            performLerpToTargetPosition();
        }
    }

    private void OnPress(Vector2 screen)
    {
        // A swipe may bring any page into sight.
        BuildPagesTo(m_pageCount);
        var data = Manager.DataManager;
        if (data != null) data.IsTouchDetect = false;
        var touched = Utility.Get2DTouchObject(UiCamera!, screen);
        if (touched == null || touched.Tag != "Category") return;
        objects[currentScreenNum - 1].LocalScale = Vector2.One;
        targetPosition = objectsParent!.WorldPosition;
        var pointer = UiCamera!.ScreenToWorld(screen);
        positionDiff = pointer - objectsParent.WorldPosition;
        moving = true;
        startingPosition = pointer.X;
    }

    private void OnRelease(Vector2 screen)
    {
        if (moving)
        {
            performLerp = true;
            setEndPosition(screen);
        }
        moving = false;
    }

    private void setEndPosition(Vector2 screen)
    {
        var release = UiCamera!.ScreenToWorld(screen);
        var d = startingPosition - release.X;
        if (MathF.Abs(d) < 0.1f)
        {
            if (Manager.DataManager != null) Manager.DataManager.IsTouchDetect = true;
            TapLockedAt(release);
        }
        else if (d > minDistanceToScroll)
        {
            if (currentScreenNum < maxScreens) currentScreenNum++;
        }
        else if (d < -minDistanceToScroll)
        {
            if (currentScreenNum > 1) currentScreenNum--;
        }
        targetPosition = new Vector2(positions[currentScreenNum - 1], objectsParent!.LocalPosition.Y);
        objects[currentScreenNum - 1].LocalScale = Vector2.One;
        RefreshDots();
    }

    private void performLerpToTargetPosition()
    {
        var local = objectsParent!.LocalPosition;
        positionDiff = local;
        var x = local.X + (targetPosition.X - local.X) * 0.1f;
        objectsParent.LocalPosition = new Vector2(x, positionDiff.Y);
        if (MathF.Abs(objectsParent.LocalPosition.X - targetPosition.X) < 0.1f)
        {
            performLerp = false;
            objectsParent.LocalPosition = new Vector2(targetPosition.X, positionDiff.Y);
        }
    }

    /// <summary>A locked level takes no press, so the map tells it when a tap lands on it.</summary>
    private void TapLockedAt(Vector2 world)
    {
        var data = Manager.DataManager;
        if (data == null) return;
        foreach (var item in m_items)
        {
            if (!item.Owner.ActiveInHierarchy || data.IsLevelUnlocked(item.id)) continue;
            if (!item.Transform.ContainsWorldPoint(world)) continue;
            item.OnLockedTap();
            return;
        }
    }

    /// <summary>The button of a level, or null past either end of the map.</summary>
    public LevelItem? Item(int level)
    {
        if (level < 1 || level > m_pageCount * LevelsPerPage) return null;
        BuildPagesTo(PageOf(level));
        return m_items[level - 1];
    }

    /// <summary>The page (counted from 1) a level sits on.</summary>
    public static int PageOf(int level) => (level - 1) / LevelsPerPage + 1;

    /// <summary>Glides to a page (counted from 1) and marks it with its dot.</summary>
    public void ShowPage(int page)
    {
        if (positions.Length == 0) return;
        objects[currentScreenNum - 1].LocalScale = Vector2.One;
        currentScreenNum = Math.Clamp(page, 1, maxScreens);
        GoToCurrentPage();
        RefreshDots();
    }

    public void OnPrev()
    {
        if (currentScreenNum > 1)
        {
            objects[currentScreenNum - 1].LocalScale = Vector2.One;
            currentScreenNum--;
        }
        GoToCurrentPage();
        RefreshDots();
    }

    public void OnNext()
    {
        if (currentScreenNum < maxScreens)
        {
            objects[currentScreenNum - 1].LocalScale = Vector2.One;
            currentScreenNum++;
        }
        GoToCurrentPage();
        RefreshDots();
    }
}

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
