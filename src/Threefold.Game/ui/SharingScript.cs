using Threefold.Engine;

/// <summary>Turns the button it sits on into a share button: a press offers a fixed text to
/// the system's share sheet.</summary>
public class SharingScript : Component
{
    public string? androidSharingText = "Sharing is Caring..";
    public string? iosSharingText = "Sharing is Caring..Will Replace with ios app link";
    private Button? button;

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        button?.OnClick.Add(OnShare);
    }

    public void OnShare()
    {
        // Without a text there is nothing to share, and nothing is claimed as shared.
        Device.ShareText(androidSharingText);
    }
}
