using Threefold.Engine;

/// <summary>
/// The scene's main-thread task queue: any thread may enqueue; the tasks run on the main thread
/// during the next frame, in the order they came, through the engine's one queue. Tasks still
/// waiting when the queue's object goes are dropped with it.
/// </summary>
public class MainThreadDispatcher : Component
{
    private static MainThreadDispatcher? s_instance;
    private Scheduler? m_scheduler;

    public static MainThreadDispatcher? Instance => s_instance is { IsAlive: true } live ? live : null;

    protected override void OnCreated()
    {
        // Taken here, on the main thread, for the threads that enqueue.
        m_scheduler = Runtime.Scheduler;
        s_instance = this;
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this) s_instance = null;
    }

    public void Enqueue(IMainThreadTask task) => m_scheduler?.Post(task.Run, this);

    /// <summary>Forgets the live queue, as a new process has none.</summary>
    internal static void ResetForNewProcess() => s_instance = null;
}
