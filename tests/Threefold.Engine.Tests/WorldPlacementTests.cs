/*
 * Compares world placements and change stamps that the engine keeps with what they should be after
 * a single change to a small tree. Tree builds the scene, All walks it and Fresh recomputes a
 * placement through the parents without reading the kept one. The tests first let the engine
 * settle and, where needed, read values so that there is something kept, then make one change and
 * look again. The cases are named by strings that must match the switch in their test.
 */
namespace Threefold.Engine.Tests;

/// <summary>World placements are kept between changes, and walks leave out subtrees in which
/// nothing changed: a change anywhere on the way from the root, or deep under an object, must
/// still reach whatever reads them.</summary>
public class WorldPlacementTests
{
    /// <summary>
    /// Dot lies in Cell, Cell in Row and Row in Panel, which gives changes a deep path to travel.
    /// Other and Aside are siblings of Panel, outside that path.
    /// </summary>
    private sealed class Tree
    {
        public readonly TestScene Scene;
        public SceneObject Panel = null!, Row = null!, Cell = null!, Dot = null!, Other = null!, Aside = null!;

        public Tree()
        {
            Scene = new TestScene(canvas =>
            {
                Panel = TestScene.Box(canvas, "Panel", 100, 200, 600, 400);
                Row = SceneObject.Create("Row", Panel);
                Row.Transform.Stretch(left: 20, right: 40, top: 10, bottom: 30);
                Cell = TestScene.Box(Row, "Cell", 50, 60, 120, 80);
                Dot = TestScene.Box(Cell, "Dot", 10, 10, 30, 30);
                Dot.Transform.LocalScale = new Vector2(1.5f, 0.5f);
                Other = TestScene.Box(canvas, "Other", 700, 900, 200, 300);
                Other.Transform.LocalScale = new Vector2(2, 2);
                Aside = TestScene.Box(canvas, "Aside", 0, 0, 10, 10);
            });
        }

        /// <summary>
        /// Yields parents before their children. The walk starts from the current roots each time,
        /// so a later call also finds copies and objects that have become roots.
        /// </summary>
        public IEnumerable<SceneObject> All()
        {
            var stack = new Stack<SceneObject>(Scene.Runtime.Scene.RootObjects);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                yield return o;
                foreach (var c in o.Children) stack.Push(c);
            }
        }
    }

    /// <summary>The placement worked out from nothing, root first.</summary>
    private static Placement Fresh(SceneObject o) =>
        o.Parent == null ? o.Transform.PlaceIn(default) : o.Transform.PlaceIn(Fresh(o.Parent));

    /// <summary>
    /// Each name needs a case in the switch below; an unknown one throws instead of passing without
    /// a change.
    /// </summary>
    public static TheoryData<string> Moves => new()
    {
        "parent moved", "parent scaled", "parent resized", "grandparent re-anchored", "own position", "world position set",
        "size set", "reparented in place", "reparented as it stands", "reparented to the root", "copied",
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Every_kept_world_placement_is_the_one_worked_out_from_nothing(string move)
    {
        var t = new Tree();
        t.Scene.Frame();
        // Reading World fills in the kept placements. Without this there might be nothing out of
        // date after the change, and the test would prove little.
        foreach (var o in t.All()) _ = o.Transform.World;
        var dotBefore = t.Dot.Transform.WorldPosition;

        switch (move)
        {
            case "parent moved": t.Cell.Transform.AnchoredPosition += new Vector2(7, -3); break;
            case "parent scaled": t.Cell.Transform.LocalScale = new Vector2(0.5f, 2); break;
            case "parent resized": t.Panel.Transform.SizeDelta = new Vector2(300, 900); break;
            case "grandparent re-anchored": t.Panel.Transform.Anchor(new Vector2(1, 1)); break;
            case "own position": t.Dot.Transform.LocalPosition = new Vector2(-4, 9); break;
            case "world position set": t.Dot.Transform.WorldPosition = new Vector2(0.5f, -1.25f); break;
            case "size set": t.Row.Transform.Size = new Vector2(100, 50); break;
            // SetParent keeps the world position unless told otherwise, which the distance check
            // at the end relies on.
            case "reparented in place": t.Cell.SetParent(t.Other); break;
            case "reparented as it stands": t.Cell.SetParent(t.Other, keepWorldPosition: false); break;
            case "reparented to the root": t.Cell.SetParent(null); break;
            case "copied": SceneObject.Instantiate(t.Panel, t.Other); break;
            default: throw new ArgumentException(move);
        }

        // The comparison is exact, with no tolerance: a kept placement must equal the recomputed
        // one to the last bit, for moved objects and untouched ones alike.
        foreach (var o in t.All())
        {
            var kept = o.Transform.World;
            var fresh = Fresh(o);
            Assert.True(kept.Position == fresh.Position && kept.Scale == fresh.Scale && kept.Size == fresh.Size,
                $"{move}: {o.Path} kept at {kept.Position} × {kept.Scale}, size {kept.Size}; from nothing {fresh.Position} × {fresh.Scale}, size {fresh.Size}");
        }
        // A small tolerance is needed here, because keeping the place means working out new local
        // values under another parent, and that rounds.
        if (move is "reparented in place" or "reparented to the root")
            Assert.True(Vector2.Distance(dotBefore, t.Dot.Transform.WorldPosition) < 1e-5f, $"{move}: the dot moved on screen");
        if (move == "parent moved")
            Assert.NotEqual(dotBefore, t.Dot.Transform.WorldPosition);
    }

    [Fact]
    public void A_change_deep_in_the_tree_marks_the_way_up_and_a_removal_marks_the_parent()
    {
        var t = new Tree();
        t.Scene.Frame();
        long Subtree(SceneObject o) => o.SubtreeChangedAt;
        // Stamps of two branches beside the path, and Panel's own, are taken before the change to
        // show later that they did not move.
        var other = Subtree(t.Other);
        var aside = Subtree(t.Aside);
        var panelOwn = t.Panel.ChangedAt;

        t.Dot.Transform.LocalScale = Vector2.One;
        var stamp = t.Dot.ChangedAt;
        // The whole way up to the canvas carries the very stamp of the change, so a walk from the
        // root can tell which branches to enter.
        foreach (var o in new[] { t.Dot, t.Cell, t.Row, t.Panel, t.Scene.Canvas })
            Assert.Equal(stamp, Subtree(o));
        Assert.Equal(other, Subtree(t.Other));
        Assert.Equal(aside, Subtree(t.Aside));
        // Panel's subtree stamp moved but its own did not: the two answer different questions and
        // must not be merged.
        Assert.Equal(panelOwn, t.Panel.ChangedAt);

        // What leaves a subtree changes what is drawn under its parent, not the parent itself.
        var rowOwn = t.Row.ChangedAt;
        SceneObject.Destroy(t.Cell);
        // Stamps grow, so a removal is seen as a later value than the change before it, and Row
        // and Panel share it.
        Assert.True(Subtree(t.Row) > stamp && Subtree(t.Panel) == Subtree(t.Row));
        Assert.Equal(rowOwn, t.Row.ChangedAt);
    }

    /// <summary>
    /// The flag is the hover state expected after the change; the test requires the opposite before
    /// it.
    /// </summary>
    public static TheoryData<string, bool> HoverChanges => new()
    {
        { "switched off", false },
        { "moved away", false },
        { "catches no presses", false },
        { "destroyed", false },
        { "row moved away", false },
        { "covered", false },
        { "cover taken away", true },
        { "moved under the pointer", true },
    };

    /// <summary>The hover test at a pointer that stays where it is keeps its answer only while
    /// nothing changed: a change deep under the canvas is seen in the next frame.</summary>
    [Theory]
    [MemberData(nameof(HoverChanges))]
    public void The_hover_test_at_a_still_pointer_sees_a_change_deep_in_the_tree(string change, bool hoveredAfter)
    {
        var t = new Tree();
        t.Cell.AddComponent<Image>();
        var button = t.Cell.AddComponent<Button>();
        var coverObj = TestScene.Box(t.Scene.Canvas, "Cover", 0, 0, 1080, 1920);
        var cover = coverObj.AddComponent<Image>();
        // The cover spans the whole canvas and is created last, so while active it takes the hover
        // from the button.
        coverObj.SetActive(change == "cover taken away");
        // Taken before the cell is shifted below, so in that case the pointer waits at the empty
        // place to which the cell returns.
        var at = Camera.WorldToCanvas(t.Cell.Transform.WorldCenter);
        if (change == "moved under the pointer") t.Cell.Transform.AnchoredPosition += new Vector2(500, 0);
        t.Scene.Runtime.Input.PointerMove(at);
        // Several frames with a still pointer give the hover test an answer to keep, which the
        // change must then overturn.
        t.Scene.Frames(3);
        // Guards against a case that passes merely because the button was in its final state from
        // the start.
        Assert.Equal(!hoveredAfter, button.IsHovered);

        switch (change)
        {
            case "switched off": t.Cell.SetActive(false); break;
            case "moved away": t.Cell.Transform.AnchoredPosition += new Vector2(500, 0); break;
            case "catches no presses": t.Cell.GetComponent<Image>()!.RaycastTarget = false; break;
            case "destroyed": SceneObject.Destroy(t.Cell); break;
            // Shrinking the row draws the cell away from the pointer while the cell's own values
            // stay the same.
            case "row moved away": t.Row.Transform.LocalScale = new Vector2(0.1f, 0.1f); break;
            case "covered": coverObj.SetActive(true); break;
            case "cover taken away": cover.Enabled = false; break;
            case "moved under the pointer": t.Cell.Transform.AnchoredPosition -= new Vector2(500, 0); break;
            default: throw new ArgumentException(change);
        }
        // One frame without any pointer input has to be enough for the change to show.
        t.Scene.Frame();
        Assert.Equal(hoveredAfter, button.IsHovered);
        // The button's own flag and the event system's record must agree, and nothing else may
        // become hovered in its place.
        Assert.Equal(hoveredAfter ? button : null, t.Scene.Runtime.Events.Hovered);
    }
}
