namespace Threefold.Engine;

public enum AdTiming
{
    /// <summary>Callbacks after real delays on the thread pool.</summary>
    RealTime,
    /// <summary>Callbacks only when <see cref="SimulatedAdNetwork.RunPending"/> is called.</summary>
    Manual,
}
