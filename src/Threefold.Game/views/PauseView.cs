using Pavo.GamePlay;
using Pavo.Managers;

namespace Pavo.Views;

/// <summary>The pause overlay; time stands still while it is up.</summary>
public class PauseView : TimeStoppingView
{
    // The level waits from the press on: its card takes a moment to open, and a set, a tile or
    // the clock must not end the level underneath it.
    protected override void OnEnabled() => Manager.GamePlayManager?.Attempt.Hold(AttemptHold.Pause, true);
    protected override void OnDisabled() => Manager.GamePlayManager?.Attempt.Hold(AttemptHold.Pause, false);

    /// <summary>Restart's deal is worked out while the card is up, off the frame that shows the board.</summary>
    public override void Show()
    {
        base.Show();
        if (Manager.GamePlayManager is { } gamePlay) Manager.GridManager?.PrepareDeal(gamePlay.LevelInPlay);
    }

    public void OnResumeGame() => HideSelf();

    public void OnHowToPlay() => Manager.UiManager?.GetView<InfoView>()?.ShowAsViewer();

    public void OnRestartLevel()
    {
        HideSelf();
        Manager.GamePlayManager!.RaisOnReplay();
    }

    public void OnMainMenu() => GamePlayView.LeaveLevel(toMap: true);
}
