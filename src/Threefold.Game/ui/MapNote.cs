/*
 * Show writes the message, restores full colours, resets the timer and switches the body on. From
 * then on OnFrame ages the note in unscaled time, holds it, fades it and switches the body off.
 * Without a body, both do nothing.
 */
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>A short note that pops up over the map and fades away by itself.</summary>
public class MapNote : Component, IFrameUpdate
{
    public Label? text;
    public Image? back;
    public SceneObject? body;
    public float hold = 1.6f;
    public float fade = 0.35f;

    private float m_shownFor;
    private Rgba m_textColor;
    private Rgba m_backColor;
    private bool m_captured;

    public bool Showing => body != null && body.ActiveSelf;
    public string Text => text?.Text ?? "";

    public void Show(string message)
    {
        if (body == null) return;
        // Captured only once, since OnFrame overwrites these colours while fading; capturing again
        // mid-fade would keep the faded alpha.
        if (!m_captured)
        {
            m_captured = true;
            m_textColor = text?.Color ?? Rgba.White;
            m_backColor = back?.Color ?? Rgba.Black;
        }
        if (text != null)
        {
            text.Text = message;
            text.Color = m_textColor;
        }
        if (back != null) back.Color = m_backColor;
        m_shownFor = 0;
        if (body.ActiveSelf) body.GetComponent<TweenAnimation>()?.Restart();
        else body.SetActive(true);
    }

    void IFrameUpdate.OnFrame()
    {
        if (body == null || !body.ActiveSelf) return;
        m_shownFor += GameClock.UnscaledDelta;
        if (m_shownFor < hold) return;
        // Falls from 1 to 0 after the hold: with the defaults, 1.775 s gives 1 - 0.175 / 0.35 =
        // 0.5, so alpha 200 becomes 100.
        var left = 1 - (m_shownFor - hold) / fade;
        if (left <= 0)
        {
            body.SetActive(false);
            return;
        }
        if (text != null) text.Color = m_textColor.WithAlpha((byte)(m_textColor.A * left));
        if (back != null) back.Color = m_backColor.WithAlpha((byte)(m_backColor.A * left));
    }
}
