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
        foreach (var root in _runtime.Scene.Roots)
            if (Hit(root, 0, world) is { } hit) top = hit;
        return top;
    }

    // The last target under the point in the object's subtree, the last one drawn. Each subtree
    // keeps its answer for the point it was asked about: asked again at the same point while
    // nothing on its way from the root and nothing in it changed, it gives the answer again
    // without a look inside (the hover test asks every frame, mostly at the same point, and a
    // frame changes little).
    private static Graphic? Hit(SceneObject o, long above, Vector2 world)
    {
        if (!o.ActiveInHierarchy) return null;
        var path = Math.Max(above, o.ChangedAt);
        if (o.HitAt >= 0 && o.HitPoint == world && Math.Max(path, o.SubtreeChangedAt) <= o.HitAt) return o.Hit;
        Graphic? top = null;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && o.Transform.World.ContainsWorldPoint(world))
                top = g;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (Hit(children[i], path, world) is { } hit) top = hit;
        o.HitPoint = world;
        o.HitAt = ChangeStamp.Now;
        o.Hit = top;
        return top;
    }
}
