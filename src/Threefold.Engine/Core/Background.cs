using System.Collections.Concurrent;

namespace Threefold.Engine;

/// <summary>
/// Work done beside the frames (pictures read, glyphs rasterised, a template's copy code
/// compiled): a few worker threads of the process's own, taking the work in the order it came. A
/// host can have each worker give way to the threads that make the frame
/// (<see cref="WorkerStarting"/>, for instance a lower scheduling priority), so a frame drawn
/// meanwhile keeps the machine.
/// </summary>
public static class Background
{
    /// <summary>Two: the work comes in bursts at start-up and is never urgent, and every core
    /// left free is one a software renderer can draw with.</summary>
    public const int Workers = 2;

    private static readonly BlockingCollection<Action> Queue = new();
    private static readonly object Gate = new();
    private static int s_started;
    private static Action? s_workerStarting;

    /// <summary>Runs once on each worker thread before its first piece of work; set by the host
    /// before any work is handed over.</summary>
    public static Action? WorkerStarting
    {
        get { lock (Gate) return s_workerStarting; }
        set { lock (Gate) s_workerStarting = value; }
    }

    /// <summary>Queues work; the task ends with it (with its exception, if it throws).</summary>
    public static Task Run(Action work) => Run(() =>
    {
        work();
        return true;
    });

    /// <summary>Queues work with a result.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    private static void Enqueue(Action item)
    {
        lock (Gate)
        {
            // The workers start with the first piece of work and wait for more from then on.
            for (; s_started < Workers; s_started++)
                new Thread(Work) { IsBackground = true, Name = "background " + (s_started + 1) }.Start(s_workerStarting);
        }
        Queue.Add(item);
    }

    private static void Work(object? starting)
    {
        try
        {
            (starting as Action)?.Invoke();
        }
        catch (Exception)
        {
            // A worker that keeps its priority still does the work.
        }
        foreach (var item in Queue.GetConsumingEnumerable()) item();
    }
}
