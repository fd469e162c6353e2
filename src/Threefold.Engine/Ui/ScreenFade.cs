namespace Threefold.Engine;

/// <summary>
/// A change of screen, for the host to smooth over: it lays a picture of the screen that was
/// showing over the new one and lets it fade out in <see cref="Duration"/>. Only a look: the
/// new screen is in place, and takes every press, from the frame that showed it.
/// </summary>
public sealed class ScreenFade
{
    /// <summary>Seconds the old screen takes to fade away.</summary>
    public const float Duration = 0.15f;

    private readonly Clock _clock;
    private double _from = double.NegativeInfinity;

    internal ScreenFade(Clock clock) => _clock = clock;

    /// <summary>How many changes have started; the host takes its picture when this moves.</summary>
    public int Starts { get; private set; }

    /// <summary>A new screen shows this frame. Counted from the frame's start, so the first
    /// frame drawn already shows the new screen a little.</summary>
    public void Start()
    {
        Starts++;
        _from = _clock.UnscaledTime - _clock.UnscaledDelta;
    }

    /// <summary>How much of the old screen still shows: near 1 just after the change, 0 once
    /// the fade is over (in real time, whatever the game's time scale).</summary>
    public float OldScreenOpacity => (float)Math.Clamp(1 - (_clock.UnscaledTime - _from) / Duration, 0, 1);

    public bool Fading => OldScreenOpacity > 0;
}
