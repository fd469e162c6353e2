namespace Threefold.Engine.Tests;

/// <summary>The controller stands for keys: each button for its key, a held direction
/// repeating as a held key does, the stick with some give, and plugging in or out told once.</summary>
public class GamepadTests
{
    private sealed class Pad : IPadSource
    {
        public PadState State = PadState.None;
        public PadState Read() => State;
    }

    /// <summary>Frames of 0.05 s, each with the pad's state; the keys the game saw, in order.</summary>
    private static List<Key> Run(params PadState[] frames)
    {
        var pad = new Pad();
        var gamepad = new Gamepad { Source = pad };
        var input = new InputState();
        var keys = new List<Key>();
        foreach (var state in frames)
        {
            pad.State = state;
            gamepad.Poll(input, 0.05f);
            input.BeginFrame();
            keys.AddRange(input.KeysThisFrame);
        }
        return keys;
    }

    private static PadState Held(PadButtons b) => new(true, b, Vector2.Zero);
    private static PadState Stick(float x, float y) => new(true, PadButtons.None, new Vector2(x, y));

    public static TheoryData<string, PadState[], Key[]> Cases => new()
    {
        { "each button once per press", [Held(PadButtons.A), Held(PadButtons.A), Held(PadButtons.None), Held(PadButtons.A)], [Key.Enter, Key.Enter] },
        { "the rest of the buttons", [Held(PadButtons.B), Held(PadButtons.X), Held(PadButtons.Y), Held(PadButtons.LeftShoulder), Held(PadButtons.RightShoulder), Held(PadButtons.Start)],
            [Key.Escape, Key.U, Key.H, Key.S, Key.S, Key.P] },
        // 0.4 s before the first repeat, then one each 0.12 s: 0.95 s held after the press gives 1 + 5.
        { "a held direction repeats", Enumerable.Repeat(Held(PadButtons.Down), 20).ToArray(), Enumerable.Repeat(Key.Down, 6).ToArray() },
        { "the stick leans in and must come back", [Stick(0.7f, 0), Stick(0.5f, 0), Stick(0.7f, 0), Stick(0.2f, 0), Stick(0.7f, 0), Stick(0, -0.9f)],
            [Key.Right, Key.Right, Key.Down] },
        { "nothing while unplugged", [new PadState(false, PadButtons.A, Vector2.Zero)], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Buttons_and_the_stick_become_keys(string what, PadState[] frames, Key[] expected) =>
        Assert.True(expected.SequenceEqual(Run(frames)), $"{what}: {string.Join(", ", Run(frames))}");

    [Fact]
    public void Plugging_in_and_out_is_told_once_each()
    {
        var pad = new Pad();
        var gamepad = new Gamepad { Source = pad };
        var input = new InputState();
        var told = new List<string>();
        gamepad.Found += () => told.Add("found");
        gamepad.Lost += () => told.Add("lost");
        foreach (var connected in new[] { false, true, true, false, false, true })
        {
            pad.State = connected ? Held(PadButtons.None) : PadState.None;
            gamepad.Poll(input, 0.016f);
        }
        Assert.Equal(["found", "lost", "found"], told);
    }
}
