/*
 * Checks what one frame makes of the input events queued before it. Tests call methods on
 * scene.Runtime.Input, run scene.Frame to have the events handled, and then read the clicks, keys,
 * wheel sum or hovered control. TwoButtons supplies a scene with two separate buttons and a list
 * that their click listeners fill in order.
 */
namespace Threefold.Engine.Tests;

/// <summary>Several pointer events in one frame, keys and wheel, and the hovered control.</summary>
public class InputTests
{
    /// <summary>
    /// The buttons are 300 wide and placed 500 apart, which leaves a gap of 200, so no point lies
    /// on both. The returned list is live and keeps growing as later frames deliver clicks.
    /// </summary>
    private static (TestScene Scene, Button Left, Button Right, List<string> Clicks) TwoButtons()
    {
        Button left = null!, right = null!;
        var scene = new TestScene(c =>
        {
            left = Make(c, "Left", 100);
            right = Make(c, "Right", 600);
        });
        var clicks = new List<string>();
        left.OnClick.Add(() => clicks.Add("left"));
        right.OnClick.Add(() => clicks.Add("right"));
        return (scene, left, right, clicks);

        static Button Make(SceneObject parent, string name, float x)
        {
            var o = TestScene.Box(parent, name, x, 100, 300, 200);
            o.AddComponent<Image>();
            return o.AddComponent<Button>();
        }
    }

    private static readonly Vector2 OnLeft = new(200, 200), OnRight = new(700, 200), OnNothing = new(500, 900);

    /// <summary>
    /// The last value is the expected clicks joined by spaces, and empty means none. Down on left
    /// and up on right, for example, clicks neither button.
    /// </summary>
    public static TheoryData<string, Vector2[], string> OneFrame => new()
    {
        // Kind of each event by position in the list: down, up, down, up...
        { "a press and its release together", [OnLeft, OnLeft], "left" },
        { "two quick clicks on two buttons", [OnLeft, OnLeft, OnRight, OnRight], "left right" },
        { "a double click on one button", [OnRight, OnRight, OnRight, OnRight], "right right" },
        { "pressed on one, released on the other", [OnLeft, OnRight], "" },
        { "pressed on nothing, released on a button", [OnNothing, OnLeft], "" },
    };

    [Theory]
    [MemberData(nameof(OneFrame))]
    public void Every_press_and_release_of_a_frame_counts_at_its_own_position(string what, Vector2[] events, string expected)
    {
        var (scene, _, _, clicks) = TwoButtons();
        scene.Frame();
        for (var i = 0; i < events.Length; i++)
        {
            // An even index presses and an odd one releases, so each list needs an even length;
            // otherwise the pointer would still be down at the final IsDown check.
            if (i % 2 == 0) scene.Runtime.Input.PointerDown(events[i]);
            else scene.Runtime.Input.PointerUp(events[i]);
        }
        // All events are queued before this single frame, so the test passes only if each keeps
        // its own position instead of taking the latest one.
        scene.Frame();
        Assert.True(expected == string.Join(" ", clicks), $"{what}: got '{string.Join(" ", clicks)}'");
        Assert.False(scene.Runtime.Input.IsDown);
    }

    [Fact]
    public void A_quick_click_reads_as_pressed_and_released_in_its_frame_and_a_lost_release_is_not_a_second_press()
    {
        var (scene, _, _, clicks) = TwoButtons();
        var input = scene.Runtime.Input;
        input.PointerDown(OnLeft);
        input.PointerUp(OnLeft);
        scene.Frame();
        Assert.True(input.PressedThisFrame && input.ReleasedThisFrame);
        // The touch still counts in this frame although it was already released.
        Assert.Equal(1, input.TouchCount);

        // Two presses with no release between them: the second is dropped, not delivered twice.
        input.PointerDown(OnRight);
        input.PointerDown(OnLeft);
        input.PointerUp(OnRight);
        scene.Frame();
        // "left" is from the first frame. In the second, the press on the left button is dropped,
        // so the release on the right one completes a click there; had the later press won,
        // nothing would have been clicked.
        Assert.Equal(["left", "right"], clicks);
    }

    [Fact]
    public void Keys_come_in_order_once_and_wheel_steps_add_up_within_a_frame()
    {
        var scene = new TestScene();
        var input = scene.Runtime.Input;
        input.KeyPress(Key.Right);
        input.KeyPress(Key.Enter);
        input.KeyPress(Key.Right);
        input.Wheel(1);
        input.Wheel(1);
        scene.Frame();
        Assert.Equal([Key.Right, Key.Enter, Key.Right], input.KeysThisFrame);
        Assert.True(input.KeyPressed(Key.Enter));
        Assert.Equal(2f, input.WheelThisFrame);
        // A frame with no new events must come up empty, which shows that keys and wheel steps
        // belong to one frame only.
        scene.Frame();
        Assert.Empty(input.KeysThisFrame);
        Assert.Equal(0f, input.WheelThisFrame);
    }

    [Fact]
    public void Only_a_clickable_control_under_the_mouse_is_hovered()
    {
        var (scene, left, right, _) = TwoButtons();
        var input = scene.Runtime.Input;
        input.PointerMove(OnLeft);
        scene.Frame();
        Assert.Same(left, scene.Runtime.Events.Hovered);
        Assert.True(left.IsHovered);

        // The pointer is over the right button but it cannot be clicked, so nothing is hovered,
        // and the left button must also lose its earlier hover.
        right.Interactable = false;
        input.PointerMove(OnRight);
        scene.Frame();
        Assert.Null(scene.Runtime.Events.Hovered);
        Assert.False(left.IsHovered || right.IsHovered);

        // The pointer does not move here: hover is worked out again in the next frame from its
        // last known position.
        right.Interactable = true;
        scene.Frame();
        Assert.True(right.IsHovered);
        input.PointerLeave();
        scene.Frame();
        Assert.False(right.IsHovered);

        // A drag that began on one button lights no other.
        input.PointerDown(OnLeft);
        input.PointerMove(OnRight);
        scene.Frame();
        Assert.Null(scene.Runtime.Events.Hovered);
    }
}
