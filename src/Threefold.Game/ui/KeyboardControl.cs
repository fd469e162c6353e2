using System.Numerics;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// Plays the game from the keyboard. Every key goes to the topmost active screen's
/// <see cref="ScreenKeys"/> and presses that screen's buttons, so counts, cooldowns and video
/// offers apply as they do to a click. The arrow keys move a focus ring to the nearest control
/// in their direction (on the board, the nearest free tile); Enter or Space presses the focused
/// control, or the screen's main button when nothing has the focus. Using the mouse hides the ring.
/// </summary>
public sealed class KeyboardControl : Component, IFrameUpdate
{
    /// <summary>Every screen's keys, in drawing order: the last active one is on top.</summary>
    public ScreenKeys[] layers = [];
    /// <summary>The ring drawn around the focused control; a child of the canvas, drawn last.</summary>
    public Image? focusRing;
    /// <summary>How far the ring stands out around the control, in canvas units.</summary>
    public float ringMargin = 10;

    private readonly List<Component> m_candidates = new();
    private readonly List<Button> m_buttons = new();
    private readonly List<Toggle> m_toggles = new();
    private readonly List<Slider> m_sliders = new();
    private ScreenKeys? m_layer;
    private Component? m_focus;
    private Vector2 m_focusAt = new(Camera.ReferenceWidth / 2, Camera.ReferenceHeight / 2);
    private bool m_ringShown;
    private Vector2 m_pointer;

    public Component? Focused => m_focus;
    public bool RingShown => m_ringShown && focusRing != null && focusRing.Owner.ActiveSelf;

    void IFrameUpdate.OnFrame()
    {
        var input = Runtime.Input;
        // The mouse takes over: the ring would only point somewhere else.
        if (input.PressedThisFrame || (input.PointerPresent && input.Position != m_pointer)) m_ringShown = false;
        m_pointer = input.Position;

        var keys = input.KeysThisFrame;
        for (var i = 0; i < keys.Count; i++) Handle(keys[i]);
        var steps = (int)MathF.Round(input.WheelThisFrame);
        for (var i = 0; i < Math.Abs(steps); i++) Handle(steps > 0 ? Key.PageUp : Key.PageDown);

        if (m_ringShown) KeepFocus(Top());
        PlaceRing();
    }

    private ScreenKeys? Top()
    {
        for (var i = layers.Length - 1; i >= 0; i--)
            if (layers[i] != null && layers[i].IsActiveAndEnabled) return layers[i];
        return null;
    }

    private void Handle(Key key)
    {
        var top = Top();
        if (top == null) return;
        FollowLayer(top);
        foreach (var binding in top.keys)
        {
            if (binding.Key != key) continue;
            if (binding.Button != null) Press(binding.Button);
            else binding.Action?.Invoke();
            // A page turned under a shown ring takes the ring along.
            if (top.moveFocus != null && m_ringShown && m_focus != null) Ordered(top, key);
            return;
        }
        switch (key)
        {
            case Key.Escape:
                if (top.backButton != null) Press(top.backButton);
                else top.back?.Invoke();
                break;
            case Key.Enter or Key.Space:
                KeepFocus(top);
                // What Enter presses must be what the ring shows.
                var target = (m_ringShown ? m_focus : null) ?? top.MainButton;
                m_ringShown = true;
                if (target != null) Press(target);
                else MoveFocus(top, Vector2.Zero);
                break;
            case Key.Tab or Key.BackTab: Walk(top, key == Key.Tab ? 1 : -1); break;
            case Key.Left: Arrow(top, new Vector2(-1, 0)); break;
            case Key.Right: Arrow(top, new Vector2(1, 0)); break;
            case Key.Up: Arrow(top, new Vector2(0, 1)); break;
            case Key.Down: Arrow(top, new Vector2(0, -1)); break;
        }
    }

    private void Arrow(ScreenKeys top, Vector2 direction)
    {
        if (top.moveFocus != null)
        {
            if (direction.Y != 0) Ordered(top, direction.Y < 0 ? Key.Down : Key.Up);
            return;
        }
        KeepFocus(top);
        // The first arrow only shows where the focus is.
        var shown = m_ringShown && m_focus != null;
        m_ringShown = true;
        // Left and Right move a slider in the ring rather than the ring.
        if (shown && direction.X != 0 && m_focus is Slider slider)
        {
            slider.Nudge(direction.X > 0 ? 1 : -1);
            return;
        }
        MoveFocus(top, shown ? direction : Vector2.Zero);
    }

    /// <summary>Tab and Shift+Tab: the next or previous control in reading order (top row first,
    /// left to right), round again past either end; the first Tab starts at the main button.</summary>
    private void Walk(ScreenKeys top, int step)
    {
        if (top.moveFocus != null)
        {
            Ordered(top, step > 0 ? Key.Tab : Key.BackTab);
            return;
        }
        KeepFocus(top);
        var shown = m_ringShown && m_focus != null;
        m_ringShown = true;
        Candidates(top);
        if (m_candidates.Count == 0) return;
        if (!shown)
        {
            MoveFocus(top, Vector2.Zero);
            return;
        }
        m_candidates.Sort(ReadingOrder);
        var at = m_candidates.IndexOf(m_focus!);
        var next = at < 0 ? 0 : (at + step + m_candidates.Count) % m_candidates.Count;
        m_focus = m_candidates[next];
        m_focusAt = CentreOf(m_focus);
    }

    /// <summary>Rows first (the canvas's y grows upwards), controls within a row's height of each
    /// other counting as one row, then left to right.</summary>
    private static int ReadingOrder(Component a, Component b)
    {
        Vector2 pa = CentreOf(a), pb = CentreOf(b);
        var rowA = MathF.Round(pa.Y / RowHeight);
        var rowB = MathF.Round(pb.Y / RowHeight);
        return rowA != rowB ? rowB.CompareTo(rowA) : pa.X.CompareTo(pb.X);
    }

    private const float RowHeight = 60;

    private void Ordered(ScreenKeys top, Key key)
    {
        KeepFocus(top);
        var shown = m_ringShown && m_focus != null;
        m_focus = top.moveFocus!(shown ? m_focus : null, key);
        m_ringShown = m_focus != null;
        if (m_focus != null) m_focusAt = CentreOf(m_focus);
    }

    private void Press(Component control)
    {
        // A key is a deliberate tap: a level's start waits for the map's tap flag, and a locked
        // level, which takes no press, answers as the map has it answer a tap.
        if (control.GetComponent<LevelItem>() is { } level && Manager.DataManager is { } data)
        {
            data.IsTouchDetect = true;
            if (!data.IsLevelUnlocked(level.id))
            {
                level.OnLockedTap();
                return;
            }
        }
        // A switched-off button that answers refusals answers a key too.
        if (control is IPointerTarget { Clickable: true } or CustomButton { refusal: not null, IsActiveAndEnabled: true })
            ((IPointerTarget)control).OnPointerClick(Camera.WorldToCanvas(control.Transform.WorldCenter));
    }

    /// <summary>The focus moves on from a control that went away (a tile taken, a screen
    /// closed): on the board to the free tile nearest to where it was.</summary>
    private void KeepFocus(ScreenKeys? top)
    {
        FollowLayer(top);
        if (top == null) return;
        // The screen's own order keeps controls that take no press (a locked level) too.
        if (top.moveFocus != null)
        {
            if (m_focus is { IsActiveAndEnabled: false }) m_focus = null;
            return;
        }
        Candidates(top);
        if (m_focus != null && m_candidates.Contains(m_focus)) return;
        m_focus = null;
        if (top.boardFocus && m_ringShown) m_focus = Nearest(m_focusAt, Vector2.Zero);
    }

    /// <summary>Another screen came on top: the focus of the one below stays behind.</summary>
    private void FollowLayer(ScreenKeys? top)
    {
        if (top == m_layer) return;
        m_layer = top;
        m_focus = null;
    }

    private void MoveFocus(ScreenKeys top, Vector2 direction)
    {
        Candidates(top);
        if (m_focus == null || direction == Vector2.Zero)
        {
            var main = top.MainButton;
            m_focus ??= main != null && m_candidates.Contains(main) ? main : Nearest(m_focusAt, Vector2.Zero);
        }
        else m_focus = Nearest(CentreOf(m_focus), direction) ?? m_focus;
        if (m_focus != null) m_focusAt = CentreOf(m_focus);
    }

    /// <summary>The control nearest to a point, only among those lying in the direction when one
    /// is given; straying off the line counts double.</summary>
    private Component? Nearest(Vector2 from, Vector2 direction)
    {
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in m_candidates)
        {
            if (c == m_focus && direction != Vector2.Zero) continue;
            var d = CentreOf(c) - from;
            float score;
            if (direction == Vector2.Zero) score = d.Length();
            else
            {
                var along = Vector2.Dot(d, direction);
                if (along <= 1f) continue;
                var across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
                score = along + 2 * across;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private void Candidates(ScreenKeys top)
    {
        m_candidates.Clear();
        if (top.boardFocus)
        {
            var tiles = Manager.GamePlayManager?.MCellItems;
            if (tiles == null) return;
            foreach (var tile in tiles)
                if (!tile.IsLocked && tile.Button is { Clickable: true } b) m_candidates.Add(b);
            return;
        }
        // The lists are kept between calls; they gather, so they start empty each time.
        m_buttons.Clear();
        m_toggles.Clear();
        m_sliders.Clear();
        top.Owner.GetComponentsInChildren(m_buttons);
        foreach (var b in m_buttons)
            if (b.Clickable) m_candidates.Add(b);
        top.Owner.GetComponentsInChildren(m_toggles);
        foreach (var t in m_toggles)
            if (t.Clickable) m_candidates.Add(t);
        top.Owner.GetComponentsInChildren(m_sliders);
        foreach (var s in m_sliders)
            if (s.Clickable) m_candidates.Add(s);
    }

    private static Transform Shape(Component c) => c is Button { TargetGraphic: { } g } ? g.Transform : c.Transform;

    private static Vector2 CentreOf(Component c) => Camera.WorldToCanvas(Shape(c).WorldCenter);

    /// <summary>The control the ring shows, or null when the ring is not shown.</summary>
    public Component? RingTarget
    {
        get
        {
            var target = m_ringShown ? m_focus ?? m_layer?.MainButton : null;
            return target == null || !target.IsActiveAndEnabled || m_layer != Top() ? null : target;
        }
    }

    private void PlaceRing()
    {
        if (focusRing == null) return;
        var target = RingTarget;
        if (target == null)
        {
            if (focusRing.Owner.ActiveSelf) focusRing.Owner.SetActive(false);
            return;
        }
        if (!focusRing.Owner.ActiveSelf) focusRing.Owner.SetActive(true);
        var ring = focusRing.Transform;
        var (min, size) = Shape(target).WorldRect;
        ring.WorldPosition = min + size / 2;
        var parentScale = ring.Parent?.WorldScale ?? Vector2.One;
        ring.SizeDelta = new Vector2(MathF.Abs(size.X / parentScale.X), MathF.Abs(size.Y / parentScale.Y)) + new Vector2(2 * ringMargin);
    }
}
