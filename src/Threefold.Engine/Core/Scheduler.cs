using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Threefold.Engine;

/// <summary>
/// Delayed calls and routines, all in game time: nothing here moves while the time scale is 0.
/// Routines step once per frame while the time scale is above 0. A delayed call owned by a
/// component is dropped when the component is destroyed; a routine ends when its component's
/// object stops being active in the hierarchy (it does not resume). Also the one queue of work
/// handed to the main thread from other threads (<see cref="Post"/>).
/// </summary>
public sealed class Scheduler
{
    private readonly ISchedulerClock _clock;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _dueBuffer = new();
    private Routine[] _routineBuffer = new Routine[16];
    private long _order;
    private readonly List<(Action Work, Component? Owner)> _posted = new();
    private readonly List<(Action Work, Component? Owner)> _postedRunning = new();

    /// <summary>A scheduler on its own clock (the engine has one on game time; the game keeps
    /// another on each attempt's clock, run from its own frame update).</summary>
    public Scheduler(ISchedulerClock clock) => _clock = clock;

    public int PendingCalls => _calls.Count;
    public int RunningRoutines => _routines.Count;
    public int PendingPosts { get { lock (_posted) return _posted.Count; } }

    /// <summary>Hands work to the main thread from any thread: it runs during the next frame,
    /// after the routines, in the order it came, whatever the time scale. Work posted for a
    /// component is dropped when the component is destroyed before it runs.</summary>
    public void Post(Action work, Component? owner = null)
    {
        lock (_posted) _posted.Add((work, owner));
    }

    public DelayedCall After(float seconds, Action action, object? owner = null)
    {
        var call = new DelayedCall { Owner = owner, Action = action, Due = _clock.Time + Math.Max(0, seconds), Order = _order++ };
        if (owner is Component c) c.HasScheduled = true;
        _calls.Add(call);
        return call;
    }

    public DelayedCall CallLater(Component component, string methodName, float seconds)
    {
        var method = FindMethod(component.GetType(), methodName)
                     ?? throw new MissingMethodException(component.GetType().FullName, methodName);
        return After(seconds, () => method.Invoke(component, null), component);
    }

    // Component's annotation keeps the methods of every class derived from it, the base classes
    // met on the way up included.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class walked derives from the annotated Component.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class walked derives from the annotated Component.")]
    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, Body = body, WakeAt = double.MinValue };
        owner.HasScheduled = true;
        if (!owner.Owner.ActiveInHierarchy || owner.Destroyed)
        {
            r.IsRunning = false;
            return r;
        }
        // The first stretch runs at once, as far as its first wait.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void StopRoutines(Component owner)
    {
        if (!owner.HasScheduled) return;
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Drops every call and routine that belongs to a destroyed component.</summary>
    internal void Forget(Component owner)
    {
        if (!owner.HasScheduled) return;
        foreach (var c in _calls) if (ReferenceEquals(c.Owner, owner)) c.IsPending = false;
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Drops every call and routine.</summary>
    public void Clear()
    {
        foreach (var c in _calls) c.IsPending = false;
        foreach (var r in _routines) r.IsRunning = false;
        _calls.Clear();
        _routines.Clear();
    }

    public void RunDueCalls()
    {
        if (_clock.HoldsCalls) return;
        // Calls that fall due in this pass run in due order; calls scheduled by them with no
        // delay run in the same pass.
        for (var guard = 0; guard < 1000; guard++)
        {
            _dueBuffer.Clear();
            var now = _clock.Time + 1e-6;
            for (var i = _calls.Count - 1; i >= 0; i--)
            {
                var c = _calls[i];
                if (!c.IsPending) { _calls.RemoveAt(i); continue; }
                if (c.Due <= now) { _dueBuffer.Add(c); _calls.RemoveAt(i); }
            }
            if (_dueBuffer.Count == 0) return;
            _dueBuffer.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
            // By index: a call only adds to the pending list, never to this pass's, so no copy is needed.
            for (var k = 0; k < _dueBuffer.Count; k++)
            {
                var c = _dueBuffer[k];
                if (!c.IsPending) continue;
                c.IsPending = false;
                c.Action();
            }
        }
    }

    internal void RunPosted()
    {
        lock (_posted)
        {
            if (_posted.Count == 0) return;
            _postedRunning.AddRange(_posted);
            _posted.Clear();
        }
        try
        {
            foreach (var (work, owner) in _postedRunning)
                if (owner == null || owner.IsAlive) work();
        }
        finally
        {
            _postedRunning.Clear();
        }
    }

    internal void RunRoutines()
    {
        // Routines run in game time: a paused game holds them where they are.
        if (_routines.Count == 0 || _clock.HoldsRoutines) return;
        if (_routineBuffer.Length < _routines.Count) _routineBuffer = new Routine[_routines.Count * 2];
        var n = _routines.Count;
        _routines.CopyTo(_routineBuffer);
        for (var i = 0; i < n; i++)
        {
            var r = _routineBuffer[i];
            _routineBuffer[i] = null!;
            if (!r.IsRunning) continue;
            if (!r.Owner.Owner.ActiveInHierarchy || r.Owner.Destroyed) { r.IsRunning = false; continue; }
            if (r.WakeAt > _clock.Time + 1e-6) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        if (!r.Body.MoveNext())
        {
            r.IsRunning = false;
            return;
        }
        r.WakeAt = r.Body.Current is WaitSeconds w ? _clock.Time + w.Seconds : double.MinValue;
    }
}
