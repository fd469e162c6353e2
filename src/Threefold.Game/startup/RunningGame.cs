using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>A game built by <see cref="GameBootstrap"/>: its engine, its content and its clock.</summary>
public sealed class RunningGame : IDisposable
{
    internal RunningGame(Runtime runtime, GameContent content, IFrameClock clock)
    {
        Runtime = runtime;
        Content = content;
        Clock = clock;
    }

    public Runtime Runtime { get; }
    public GameContent Content { get; }
    public IFrameClock Clock { get; }
    public bool IsStopped { get; private set; }

    /// <summary>One frame of the clock's length.</summary>
    public void Step() => Runtime.Step(Clock.NextFrameSeconds());

    /// <summary>Tears the scene down (its disable and destroy calls); the game is over.</summary>
    public void Stop()
    {
        if (IsStopped) return;
        IsStopped = true;
        Runtime.Shutdown();
        GameBootstrap.Ended(this);
    }

    public void Dispose() => Stop();
}
