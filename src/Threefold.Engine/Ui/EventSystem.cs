using System.Numerics;

namespace Threefold.Engine;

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
