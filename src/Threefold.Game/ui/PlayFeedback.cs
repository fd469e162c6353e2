using Pavo.GamePlay;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// The clock's last seconds: from ten seconds left it turns red, beats, and ticks once a
/// second, until the level ends or the time is refilled. It only watches the level timer.
/// </summary>
public class ClockAlarm : Component, IFrameUpdate
{
    public LevelTimer? timer;
    public Image? pill;
    public Label? label;
    public TweenAnimation? pulse;
    public float warnFrom = 10;
    public Rgba alarmPill = Rgba.White;
    public Rgba alarmText = Rgba.White;

    private Rgba m_pill;
    private Rgba m_text;
    private bool m_captured;
    private int m_second;

    public bool Alarming { get; private set; }

    protected override void OnEnabled()
    {
        if (!m_captured)
        {
            m_captured = true;
            m_pill = pill?.Color ?? Rgba.White;
            m_text = label?.Color ?? Rgba.White;
        }
        Set(false);
    }

    void IFrameUpdate.OnFrame()
    {
        if (timer == null) return;
        var left = timer.Seconds;
        // A cleared board stops the clock, and with it the alarm.
        var on = timer.IsActiveAndEnabled && left > 0 && left <= warnFrom
            && Manager.GamePlayManager is not { Attempt.IsBoardCleared: true };
        if (on != Alarming) Set(on);
        if (!on) return;
        var second = (int)MathF.Ceiling(left);
        if (second == m_second) return;
        m_second = second;
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.tickClip);
    }

    private void Set(bool on)
    {
        Alarming = on;
        m_second = int.MinValue;
        if (pill != null) pill.Color = on ? alarmPill : m_pill;
        if (label != null) label.Color = on ? alarmText : m_text;
        if (pulse != null) pulse.Enabled = on;
    }
}
