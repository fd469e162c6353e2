namespace Threefold.Game.Tests;

/// <summary>Counts the endings of the level while it is alive (subscribe after the game has
/// started: starting a game clears the events).</summary>
internal sealed class Endings : IDisposable
{
    public int Won, Failed;
    private readonly GamePlayManager.OnLevelComplete _won;
    private readonly GamePlayManager.OnLevelFailed _failed;

    public Endings()
    {
        _won = () => Won++;
        _failed = () => Failed++;
        GamePlayManager.onLevelComplete += _won;
        GamePlayManager.onLevelFailed += _failed;
    }

    public int Total => Won + Failed;

    public void Dispose()
    {
        GamePlayManager.onLevelComplete -= _won;
        GamePlayManager.onLevelFailed -= _failed;
    }
}
