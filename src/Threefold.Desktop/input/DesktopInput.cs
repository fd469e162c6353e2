using System.Numerics;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>One press or release of the left button, in window pixels.</summary>
internal readonly record struct WindowClick(bool Pressed, Vector2 Position);

/// <summary>
/// The mouse and keyboard of one frame, read once: every left-button press and release with its
/// own position (raw X input events where the display has them, else the window library's
/// per-frame state), the wheel, the keys pressed, and the mouse position. The frame's input goes
/// either to the game (<see cref="FeedGame"/>) or to a full-screen advert, never to both.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private readonly InputState _input;
    private readonly XInputButtons? _raw;
    private readonly List<ButtonChange> _changes = new();
    private readonly List<WindowClick> _clicks = new();
    private readonly List<Key> _keys = new();
    // The button as the mouse has it, and whether the game was handed its press: an advert
    // takes the button away from the game without the button going up.
    private bool _down;
    private bool _gameHolds;
    private Vector2 _last = new(float.NaN);
    private bool _present;
    private MouseCursor _cursor = MouseCursor.Default;

    // The keys the game knows, and the ones that repeat while held.
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.PageUp, KeyboardKey.PageDown];

    public DesktopInput(InputState input) : this(input, XInputButtons.TryOpen()) { }

    internal DesktopInput(InputState input, XInputButtons? raw)
    {
        _input = input;
        _raw = raw;
    }

    public IReadOnlyList<WindowClick> Clicks => _clicks;
    public IReadOnlyList<Key> Keys => _keys;
    public float Wheel { get; private set; }
    /// <summary>F11 presses this frame: the window's own key, never handed to the game.</summary>
    public int FullScreenPresses { get; private set; }

    public bool KeyPressed(Key key)
    {
        foreach (var k in _keys)
            if (k == key) return true;
        return false;
    }

    public Vector2 Mouse { get; private set; }
    public bool MouseOnWindow { get; private set; }

    /// <summary>Nothing came in this frame: no press or release, no key, no wheel, no button
    /// held, and the pointer did not move.</summary>
    public bool Still { get; private set; }

    /// <summary>Reads this frame's input; call once a frame, before the game steps.</summary>
    public void Poll()
    {
        BeginFrame();
        var before = Mouse;
        Mouse = Raylib.GetMousePosition();
        MouseOnWindow = Raylib.IsCursorOnScreen();
        if (_raw != null) PollRaw();
        else PollWindow();
        ReadKeys();
        Still = Mouse == before && !_down && _clicks.Count == 0 && _keys.Count == 0 && Wheel == 0 && FullScreenPresses == 0;
    }

    internal void BeginFrame()
    {
        _clicks.Clear();
        _keys.Clear();
        Wheel = 0;
        FullScreenPresses = 0;
    }

    /// <summary>A press or release of the left button; a press only counts over the window,
    /// a release always, so no press is left hanging.</summary>
    internal void Button(bool pressed, Vector2 at, bool overWindow)
    {
        if (pressed == _down || (pressed && !overWindow)) return;
        _down = pressed;
        _clicks.Add(new WindowClick(pressed, at));
    }

    private void PollRaw()
    {
        _changes.Clear();
        _raw!.Drain(_changes);
        var origin = Raylib.GetWindowPosition();
        foreach (var change in _changes)
        {
            var at = change.ScreenPosition - origin;
            // Raw events come from the whole screen.
            var over = MouseOnWindow && at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
            switch (change.Button)
            {
                case 1:
                    Button(change.Pressed, at, over);
                    break;
                // X11 reports each wheel notch as a press and release of buttons 4 and 5.
                case 4 when change.Pressed && over:
                    Wheel += 1;
                    break;
                case 5 when change.Pressed && over:
                    Wheel -= 1;
                    break;
            }
        }
    }

    private void PollWindow()
    {
        Wheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Button(true, Mouse, overWindow: true);
        // A release outside the window (or a lost focus) still ends the press.
        if (_down && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
            Button(false, Mouse, overWindow: true);
    }

    private void ReadKeys()
    {
        // From the queue, so a tap quicker than a frame still counts.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)k == KeyboardKey.F11)
            {
                FullScreenPresses++;
                continue;
            }
            var key = Map((KeyboardKey)k);
            if (key == Key.Tab && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))) key = Key.BackTab;
            if (key != Key.None) _keys.Add(key);
        }
        foreach (var held in Repeating)
            if (Raylib.IsKeyPressedRepeat(held)) _keys.Add(Map(held));
    }

    private static Key Map(KeyboardKey key)
    {
        foreach (var (raylib, ours) in KeyMap)
            if (raylib == key) return ours;
        return Key.None;
    }

    /// <summary>Hands this frame's input to the game, each click at its canvas position, then
    /// where the mouse is now.</summary>
    public void FeedGame(Letterbox box)
    {
        foreach (var click in _clicks)
        {
            var p = box.WindowToCanvas(click.Position);
            if (click.Pressed) _input.PointerDown(p);
            else _input.PointerUp(p);
            _gameHolds = click.Pressed;
            _last = p;
        }
        foreach (var key in _keys) _input.KeyPress(key);
        if (Wheel != 0) _input.Wheel(Wheel);

        if (MouseOnWindow || _down)
        {
            var here = box.WindowToCanvas(Mouse);
            if (here != _last || !_present) _input.PointerMove(here);
            _last = here;
            _present = true;
        }
        else if (_present)
        {
            _input.PointerLeave();
            _present = false;
        }
    }

    /// <summary>A press under way when an advert opens ends away from every control, so
    /// nothing in the game takes it as a tap.</summary>
    public void CancelPress()
    {
        if (!_gameHolds) return;
        _input.PointerUp(new Vector2(-10000, -10000));
        _gameHolds = false;
    }

    /// <summary>A hand over anything that can be clicked, the arrow elsewhere.</summary>
    public void ShowCursor(bool overClickable)
    {
        var wanted = overClickable ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted == _cursor) return;
        _cursor = wanted;
        Raylib.SetMouseCursor(wanted);
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        };
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        return map.ToArray();
    }

    public void Dispose() => _raw?.Dispose();
}
