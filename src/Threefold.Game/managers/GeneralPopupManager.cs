/*
 * Activates the popup, whose enabling holds the current attempt, then fills in its texts.
 */
using Pavo.Managers;

namespace Nedra.Utils;

/// <summary>Shows the scene's single message popup.</summary>
public class GeneralPopupManager : Manager
{
    public GeneralPopup? Popup;

    public void ShowPopup(POPUP_TYPE type, string title, string description)
    {
        // With no popup assigned, the message is dropped.
        if (Popup == null) return;
        Popup.Owner.SetActive(true);
        Popup.InitPopup(type, title, description);
    }
}
