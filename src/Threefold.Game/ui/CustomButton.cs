using System.Numerics;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>A button that plays the click sound after its listeners have run, and answers a
/// press it cannot take (see <see cref="refusal"/>).</summary>
public class CustomButton : Button
{
    public bool playAudio = true;
    /// <summary>Set on buttons that can refuse a press (the power-ups): then a press while the
    /// button is switched off, or one its listener turns down, gets <see cref="Refuse"/>.</summary>
    public TweenAnimation? refusal;
    /// <summary>The answer in place of the shake when the player asked for less motion.</summary>
    public TweenAnimation? refusalFlash;
    /// <summary>A short line shown beside the button while the mouse or the keyboard's ring is on it.</summary>
    public string? hint;
    private int m_refusals;

    public override void OnPointerClick(Vector2 position)
    {
        if (!IsActiveAndEnabled) return;
        if (!Interactable)
        {
            if (refusal != null) Refuse();
            return;
        }
        var refusals = m_refusals;
        base.OnPointerClick(position);
        // A listener that turned the press down has answered it already.
        if (!playAudio || m_refusals != refusals) return;
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.buttonClickClip);
    }

    /// <summary>The one answer to a refused press: the button shakes a little and a soft sound
    /// plays (with reduced motion its face flashes instead). Nothing else happens.</summary>
    public void Refuse()
    {
        m_refusals++;
        (Motion.Reduced && refusalFlash != null ? refusalFlash : refusal)?.Restart();
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.deniedClip);
    }
}
