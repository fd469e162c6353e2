using System.Collections;
using Pavo.GamePlay;
using Pavo.Managers;
using Threefold.Engine;

/// <summary>
/// Cools a power-up button down for 5 s of game time whenever any power-up takes effect, with
/// an overlay that drains from full to empty.
/// </summary>
public class PowerButtonItem : Component
{
    public const float DrainRate = 0.2f;

    public Image? filledImage;
    private Button? button;
    private int m_running;

    public bool IsCoolingDown => m_running > 0;

    protected override void OnCreated() => button = GetComponent<Button>();

    protected override void OnEnabled()
    {
        PowerUpManager.onHintItem += PowerUpManager_onHintItem;
        PowerUpManager.onUndoItem += PowerUpManager_onUndoItem;
        PowerUpManager.onReshapeGrid += PowerUpManager_onReshapeGrid;
        // A cooldown cut short by hiding the button must not leave it stuck when it comes back.
        if (m_running == 0 && filledImage != null && filledImage.Owner.ActiveSelf) CompleteCoolDown();
    }

    protected override void OnDisabled()
    {
        PowerUpManager.onHintItem -= PowerUpManager_onHintItem;
        PowerUpManager.onUndoItem -= PowerUpManager_onUndoItem;
        PowerUpManager.onReshapeGrid -= PowerUpManager_onReshapeGrid;
        // Routines end with the object's activity; none of them will complete.
        if (!Owner.ActiveInHierarchy) m_running = 0;
    }

    private void PowerUpManager_onUndoItem(CellItem item) => OnUsePower();
    private void PowerUpManager_onHintItem() => OnUsePower();
    private void PowerUpManager_onReshapeGrid() => OnUsePower();

    public void OnUsePower()
    {
        if (filledImage != null)
        {
            filledImage.Owner.SetActive(true);
            filledImage.FillAmount = 1;
        }
        if (button != null) button.Interactable = false;
        StartRoutine(nameof(CoolDown));
    }

    private IEnumerator CoolDown()
    {
        m_running++;
        var remaining = 1.0f;
        var rate = DrainRate;
        while (remaining > 0)
        {
            remaining -= GameClock.Delta * rate;
            if (filledImage != null) filledImage.FillAmount = remaining;
            yield return null;
        }
        yield return null;
        m_running = Math.Max(0, m_running - 1);
        CompleteCoolDown();
    }

    public void CompleteCoolDown()
    {
        filledImage?.Owner.SetActive(false);
        if (button != null) button.Interactable = true;
    }
}
