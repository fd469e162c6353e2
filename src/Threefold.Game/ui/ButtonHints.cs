using System.Numerics;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// A button's hint: a short line in a dark pill beside the button under the mouse, or the one
/// the keyboard's ring is on. Only buttons given a <see cref="CustomButton.hint"/> have one.
/// It follows the button while it is shown and goes when the mouse or the ring leaves it.
/// </summary>
public sealed class ButtonHints : Component, IFrameUpdate
{
    public KeyboardControl? keyboard;
    /// <summary>The pill (switched on and off) and its text.</summary>
    public Image? pill;
    public Label? text;
    public float padding = 28;
    public float gap = 14;
    /// <summary>Room left under a button for its caption when the hint goes below.</summary>
    public float captionRoom = 60;

    private CustomButton? m_shown;

    /// <summary>The button whose hint shows, or null.</summary>
    public CustomButton? Shown => m_shown;

    void IFrameUpdate.OnFrame()
    {
        var target = Target();
        if (target != m_shown)
        {
            m_shown = target;
            if (target != null && text != null)
            {
                // Written in English, shown in the player's language.
                text.Text = Texts.Get(target.hint!);
                var w = Pavo.SceneSetup.TextWidth.Bold(text.Text, text.FontSize) + 2 * padding;
                pill!.Transform.SizeDelta = new Vector2(w, pill.Transform.SizeDelta.Y);
            }
            pill?.Owner.SetActive(target != null);
        }
        if (target != null) Place(target);
    }

    private CustomButton? Target()
    {
        var control = (Runtime.Events.Hovered as Component) ?? keyboard?.RingTarget;
        return control is CustomButton { hint: not null, IsActiveAndEnabled: true } b ? b : null;
    }

    /// <summary>Over the button, or under it (and its caption) at the canvas's top; kept inside
    /// the canvas. Canvas y grows upward.</summary>
    private void Place(CustomButton button)
    {
        var face = button.TargetGraphic?.Transform ?? button.Transform;
        var (min, size) = face.WorldRect;
        var lo = Camera.WorldToCanvas(min);
        var hi = Camera.WorldToCanvas(min + size);
        var t = pill!.Transform;
        var half = t.SizeDelta / 2;
        var x = Math.Clamp((lo.X + hi.X) / 2, half.X + 8, Camera.ReferenceWidth - half.X - 8);
        var above = MathF.Max(lo.Y, hi.Y) + gap + half.Y;
        var y = above + half.Y + 8 <= Camera.ReferenceHeight ? above : MathF.Min(lo.Y, hi.Y) - captionRoom - gap - half.Y;
        t.WorldPosition = Camera.CanvasToWorld(new Vector2(x, y));
    }
}
