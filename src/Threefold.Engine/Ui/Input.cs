using System.Numerics;

namespace Threefold.Engine;

public enum TouchPhase { None, Began, Moved, Stationary, Ended }

public enum PointerEventKind { Down, Move, Up, Leave }

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>The keys a game can ask about; the host maps its keyboard onto them.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Tab, Backspace,
    Left, Right, Up, Down, PageUp, PageDown, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>Tab with Shift held: the focus walks backwards.</summary>
    BackTab,
}

/// <summary>
/// The primary pointer, in canvas units (origin at the lower-left corner, y up), the keys pressed
/// and the wheel. The host feeds events from any thread, as many per frame as happened; during a
/// frame the game reads the state: pressed or released this frame (a quick click sets both), the
/// touch count, the position and the phase, and the frame's keys and wheel steps in order.
/// </summary>
public sealed class InputState
{
    private readonly Queue<PointerEvent> _queue = new();
    private readonly Queue<Key> _keyQueue = new();
    internal readonly List<PointerEvent> FrameEvents = new();
    private readonly List<Key> _frameKeys = new();
    private float _wheelQueued;
    private bool _down;

    public bool MultiTouchEnabled { get; set; } = true;
    public Vector2 Position { get; private set; }
    public bool IsDown => _down;
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public TouchPhase Phase { get; private set; }
    /// <summary>Fingers on the screen: 1 while the pointer is down and in the frame it lifts.</summary>
    public int TouchCount => _down || ReleasedThisFrame ? 1 : 0;
    /// <summary>A mouse is over the canvas (hover and the hand cursor need one; a finger has none).</summary>
    public bool PointerPresent { get; private set; }
    /// <summary>Keys pressed this frame, in order; a held key repeats as the host's keyboard does.</summary>
    public IReadOnlyList<Key> KeysThisFrame => _frameKeys;
    /// <summary>Wheel steps this frame: positive away from the player (up), negative towards.</summary>
    public float WheelThisFrame { get; private set; }
    /// <summary>This frame's presses, moves and releases in the order they came, each at its own
    /// place (a quick click is a press and a release in one frame), as <paramref name="reader"/>
    /// may take them: none at all for a reader switched on during this frame, since every one of
    /// them was made before it was on screen (a click that opened its screen, say).</summary>
    public IReadOnlyList<PointerEvent> EventsFor(Component reader) => reader.ShownThisFrame ? NoEvents : FrameEvents;

    private static readonly PointerEvent[] NoEvents = [];

    /// <summary>Inside the 1080 × 1920 canvas, where anything is drawn.</summary>
    public static bool OnCanvas(Vector2 position) =>
        position.X >= 0 && position.Y >= 0 && position.X <= Camera.ReferenceWidth && position.Y <= Camera.ReferenceHeight;

    public void PointerDown(Vector2 position) { lock (_queue) _queue.Enqueue(new(PointerEventKind.Down, position)); }
    /// <summary>The pointer moved, pressed or not.</summary>
    public void PointerMove(Vector2 position) { lock (_queue) _queue.Enqueue(new(PointerEventKind.Move, position)); }
    public void PointerUp(Vector2 position) { lock (_queue) _queue.Enqueue(new(PointerEventKind.Up, position)); }
    /// <summary>The mouse left the canvas; a press under way goes on until its release.</summary>
    public void PointerLeave() { lock (_queue) _queue.Enqueue(new(PointerEventKind.Leave, Position)); }
    public void KeyPress(Key key) { lock (_queue) _keyQueue.Enqueue(key); }
    public void Wheel(float steps) { lock (_queue) _wheelQueued += steps; }

    public bool KeyPressed(Key key)
    {
        foreach (var k in _frameKeys)
            if (k == key) return true;
        return false;
    }

    internal void BeginFrame()
    {
        FrameEvents.Clear();
        _frameKeys.Clear();
        PressedThisFrame = ReleasedThisFrame = false;
        var moved = false;
        lock (_queue)
        {
            while (_keyQueue.Count > 0) _frameKeys.Add(_keyQueue.Dequeue());
            WheelThisFrame = _wheelQueued;
            _wheelQueued = 0;
            // Only real changes reach the event system: a second press without a release
            // between them (a lost event) is dropped here, not delivered twice.
            while (_queue.Count > 0)
            {
                var e = _queue.Dequeue();
                switch (e.Kind)
                {
                    case PointerEventKind.Down:
                        // A press on the bars beside the canvas (a wide window) reaches nothing:
                        // what lies there is not drawn. Its release is dropped with it.
                        if (_down || !OnCanvas(e.Position)) continue;
                        _down = true;
                        PressedThisFrame = true;
                        PointerPresent = true;
                        break;
                    case PointerEventKind.Up:
                        if (!_down) continue;
                        _down = false;
                        ReleasedThisFrame = true;
                        break;
                    case PointerEventKind.Leave:
                        PointerPresent = false;
                        FrameEvents.Add(e);
                        continue;
                    default:
                        moved |= _down && e.Position != Position;
                        PointerPresent = true;
                        break;
                }
                Position = e.Position;
                FrameEvents.Add(e);
            }
        }
        Phase = PressedThisFrame ? TouchPhase.Began
            : ReleasedThisFrame ? TouchPhase.Ended
            : _down ? (moved ? TouchPhase.Moved : TouchPhase.Stationary)
            : TouchPhase.None;
    }

    internal void EndFrame() { }
}

/// <summary>Receives presses from the event system.</summary>
public interface IPointerTarget
{
    void OnPointerDown(Vector2 position);
    void OnPointerUp(Vector2 position);
    /// <summary>A release over the same control that took the press.</summary>
    void OnPointerClick(Vector2 position);
    /// <summary>A click now would do something: only these show a hover and the hand cursor.</summary>
    bool Clickable { get; }
    /// <summary>Set by the event system while the mouse rests over this control.</summary>
    bool IsHovered { get; set; }
}

/// <summary>
/// Delivers pointer events to controls, each at its own position and in the order they came, so
/// a press and its release within one frame still make a click: a press goes to the topmost
/// raycast target under the pointer (the last one drawn), then to the nearest control on it or
/// above it in the tree; a target with no control above it (an overlay) swallows the press. A
/// click is a release over the control that took the press. At the end of a frame the control
/// under a mouse, if it can be clicked, is the hovered one.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime _runtime;
    private IPointerTarget? _pressed;
    private IPointerTarget? _hovered;

    internal EventSystem(Runtime runtime) => _runtime = runtime;

    public IPointerTarget? Pressed => _pressed;
    /// <summary>The clickable control under the mouse, or null (also with no mouse at all).</summary>
    public IPointerTarget? Hovered => _hovered;

    internal void Reset()
    {
        _pressed = null;
        _hovered = null;
    }

    internal void ProcessQueued()
    {
        foreach (var e in _runtime.Input.FrameEvents)
        {
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    _pressed = PressedAt(e.Position);
                    _pressed?.OnPointerDown(e.Position);
                    break;
                case PointerEventKind.Up:
                    var pressed = _pressed;
                    _pressed = null;
                    if (pressed == null) break;
                    pressed.OnPointerUp(e.Position);
                    if (TargetAt(e.Position) == pressed) pressed.OnPointerClick(e.Position);
                    break;
            }
        }
    }

    /// <summary>Finds the hovered control once the frame's changes are made, so what is drawn
    /// and what the cursor shows agree.</summary>
    internal void UpdateHover()
    {
        var input = _runtime.Input;
        IPointerTarget? now = null;
        if (input.PointerPresent)
        {
            var target = TargetAt(input.Position);
            // While pressed, only the pressed control counts: a drag over others lights nothing.
            if (target is { Clickable: true } && (_pressed == null || _pressed == target)) now = target;
        }
        if (now == _hovered) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = now;
        if (now != null) now.IsHovered = true;
    }

    /// <summary>The control that a press at a canvas position would reach, or null.</summary>
    public IPointerTarget? TargetAt(Vector2 canvasPosition) => TargetOf(RaycastTop(canvasPosition));

    private static IPointerTarget? TargetOf(Graphic? hit)
    {
        for (var o = hit?.Owner; o != null; o = o.Parent)
        {
            foreach (var c in o.ComponentList)
                if (c is IPointerTarget t && c.IsActiveAndEnabled) return t;
        }
        return null;
    }

    /// <summary>The control that a press of this frame at a canvas position reaches: as
    /// <see cref="TargetAt"/>, except that what was put on screen during this frame swallows
    /// the press (the player pressed what lay there before), so one click never acts on two
    /// screens.</summary>
    public IPointerTarget? PressedAt(Vector2 canvasPosition)
    {
        if (HitAt(canvasPosition) is not { } hit) return null;
        var target = TargetOf(hit);
        return target is Component { ShownThisFrame: true } ? null : target;
    }

    /// <summary>The topmost raycast target under a canvas position, for a press of this frame:
    /// null when that target was put on screen during this frame.</summary>
    public Graphic? HitAt(Vector2 canvasPosition)
    {
        var hit = RaycastTop(canvasPosition);
        return hit is { ShownThisFrame: true } ? null : hit;
    }

    /// <summary>The topmost raycast target under a canvas position.</summary>
    public Graphic? RaycastTop(Vector2 canvasPosition)
    {
        var world = Camera.CanvasToWorld(canvasPosition);
        Graphic? top = null;
        foreach (var root in _runtime.Scene.Roots) Walk(root, default, world, ref top);
        return top;
    }

    // Each object's placement from its parent's, once, on the way down: asking every target for
    // its world rectangle would climb to the root for each (the hover test runs every frame).
    private static void Walk(SceneObject o, in Placement parent, Vector2 world, ref Graphic? top)
    {
        if (!o.ActiveInHierarchy) return;
        var place = o.Transform.PlaceIn(parent);
        foreach (var c in o.ComponentList)
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && place.ContainsWorldPoint(world))
                top = g;
        foreach (var child in o.ChildList) Walk(child, place, world, ref top);
    }
}
