/*
 * Exercises buttons, toggles, arrangers, tweens and transforms in a running engine and checks the
 * results mostly in canvas units. Objects are built in the TestScene callback, which runs before
 * the constructor returns, or added to the canvas afterwards. Input, layout and tween tests then
 * step frames, because their effects are read after the engine has run; the reparenting and
 * placement tests read transforms directly. The class has no fields, so each test works on a scene
 * it made itself.
 */
namespace Threefold.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// Low covers x 100 to 500 and High x 300 to 700, both at y 100 to 300, so they share x 300 to
    /// 500. Sibling order is drawing order, which puts High above Low. The locals start as null and
    /// are set by the callback during construction.
    /// </summary>
    private static (TestScene Scene, Button Low, Button High, Image Overlay) TwoButtonsAndOverlay()
    {
        Button low = null!, high = null!;
        Image overlay = null!;
        var scene = new TestScene(c =>
        {
            low = MakeButton(c, "Low", 100, 100, 400, 200);
            high = MakeButton(c, "High", 300, 100, 400, 200);   // overlaps Low on its right half
            var o = TestScene.Box(c, "Overlay", 0, 1000, 1080, 920);
            overlay = o.AddComponent<Image>();
        });
        return (scene, low, high, overlay);
    }

    /// <summary>
    /// The Image is the surface the pointer hits, and the Button on the same object reacts to it.
    /// </summary>
    private static Button MakeButton(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = TestScene.Box(parent, name, x, y, w, h);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// A frame runs after the press and another after the release, so the engine handles them in
    /// separate steps. upX and upY fall back to the press position independently; giving them makes
    /// the pointer let go somewhere else.
    /// </summary>
    private static void Tap(TestScene scene, float x, float y, float? upX = null, float? upY = null)
    {
        scene.Runtime.Input.PointerDown(new Vector2(x, y));
        scene.Frame();
        scene.Runtime.Input.PointerUp(new Vector2(upX ?? x, upY ?? y));
        scene.Frame();
    }

    [Fact]
    public void Press_goes_to_the_topmost_target_and_a_click_needs_the_release_over_it()
    {
        var (scene, low, high, _) = TwoButtonsAndOverlay();
        int lowClicks = 0, highClicks = 0;
        low.OnClick.Add(() => lowClicks++);
        high.OnClick.Add(() => highClicks++);

        Tap(scene, 400, 200);                 // both under the pointer: High is drawn last
        Tap(scene, 150, 200);                 // only Low
        Tap(scene, 150, 200, 650, 200);       // pressed Low, released over High: no click
        Tap(scene, 650, 200, 900, 200);       // released outside: no click
        // The first tap counts for High and the second for Low; the last two add nothing, which
        // leaves one click each.
        Assert.Equal((1, 1), (lowClicks, highClicks));
    }

    [Fact]
    public void Overlay_blocks_and_a_switched_off_button_swallows_the_press()
    {
        var (scene, low, high, overlay) = TwoButtonsAndOverlay();
        // Created after the overlay, this button would be drawn above it and take the tap at (200,
        // 1300), so the overlay has to become the last sibling first.
        var blocked = MakeButton(scene.Canvas, "UnderOverlay", 100, 1200, 300, 200);
        // The overlay was created first; move it on top.
        overlay.Owner.SetAsLastSibling();
        int lowClicks = 0, highClicks = 0, blockedClicks = 0;
        low.OnClick.Add(() => lowClicks++);
        high.OnClick.Add(() => highClicks++);
        blocked.OnClick.Add(() => blockedClicks++);

        Tap(scene, 200, 1300);
        Assert.Equal(0, blockedClicks);

        // The point (400, 200) lies over both buttons. Low staying at zero shows that the press
        // stops at High instead of falling through.
        high.Interactable = false;
        Tap(scene, 400, 200);                 // High takes the press and does nothing
        Assert.Equal((0, 0), (lowClicks, highClicks));
        high.Interactable = true;
        // The same tap now counts, so the zero before came from Interactable and not from a missed
        // target.
        Tap(scene, 400, 200);
        Assert.Equal(1, highClicks);
    }

    [Fact]
    public void Toggle_notifies_only_real_changes()
    {
        Toggle toggle = null!;
        var scene = new TestScene(c =>
        {
            var o = TestScene.Box(c, "Switch", 100, 100, 200, 100);
            o.AddComponent<Image>();
            toggle = o.AddComponent<Toggle>();
        });
        var heard = new List<bool>();
        toggle.OnValueChanged.Add(heard.Add);
        toggle.IsOn = false;                  // no change
        toggle.IsOn = true;
        toggle.IsOn = true;                   // no change
        // Puts the toggle back to off silently, so that the tap below has a real change to make
        // and ends on true.
        toggle.SetIsOnWithoutNotify(false);
        Tap(scene, 150, 150);                 // a click flips it
        // One true comes from the first assignment of true and one from the tap; a notified silent
        // reset would put a false between them.
        Assert.Equal([true, true], heard);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Arrangers_place_children_in_sibling_order_and_switched_off_leave_them()
    {
        SceneObject row = null!, grid = null!;
        var scene = new TestScene(c =>
        {
            row = TestScene.Box(c, "Row", 0, 0, 600, 100);
            var h = row.AddComponent<HorizontalLayout>();
            h.Spacing = 10;
            for (var i = 0; i < 3; i++) SceneObject.Create("R" + i, row).Transform.SizeDelta = new Vector2(100, 100);
            grid = TestScene.Box(c, "Grid", 0, 500, 300, 200);
            var g = grid.AddComponent<GridLayout>();
            g.CellSize = new Vector2(100, 100);
            g.Columns = 3;
            for (var i = 0; i < 5; i++) SceneObject.Create("G" + i, grid);
        });
        scene.Frame();
        // WorldPosition is the pivot's place. Children made without Box keep their centred pivot,
        // so a child 100 wide at the row's left edge reads 50.
        float X(SceneObject o) => Camera.WorldToCanvas(o.Transform.WorldPosition).X;
        float Y(SceneObject o) => Camera.WorldToCanvas(o.Transform.WorldPosition).Y;
        // Each step is the width of 100 plus the spacing of 10.
        Assert.Equal([50f, 160f, 270f], row.Children.Select(o => MathF.Round(X(o))));
        Assert.Equal([50f, 150f, 250f, 50f, 150f], grid.Children.Select(o => MathF.Round(X(o))));
        // Rows fill from the top: the grid spans y 500 to 700, so the first row of cells is
        // centred at 650 and the second, holding the two left over, at 550.
        Assert.Equal([650f, 650f, 650f, 550f, 550f], grid.Children.Select(o => MathF.Round(Y(o))));

        row.Children[2].SetSiblingIndex(0);
        scene.Frame();
        Assert.Equal(50f, MathF.Round(X(row.Children[0])));
        Assert.Equal("R2", row.Children[0].Name);

        // Centred, a switched-off child takes no room.
        var h = row.GetComponent<HorizontalLayout>()!;
        h.CenterRow = true;
        row.Children[1].SetActive(false);
        scene.Frame();
        // Two children and one gap take 210 of 600, which leaves 195 on each side and puts the
        // centres at 245 and 355.
        Assert.Equal([245f, 355f], row.Children.Where(o => o.ActiveSelf).Select(o => MathF.Round(X(o))));

        // Fitted to its width, a row that would overflow closes up inside it, in the same order;
        // one that fits keeps its spacing.
        h.CenterRow = false;
        h.FitWidth = true;
        row.Children[1].SetActive(true);
        for (var i = 3; i < 8; i++) SceneObject.Create("R" + i, row).Transform.SizeDelta = new Vector2(100, 100);
        scene.Frame();
        // Eight children with gaps need 870, more than 600. The first and last stay at the edges
        // and the centres spread evenly over 50 to 550, a step of 500 / 7 or about 71.4, so
        // neighbours overlap.
        Assert.Equal([50f, 121f, 193f, 264f, 336f, 407f, 479f, 550f], row.Children.Select(o => MathF.Round(X(o))));
        // A destroyed child leaves Children at once, so each pass takes the next one from the end
        // and five remain.
        for (var i = 0; i < 3; i++) SceneObject.Destroy(row.Children[^1]);
        scene.Frame();
        // Five children need 540, which fits in 600, so the step is 110 again.
        Assert.Equal([50f, 160f, 270f, 380f, 490f], row.Children.Select(o => MathF.Round(X(o))));

        grid.GetComponent<GridLayout>()!.Enabled = false;
        grid.Children[0].Transform.AnchoredPosition += new Vector2(33, 0);
        scene.Frame();
        // The nudge from 50 to 83 survives the frame because the disabled grid no longer writes
        // positions.
        Assert.Equal(83f, MathF.Round(X(grid.Children[0])));
    }

    /// <summary>A row arranges again only when something it reads changed; each change here
    /// touches nothing but that one input, so an arranger that missed it would leave the old places.</summary>
    [Theory]
    [InlineData("spacing", 200f, 400f)]       // a setting alone: no stamp moves
    [InlineData("frame resized", 350f, 450f)] // the row is stretched in its frame: its own transform keeps its values
    [InlineData("child moved", 250f, 350f)]   // moved by other code: put back in its place
    public void A_row_arranges_again_after_any_change_it_reads(string change, float first, float second)
    {
        SceneObject frame = null!, row = null!;
        var scene = new TestScene(c =>
        {
            frame = TestScene.Box(c, "Frame", 0, 0, 600, 100);
            row = SceneObject.Create("Row", frame);
            row.Transform.Stretch();
            var h = row.AddComponent<HorizontalLayout>();
            h.CenterRow = true;
            for (var i = 0; i < 2; i++) SceneObject.Create("R" + i, row).Transform.SizeDelta = new Vector2(100, 100);
        });
        // Lets the row arrange itself and come to rest, so the move seen later is caused by the
        // one change below.
        scene.Frames(3);
        float X(SceneObject o) => MathF.Round(Camera.WorldToCanvas(o.Transform.WorldPosition).X);
        // Spacing is 0 here: 200 of children in 600 leaves 200 on each side.
        Assert.Equal([250f, 350f], row.Children.Select(X));

        // With a spacing of 100 the content is 300 wide and starts at 150, giving 200 and 400. In
        // a frame of 800 it starts at 300, giving 350 and 450.
        switch (change)
        {
            case "spacing": row.GetComponent<HorizontalLayout>()!.Spacing = 100; break;
            case "frame resized": frame.Transform.SizeDelta = new Vector2(800, 100); break;
            case "child moved": row.Children[0].Transform.AnchoredPosition += new Vector2(77, 0); break;
        }
        scene.Frame();
        Assert.Equal([first, second], row.Children.Select(X));
    }

    [Fact]
    public void A_column_stacks_its_children_top_down_each_centred_across()
    {
        SceneObject column = null!;
        var scene = new TestScene(c =>
        {
            column = TestScene.Box(c, "Column", 0, 0, 400, 600);
            column.AddComponent<VerticalLayout>().Spacing = 20;
            // Widths and heights all differ, so a mix-up of the axes or of the order would show in
            // the positions.
            foreach (var (w, h) in new[] { (100, 50), (300, 100), (200, 80) })
                SceneObject.Create("C" + w, column).Transform.SizeDelta = new Vector2(w, h);
        });
        scene.Frame();
        float X(SceneObject o) => Camera.WorldToCanvas(o.Transform.WorldPosition).X;
        // Distance of a child's top edge below the column's top edge (canvas y grows upward).
        float Top(SceneObject o) => 600 - Camera.WorldToCanvas(o.Transform.WorldPosition).Y - o.Transform.Size.Y / 2;
        Assert.Equal([200f, 200f, 200f], column.Children.Select(o => MathF.Round(X(o))));
        // Each top is the one before plus that child's height and the spacing: 0 + 50 + 20 = 70,
        // then 70 + 100 + 20 = 190.
        Assert.Equal([0f, 70f, 190f], column.Children.Select(o => MathF.Round(Top(o))));

        // Centred in its height, a switched-off child takes no room.
        column.GetComponent<VerticalLayout>()!.CenterColumn = true;
        column.Children[1].SetActive(false);
        scene.Frame();
        // The remaining heights and one gap make 150, so the column starts at (600 - 150) / 2 =
        // 225 and the second child at 225 + 50 + 20 = 295.
        Assert.Equal([225f, 295f], column.Children.Where(o => o.ActiveSelf).Select(o => MathF.Round(Top(o))));
    }

    [Fact]
    public void A_delayed_tween_holds_its_first_pose_then_runs_its_full_length()
    {
        TweenAnimation pop = null!;
        var done = 0;
        var scene = new TestScene(c =>
        {
            pop = TestScene.Box(c, "Star", 0, 0, 100, 100).AddComponent<TweenAnimation>();
            pop.Kind = TweenKind.PopIn;
            pop.Loop = false;
            // The delay comes before the duration, so completion is due at 0.8 s. The checks fall
            // on either side: 47 frames end at about 0.78 s, 50 at about 0.83 s.
            pop.Duration = 0.3f;
            pop.Delay = 0.5f;
            pop.OnComplete.Add(() => done++);
        });
        scene.Frames(27); // 0.45 s
        // Still inside the delay, the star must already be near zero scale; otherwise it would
        // show at full size before popping in.
        Assert.True(pop.Transform.LocalScale.X < 0.05f);
        scene.Frames(20); // 0.78 s
        Assert.Equal(0, done);
        scene.Frames(3);
        // Counting calls, rather than noting that one came, also catches a completion reported
        // twice.
        Assert.Equal(1, done);
        Assert.Equal(1f, pop.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Reparenting_keeps_or_drops_the_world_position()
    {
        var scene = new TestScene();
        var a = TestScene.Box(scene.Canvas, "A", 100, 100, 10, 10);
        var b = TestScene.Box(scene.Canvas, "B", 500, 800, 10, 10);
        var item = TestScene.Box(a, "Item", 20, 30, 10, 10);
        var world = item.Transform.WorldPosition;
        // The item stands at canvas (120, 130). To stay there under B at (500, 800), its local
        // placement has to become about (-380, -670).
        item.SetParent(b, keepWorldPosition: true);
        Assert.Equal(world.X, item.Transform.WorldPosition.X, 4);
        Assert.Equal(world.Y, item.Transform.WorldPosition.Y, 4);
        // That local placement is now carried over to A unchanged, so the item jumps away from
        // where it stood.
        item.SetParent(a, keepWorldPosition: false);
        Assert.NotEqual(world.X, item.Transform.WorldPosition.X, 4);
        // Without keeping the world position, the local placement lands inside the new parent.
        var canvasPos = Camera.WorldToCanvas(item.Transform.WorldPosition);
        Assert.Equal(100 + item.Transform.AnchoredPosition.X, canvasPos.X, 3);
        Assert.Equal(100 + item.Transform.AnchoredPosition.Y, canvasPos.Y, 3);
    }

    [Fact]
    public void A_placement_walked_down_the_tree_matches_the_world_rectangle()
    {
        var scene = new TestScene();
        var panel = TestScene.Box(scene.Canvas, "Panel", 100, 200, 600, 400);
        // Uneven scale, an off-centre pivot, stretching, a mirrored axis and anchors set apart are
        // combined, so that an error in any of them shifts a rectangle.
        panel.Transform.LocalScale = new Vector2(1.5f, 0.75f);
        panel.Transform.Pivot = new Vector2(0.2f, 0.7f);
        var stretched = SceneObject.Create("Stretched", panel);
        stretched.Transform.Stretch(10, 30, 5, 15);
        var leaf = TestScene.Box(stretched, "Leaf", 40, 60, 50, 20);
        leaf.Transform.LocalScale = new Vector2(-1, 2);
        leaf.Transform.AnchorMax = new Vector2(0.5f, 1);

        // The default placement stands for the space outside the root. Each result is the parent
        // space of the next object, so the list must run from the root down without a gap.
        var place = default(Placement);
        foreach (var o in new[] { scene.Canvas, panel, stretched, leaf })
        {
            place = o.Transform.PlaceIn(place);
            var (min, size) = o.Transform.WorldRect;
            var (pmin, psize) = place.WorldRect;
            Assert.Equal(min.X, pmin.X, 4);
            Assert.Equal(min.Y, pmin.Y, 4);
            Assert.Equal(size.X, psize.X, 4);
            Assert.Equal(size.Y, psize.Y, 4);
        }
    }
}
