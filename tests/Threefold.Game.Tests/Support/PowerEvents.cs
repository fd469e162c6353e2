namespace Threefold.Game.Tests;

/// <summary>Counts the power-up events while it is alive (subscribe after the game has started:
/// starting a game clears the events).</summary>
internal sealed class PowerEvents : IDisposable
{
    public int Undo, Hint, Reshape;
    private readonly PowerUpManager.OnUndoItem _undo;
    private readonly PowerUpManager.OnHintItem _hint;
    private readonly PowerUpManager.OnReshapeGrid _reshape;

    public PowerEvents()
    {
        _undo = _ => Undo++;
        _hint = () => Hint++;
        _reshape = () => Reshape++;
        PowerUpManager.onUndoItem += _undo;
        PowerUpManager.onHintItem += _hint;
        PowerUpManager.onReshapeGrid += _reshape;
    }

    public int Total => Undo + Hint + Reshape;

    public void Dispose()
    {
        PowerUpManager.onUndoItem -= _undo;
        PowerUpManager.onHintItem -= _hint;
        PowerUpManager.onReshapeGrid -= _reshape;
    }
}
