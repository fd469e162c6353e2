using System.Numerics;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>A button that plays the click sound after its listeners have run.</summary>
public class CustomButton : Button
{
    public bool playAudio = true;

    public override void OnPointerClick(Vector2 position)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        base.OnPointerClick(position);
        if (!playAudio) return;
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.buttonClickClip);
    }
}
