using Threefold.Engine;

namespace Pavo.GamePlay;

/// <summary>
/// One attempt at a level, from its start (the level shown, a replay) to its one ending.
/// The work it has under way (tiles flying to the bar, sets waiting for removal, the delayed
/// win, the hint's selections) runs on the attempt's clock: game time that stands still while
/// the attempt waits (for the choice of the second chance, for that video, for a popup or the
/// pause card to close). So nothing can end an attempt while it waits; taking the second
/// chance lets the work go on, and an attempt that ends while it waits keeps its clock stopped
/// for good, so that work never finishes. A new attempt drops whatever the old one left.
/// </summary>
public sealed class Attempt : ISchedulerClock
{
    private readonly Scheduler m_calls;
    private double m_stoppedAt;
    private double m_lostTime;
    private bool m_stopped;
    private bool m_endedWaiting;
    private AttemptHold m_holds;

    public AttemptPhase Phase { get; private set; }
    public AttemptEnd Ending { get; private set; }
    public bool IsOver => Phase == AttemptPhase.Over;
    public bool IsAwaitingSecondChance => Phase is AttemptPhase.SecondChance or AttemptPhase.WatchingVideo;

    /// <summary>Taps and power-ups count only now: in play, with no popup or pause card up.</summary>
    public bool IsRunning => Phase == AttemptPhase.Playing && !Held;

    /// <summary>The board was cleared in time: the attempt is won from that moment, though
    /// the win is told a little later.</summary>
    public bool IsBoardCleared { get; private set; }

    /// <summary>The level's countdown goes on only while the attempt runs and the board still
    /// holds tiles: a cleared board can no longer run out of time.</summary>
    public bool CountdownRuns => IsRunning && !IsBoardCleared;

    private bool Held => m_holds != AttemptHold.None;

    /// <summary>The attempt's clock, in seconds of game time.</summary>
    public double Now => m_stopped ? m_stoppedAt : GameClock.Time - m_lostTime;

    public int PendingCalls => m_calls.PendingCalls;

    public Attempt() => m_calls = new Scheduler(this);

    double ISchedulerClock.Time => Now;
    bool ISchedulerClock.HoldsRoutines => m_stopped;

    // The clock stops when the attempt starts to wait, but calls fall due up to that very
    // moment: one that comes due in the frame the wait began (a tile that fills the bar
    // as the time runs out) waits too, rather than ending the attempt under the choice.
    bool ISchedulerClock.HoldsCalls => IsAwaitingSecondChance || Held;

    private bool ClockShouldRun => !Held && Phase switch
    {
        AttemptPhase.Playing => true,
        AttemptPhase.Over => !m_endedWaiting,
        _ => false,
    };

    /// <summary>A fresh attempt: in play, and nothing of the last one left to run.</summary>
    public void Begin()
    {
        m_calls.Clear();
        Phase = AttemptPhase.Playing;
        Ending = AttemptEnd.None;
        IsBoardCleared = false;
        m_endedWaiting = false;
        Settle();
    }

    /// <summary>Runs <paramref name="action"/> once the attempt's clock has gone on <paramref name="seconds"/>.</summary>
    public DelayedCall After(float seconds, Action action) => m_calls.After(seconds, action);

    /// <summary>The time ran out with a video ready: everything waits for the player.</summary>
    public bool OfferSecondChance() => Move(AttemptPhase.Playing, AttemptPhase.SecondChance);

    /// <summary>The player chose the video: everything keeps waiting for its outcome.</summary>
    public bool WatchSecondChance() => Move(AttemptPhase.SecondChance, AttemptPhase.WatchingVideo);

    /// <summary>The video paid: play goes on, and so does the work that waited.</summary>
    public bool TakeSecondChance()
    {
        if (!IsAwaitingSecondChance) return false;
        Phase = AttemptPhase.Playing;
        Settle();
        return true;
    }

    /// <summary>The last set left the board while the attempt was in play: the countdown stops
    /// where it stands. False when the attempt was not in play.</summary>
    public bool ClearBoard()
    {
        if (Phase != AttemptPhase.Playing) return false;
        IsBoardCleared = true;
        return true;
    }

    /// <summary>Ends the attempt, once; false when it had already ended.</summary>
    public bool End(AttemptEnd how)
    {
        if (IsOver) return false;
        m_endedWaiting = Phase != AttemptPhase.Playing;
        Phase = AttemptPhase.Over;
        Ending = how;
        Settle();
        return true;
    }

    /// <summary>A card over the game opened (true) or closed (false). The clock stops as it
    /// opens, not once it has finished opening, so nothing ends the attempt under it.</summary>
    public void Hold(AttemptHold card, bool up)
    {
        m_holds = up ? m_holds | card : m_holds & ~card;
        Settle();
    }

    /// <summary>Runs the calls that are due, in the order of their times (once a frame). A call
    /// may end or restart the attempt; what it cancelled does not run.</summary>
    public void RunDueCalls() => m_calls.RunDueCalls();

    private bool Move(AttemptPhase from, AttemptPhase to)
    {
        if (Phase != from) return false;
        Phase = to;
        Settle();
        return true;
    }

    /// <summary>Stops or starts the clock to match the phase.</summary>
    private void Settle()
    {
        var run = ClockShouldRun;
        if (run == !m_stopped) return;
        if (run)
        {
            m_lostTime = GameClock.Time - m_stoppedAt;
            m_stopped = false;
        }
        else
        {
            m_stoppedAt = Now;
            m_stopped = true;
        }
    }
}
