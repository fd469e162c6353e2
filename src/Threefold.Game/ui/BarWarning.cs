using Pavo.GamePlay;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// The bar warns before it is full: with five tiles in it the empty slots glow amber, with
/// six they glow red and two low notes sound. It only reads the bar.
/// </summary>
public class BarWarning : Component, IFrameUpdate
{
    public ResultBar? bar;
    public Image[] slots = [];
    public Rgba amber = Rgba.White;
    public Rgba red = Rgba.White;
    /// <summary>Glows per second; the glow breathes between half and full strength.</summary>
    public float rate = 1.6f;

    private Rgba[] m_rest = [];
    private int m_level;
    private float m_phase;

    /// <summary>0 none, 1 amber (five in the bar), 2 red (six).</summary>
    public int Level => m_level;

    protected override void OnEnabled()
    {
        if (m_rest.Length != slots.Length)
        {
            m_rest = new Rgba[slots.Length];
            for (var i = 0; i < slots.Length; i++) m_rest[i] = slots[i].Color;
        }
        m_level = 0;
        Paint(0, 0);
    }

    void IFrameUpdate.OnFrame()
    {
        if (bar == null) return;
        var length = bar.GetBarLength();
        var level = length >= 6 && length < ResultBar.Capacity ? 2 : length == 5 ? 1 : 0;
        if (level == 2 && m_level < 2)
        {
            var audio = Manager.AudioManager;
            audio?.PlaySound(audio.warningClip);
        }
        if (level != m_level) m_phase = 0;
        m_level = level;
        m_phase += GameClock.Delta * rate;
        // Tiles stand in the first places of the row (a waiting set and tiles on their way
        // included); the slots after them are the empty ones.
        var taken = Math.Min(bar.Owner.Children.Count, slots.Length);
        Paint(level, taken);
    }

    private void Paint(int level, int taken)
    {
        var glow = level == 0 ? 0 : 0.55f + 0.45f * (0.5f + 0.5f * MathF.Sin(m_phase * MathF.Tau));
        var tint = level == 2 ? red : amber;
        for (var i = 0; i < slots.Length; i++)
        {
            var on = level > 0 && i >= taken;
            slots[i].Color = on ? Rgba.Lerp(m_rest[i], tint, 0.35f + 0.35f * glow) : m_rest[i];
            slots[i].OutlineWidth = on ? 5 : 0;
            slots[i].OutlineColor = tint.WithAlpha(glow);
        }
    }
}
