/*
 * Checks the change stamps of scene objects on a small scene: a panel with drawn components, its
 * child and a sibling. Apply turns a change's name into one assignment or call on the panel, and
 * the stamps read before and after it are compared. ChangedAt covers changes of both place and
 * look, LookChangedAt the look alone. Further tests cover assignments that change nothing and
 * copies made with Instantiate.
 */
namespace Threefold.Engine.Tests;

/// <summary>The renderer redraws only what changed, so every change of a drawn value must move
/// its object's stamp, and a value set to what it already is must not.</summary>
public class ChangeStampTests
{
    /// <summary>
    /// The fields are filled by the callback handed to TestScene. One test uses them without
    /// running a frame, so the callback has to have run by the time the constructor returns.
    /// </summary>
    private sealed class Fixture
    {
        public readonly TestScene Scene;
        public SceneObject Panel = null!, Other = null!, Child = null!;
        public Image Image = null!;
        public Label Label = null!;
        public Button Button = null!;

        public Fixture()
        {
            Scene = new TestScene(canvas =>
            {
                Panel = TestScene.Box(canvas, "Panel", 0, 0, 100, 100);
                Image = Panel.AddComponent<Image>();
                Label = Panel.AddComponent<Label>();
                Button = Panel.AddComponent<Button>();
                // A child below the panel and a sibling beside it show whether a mark spreads down
                // or sideways.
                Child = TestScene.Box(Panel, "Child", 0, 0, 10, 10);
                Other = TestScene.Box(canvas, "Other", 0, 0, 10, 10);
            });
        }
    }

    /// <summary>
    /// Each name needs a case in Apply, which throws on one it does not know. A new change of
    /// placement must also join the list inside the test, or it is expected to alter the look.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "position", "size", "scale", "anchors", "pivot", "colour", "sprite", "shape", "corner radius", "fill amount",
        "fill method", "shadow", "outline", "text", "font size", "bold", "alignment", "pressed", "interactable",
        "switched off", "component switched off", "moved to last", "reparented", "component added",
    };

    /// <summary>
    /// Each case has to give a value that differs from the fixture's, because an equal value leaves
    /// the stamp alone and the test would fail.
    /// </summary>
    private static void Apply(Fixture f, string change)
    {
        switch (change)
        {
            case "position": f.Panel.Transform.AnchoredPosition += new Vector2(1, 0); break;
            case "size": f.Panel.Transform.SizeDelta = new Vector2(5, 5); break;
            case "scale": f.Panel.Transform.LocalScale = new Vector2(2, 2); break;
            case "anchors": f.Panel.Transform.AnchorMax = Vector2.One; break;
            case "pivot": f.Panel.Transform.Pivot = new Vector2(0.3f, 0.3f); break;
            case "colour": f.Image.Color = Rgba.Black; break;
            case "sprite": f.Image.Sprite = new Sprite("x.png"); break;
            case "shape": f.Image.Shape = ShapeKind.Circle; break;
            case "corner radius": f.Image.CornerRadius = 3; break;
            case "fill amount": f.Image.FillAmount = 0.5f; break;
            case "fill method": f.Image.FillMethod = FillMethod.Radial; break;
            case "shadow": f.Image.ShadowOffset = 4; break;
            case "outline": f.Image.OutlineColor = Rgba.White; break;
            case "text": f.Label.Text = "changed"; break;
            case "font size": f.Label.FontSize = 10; break;
            case "bold": f.Label.Bold = true; break;
            case "alignment": f.Label.Align = TextAlign.Left; break;
            case "pressed": f.Button.IsPressed = true; break;
            case "interactable": f.Button.Interactable = false; break;
            case "switched off": f.Panel.SetActive(false); break;
            case "component switched off": f.Image.Enabled = false; break;
            // The panel was created before Other, so going last really alters the order.
            case "moved to last": f.Panel.SetAsLastSibling(); break;
            // The panel moves under Other, whose own stamp must stay even though it gains a child.
            case "reparented": f.Panel.SetParent(f.Other); break;
            case "component added": f.Panel.AddComponent<ParticleEffect>(); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_marks_its_object_and_no_other(string change)
    {
        var f = new Fixture();
        // One frame runs before the stamps are read, so marks left by building the scene and by
        // its first frame are already in them.
        f.Scene.Frame();
        var before = f.Panel.ChangedAt;
        var look = f.Panel.LookChangedAt;
        var child = f.Child.ChangedAt;
        var other = f.Other.ChangedAt;
        Apply(f, change);
        Assert.True(f.Panel.ChangedAt > before, change + " did not mark the object");
        // A drawing that only moved still looks the same: the renderer may keep it for a step too small to see.
        var placement = change is "position" or "size" or "scale" or "anchors" or "pivot";
        // The check works both ways: "size" is a placement, so the look's stamp must be equal;
        // "colour" is not, so it must differ.
        Assert.True(placement == (f.Panel.LookChangedAt == look), change + (placement ? " changed the look" : " left the look as it was"));
        Assert.Equal(child, f.Child.ChangedAt);
        Assert.Equal(other, f.Other.ChangedAt);
    }

    [Fact]
    public void Setting_what_is_already_there_marks_nothing()
    {
        var f = new Fixture();
        f.Scene.Frame();
        var t = f.Panel.Transform;
        var before = f.Panel.ChangedAt;
        t.AnchoredPosition = t.AnchoredPosition;
        t.SizeDelta = t.SizeDelta;
        t.LocalScale = t.LocalScale;
        f.Image.Color = f.Image.Color;
        f.Image.FillAmount = 1.5f; // clamps to the 1 it already is
        // A new string object with the same characters: the label has to compare the text and not
        // the reference.
        f.Label.Text = new string(f.Label.Text.ToCharArray());
        f.Button.IsPressed = false;
        f.Panel.SetActive(true);
        f.Panel.SetSiblingIndex(f.Panel.SiblingIndex);
        // Arrangers place their children every frame; a placement that stays puts nothing on screen.
        f.Scene.Frames(3);
        // One comparison covers the equal assignments and the three frames after them, so a mark
        // from either fails here.
        Assert.Equal(before, f.Panel.ChangedAt);
    }

    [Fact]
    public void A_copy_takes_the_drawn_values_but_not_the_press()
    {
        var f = new Fixture();
        f.Image.Color = Rgba.Black;
        f.Image.Sprite = new Sprite("a.png");
        f.Label.Text = "copied";
        f.Button.IsPressed = true;
        var copy = SceneObject.Instantiate(f.Panel, f.Other);
        // Read after the copy is made, so it is the upper bound for the copy's stamp below.
        var before = ChangeStamp.Now;
        Assert.Equal(Rgba.Black, copy.GetComponent<Image>()!.Color);
        // The copy shares the sprite object itself and not merely an equal one.
        Assert.Same(f.Image.Sprite, copy.GetComponent<Image>()!.Sprite);
        Assert.Equal("copied", copy.GetComponent<Label>()!.Text);
        Assert.False(copy.GetComponent<Button>()!.IsPressed);
        // The copy must have been marked, hence above 0, yet with no stamp ahead of the current
        // one.
        Assert.True(copy.ChangedAt > 0 && copy.ChangedAt <= before);
    }
}
