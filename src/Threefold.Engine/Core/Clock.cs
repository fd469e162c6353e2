namespace Threefold.Engine;

/// <summary>Game time: a global scale, scaled and unscaled frame time, and fixed steps of
/// <see cref="FixedStep"/> seconds of scaled time taken from an accumulator.</summary>
public sealed class Clock : ISchedulerClock
{
    public const float FixedStep = 0.02f;
    /// <summary>A long stall is not replayed as hundreds of fixed steps.</summary>
    public const float MaxFrameTime = 0.25f;

    private float _scale = 1f;
    private float _accumulator;

    public float TimeScale
    {
        get => _scale;
        set => _scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame (or of this fixed step while one runs).</summary>
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long Frame { get; private set; }
    public bool InFixedStep { get; private set; }

    bool ISchedulerClock.HoldsRoutines => _scale <= 0;
    bool ISchedulerClock.HoldsCalls => false;

    internal void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0, MaxFrameTime);
        UnscaledDelta = unscaledDelta;
        Delta = unscaledDelta * _scale;
        Time += Delta;
        UnscaledTime += unscaledDelta;
        Frame++;
        _accumulator += Delta;
    }

    /// <summary>Scaled time gathered towards the next fixed step (0 to one step): where the fixed
    /// steps stand between two, kept so a level played again ticks on the same frames.</summary>
    public float FixedPhase
    {
        get => _accumulator;
        set => _accumulator = float.IsFinite(value) ? Math.Clamp(value, 0, FixedStep) : 0;
    }

    /// <summary>Takes one fixed step from the accumulator if one is due.</summary>
    internal bool TryTakeFixedStep()
    {
        // Small epsilon: 0.02 s frames must give one step each, not drift by rounding.
        if (_scale <= 0 || _accumulator < FixedStep - 1e-6f) return false;
        _accumulator -= FixedStep;
        return true;
    }

    internal void EnterFixed() { InFixedStep = true; _frameDelta = Delta; Delta = FixedStep; }
    internal void LeaveFixed() { InFixedStep = false; Delta = _frameDelta; }
    private float _frameDelta;
}
