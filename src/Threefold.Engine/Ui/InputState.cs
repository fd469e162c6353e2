using System.Numerics;

namespace Threefold.Engine;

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
