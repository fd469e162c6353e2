using System.Numerics;

namespace Threefold.Engine;

public enum TouchPhase { None, Began, Moved, Stationary, Ended }

public enum PointerEventKind { Down, Move, Up }

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>
/// The primary pointer, in canvas units (origin at the lower-left corner, y up). The host feeds
/// events; during a frame the game reads the state: pressed or released this frame, the touch
/// count, the position and the phase.
/// </summary>
public sealed class InputState
{
    private readonly Queue<PointerEvent> _queue = new();
    internal readonly List<PointerEvent> FrameEvents = new();
    private bool _down;

    public bool MultiTouchEnabled { get; set; } = true;
    public Vector2 Position { get; private set; }
    public bool IsDown => _down;
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public TouchPhase Phase { get; private set; }
    /// <summary>Fingers on the screen: 1 while the pointer is down and in the frame it lifts.</summary>
    public int TouchCount => _down || ReleasedThisFrame ? 1 : 0;

    public void PointerDown(Vector2 position) { lock (_queue) _queue.Enqueue(new(PointerEventKind.Down, position)); }
    public void PointerMove(Vector2 position) { lock (_queue) _queue.Enqueue(new(PointerEventKind.Move, position)); }
    public void PointerUp(Vector2 position) { lock (_queue) _queue.Enqueue(new(PointerEventKind.Up, position)); }

    internal void BeginFrame()
    {
        FrameEvents.Clear();
        lock (_queue)
            while (_queue.Count > 0) FrameEvents.Add(_queue.Dequeue());
        PressedThisFrame = ReleasedThisFrame = false;
        var moved = false;
        foreach (var e in FrameEvents)
        {
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    if (_down) continue;
                    _down = true;
                    PressedThisFrame = true;
                    break;
                case PointerEventKind.Up:
                    if (!_down) continue;
                    _down = false;
                    ReleasedThisFrame = true;
                    break;
                default:
                    moved |= e.Position != Position;
                    break;
            }
            Position = e.Position;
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
}

/// <summary>
/// Delivers pointer events to controls: a press goes to the topmost raycast target under the
/// pointer (the last one drawn), then to the nearest control on it or above it in the tree; a
/// target with no control above it (an overlay) swallows the press. A click is a release over
/// the control that took the press.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime _runtime;
    private IPointerTarget? _pressed;

    internal EventSystem(Runtime runtime) => _runtime = runtime;

    public IPointerTarget? Pressed => _pressed;

    internal void Reset() => _pressed = null;

    internal void ProcessQueued()
    {
        foreach (var e in _runtime.Input.FrameEvents)
        {
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    _pressed = TargetAt(e.Position);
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

    /// <summary>The control that a press at a canvas position would reach, or null.</summary>
    public IPointerTarget? TargetAt(Vector2 canvasPosition)
    {
        var hit = RaycastTop(canvasPosition);
        for (var o = hit?.Owner; o != null; o = o.Parent)
        {
            foreach (var c in o.ComponentList)
                if (c is IPointerTarget t && c.IsActiveAndEnabled) return t;
        }
        return null;
    }

    /// <summary>The topmost raycast target under a canvas position.</summary>
    public Graphic? RaycastTop(Vector2 canvasPosition)
    {
        var world = Camera.CanvasToWorld(canvasPosition);
        Graphic? top = null;
        foreach (var root in _runtime.Scene.Roots) Walk(root, world, ref top);
        return top;
    }

    private static void Walk(SceneObject o, Vector2 world, ref Graphic? top)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.ComponentList)
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && o.Transform.ContainsWorldPoint(world))
                top = g;
        foreach (var child in o.ChildList) Walk(child, world, ref top);
    }
}
