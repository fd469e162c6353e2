using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// Turns a controller into the keys the game already answers, so a pad presses exactly what a
/// key would: the D-pad and the stick move the focus as the arrows do (a held direction repeats
/// as a held key does), A is Enter, B is Escape, X undo, Y hint, either shoulder reshape and
/// Start pause. A pad plugged in later is picked up at its first reading; one pulled out raises
/// <see cref="Lost"/> once.
/// </summary>
public sealed class Gamepad
{
    /// <summary>How far the stick must lean to count as a direction, and how far back it must
    /// come before the same direction counts again.</summary>
    public const float StickPress = 0.6f, StickRelease = 0.35f;
    /// <summary>A held direction repeats after this long, then at this pace (seconds).</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;

    private static readonly (PadButtons Button, Key Key)[] Presses =
    [
        (PadButtons.A, Key.Enter), (PadButtons.B, Key.Escape), (PadButtons.X, Key.U), (PadButtons.Y, Key.H),
        (PadButtons.LeftShoulder, Key.S), (PadButtons.RightShoulder, Key.S), (PadButtons.Start, Key.P),
    ];

    private static readonly (PadButtons Direction, Key Key)[] Directions =
    [
        (PadButtons.Up, Key.Up), (PadButtons.Down, Key.Down), (PadButtons.Left, Key.Left), (PadButtons.Right, Key.Right),
    ];

    private PadButtons _held;
    private PadButtons _stick;
    private PadButtons _repeating;
    private float _repeatIn;

    /// <summary>The host's controller; none until the host sets one.</summary>
    public IPadSource? Source { get; set; }
    public bool Connected { get; private set; }
    /// <summary>The controller in use was pulled out.</summary>
    public event Action? Lost;
    /// <summary>A controller was plugged in (or found at the first reading).</summary>
    public event Action? Found;

    /// <summary>Reads the controller and queues the keys it pressed this frame.</summary>
    internal void Poll(InputState input, float unscaledDelta)
    {
        var state = Source?.Read() ?? PadState.None;
        if (state.Connected != Connected)
        {
            Connected = state.Connected;
            _held = _stick = _repeating = PadButtons.None;
            if (Connected) Found?.Invoke();
            else Lost?.Invoke();
        }
        if (!Connected) return;

        var buttons = state.Buttons | StickDirections(state.Stick);
        var pressed = buttons & ~_held;
        _held = buttons;
        foreach (var (button, key) in Presses)
            if ((pressed & button) != 0) input.KeyPress(key);

        // Only the newest direction repeats, as only the newest held key repeats on a keyboard.
        var directions = buttons & (PadButtons.Up | PadButtons.Down | PadButtons.Left | PadButtons.Right);
        foreach (var (direction, key) in Directions)
        {
            if ((pressed & direction) == 0) continue;
            input.KeyPress(key);
            _repeating = direction;
            _repeatIn = RepeatDelay;
        }
        if ((directions & _repeating) == 0)
        {
            _repeating = PadButtons.None;
            return;
        }
        if ((pressed & _repeating) != 0) return;
        _repeatIn -= unscaledDelta;
        while (_repeatIn <= 0)
        {
            input.KeyPress(KeyOf(_repeating));
            _repeatIn += RepeatEvery;
        }
    }

    /// <summary>The stick as directions, with some give between leaning in and coming back, so a
    /// stick resting near the edge of the dead zone does not chatter.</summary>
    private PadButtons StickDirections(Vector2 stick)
    {
        _stick = Lean(_stick, PadButtons.Right, stick.X);
        _stick = Lean(_stick, PadButtons.Left, -stick.X);
        _stick = Lean(_stick, PadButtons.Up, stick.Y);
        _stick = Lean(_stick, PadButtons.Down, -stick.Y);
        return _stick;
    }

    private static PadButtons Lean(PadButtons held, PadButtons direction, float amount)
    {
        if ((held & direction) != 0) return amount < StickRelease ? held & ~direction : held;
        return amount > StickPress ? held | direction : held;
    }

    private static Key KeyOf(PadButtons direction)
    {
        foreach (var (d, key) in Directions)
            if (d == direction) return key;
        return Key.None;
    }
}
