using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>How to play. Shown by itself at a first level, time stands still while it is up
/// and "Got it!" marks it seen. Opened again from a card (pause, settings) it is only a viewer:
/// the clock, the time scale and the seen flag are left as they are, and closing it shows the
/// card it was opened from, still there beneath it.</summary>
public class InfoView : TimeStoppingView
{
    /// <summary>The keys card for a level and the one for the other screens, and the same two
    /// for a game controller, shown while one is plugged in.</summary>
    public SceneObject? levelKeys, mapKeys, levelPad, mapPad;

    public bool IsViewer { get; private set; }

    public override void Show()
    {
        ShowKeys();
        base.Show();
    }

    /// <summary>Opens the panel to read again, over the card that asks for it.</summary>
    public void ShowAsViewer()
    {
        IsViewer = true;
        ShowKeys();
        base.Show();
    }

    public SceneObject? card, resumeButton;
    /// <summary>Room between the keys card and "Got it!", and under the button.</summary>
    public float buttonGap = 36, bottomPad = 44;

    private void ShowKeys()
    {
        var inLevel = Manager.UiManager?.GetView<GamePlayView>()?.Owner.ActiveSelf ?? false;
        var pad = Runtime.Gamepad.Connected;
        var keys = (inLevel, pad) switch
        {
            (true, false) => levelKeys,
            (false, false) => mapKeys,
            (true, true) => levelPad,
            (false, true) => mapPad,
        };
        foreach (var shown in new[] { levelKeys, mapKeys, levelPad, mapPad }) shown?.SetActive(shown == keys);
        // The card is as tall as the keys card it shows.
        if (card == null || keys == null || resumeButton == null) return;
        // Both are placed from the card's top-left corner by their centres.
        var top = -keys.Transform.AnchoredPosition.Y + keys.Transform.SizeDelta.Y / 2 + buttonGap;
        var button = resumeButton.Transform;
        var size = button.SizeDelta;
        button.PlaceFromTopLeft(button.AnchoredPosition.X - size.X / 2, top, size.X, size.Y);
        card.Transform.SizeDelta = new System.Numerics.Vector2(card.Transform.SizeDelta.X, top + size.Y + bottomPad);
    }

    public new void OnAnimComplete()
    {
        if (!IsViewer) base.OnAnimComplete();
    }

    public void OnResumeGame()
    {
        if (IsViewer)
        {
            CloseViewer();
            return;
        }
        Manager.DataManager!.SetInfoAsApeared();
        HideSelf();
    }

    public new void OnClose()
    {
        if (IsViewer) CloseViewer();
        else base.OnClose();
    }

    private void CloseViewer()
    {
        IsViewer = false;
        Hide();
    }
}
