namespace Threefold.Engine;

/// <summary>
/// What the game asks of an advertising network: start it, and make adverts. A real network's
/// callbacks may arrive on any thread, so a game hands them to its main thread before touching
/// game state. <see cref="SimulatedAdNetwork"/> is the stand-in that the desktop and the tests use.
/// </summary>
public interface IAdNetwork
{
    /// <summary>True once start-up has completed; adverts are made only after it.</summary>
    bool IsStarted { get; }

    /// <summary>Starts the network; <paramref name="onComplete"/> may run on any thread.</summary>
    void Initialize(Action onComplete);

    IAdvert Create(AdKind kind, string unitId);
}
