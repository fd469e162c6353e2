using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.UI;
using Threefold.Engine;

/// <summary>The message popup: a title, a description and a close button.</summary>
public class GeneralPopup : Component
{
    public Label? tmpTitieText;
    public Label? tmpDescText;
    public SceneObject? closeButton;

    // While the popup is up the game waits: the clock and the bar's work stand still.
    protected override void OnEnabled() => Manager.GamePlayManager?.Attempt.Hold(AttemptHold.Popup, true);
    protected override void OnDisabled() => Manager.GamePlayManager?.Attempt.Hold(AttemptHold.Popup, false);

    public void InitPopup(POPUP_TYPE type, string title, string description)
    {
        SetPopupButtons(type);
        if (tmpTitieText != null) tmpTitieText.Text = Texts.Get(title);
        if (tmpDescText != null) tmpDescText.Text = Texts.Get(description);
    }

    public void SetPopupButtons(POPUP_TYPE type)
    {
        DisableAllButtons();
        closeButton?.SetActive(true);
    }

    public void DisableAllButtons() => closeButton?.SetActive(false);

    /// <summary>The close button's action.</summary>
    public void Close() => Owner.SetActive(false);
}
