using System.Numerics;
using Pavo.Managers;
using Pavo.Utils;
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

#pragma warning disable IDE1006 // the name the game was written with
    private void setEndPosition(Vector2 screen)
#pragma warning restore IDE1006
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

#pragma warning disable IDE1006 // the name the game was written with
    private void performLerpToTargetPosition()
#pragma warning restore IDE1006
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
