namespace Threefold.Engine;

/// <summary>Records what the game asked for and does nothing else.</summary>
public class NullPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = new();
    /// <summary>What an opener reports back; false stands for a machine without one.</summary>
    public bool UrlOpenerWorks { get; set; } = true;
    public List<string> SharedTexts { get; } = new();
    public int Vibrations { get; private set; }
    public SceneObject? LastVibrationSource { get; private set; }

    public virtual void OpenUrl(string url, Action<bool> opened)
    {
        OpenedUrls.Add(url);
        opened(UrlOpenerWorks);
    }

    public virtual void ShareText(string text) => SharedTexts.Add(text);

    public virtual void Vibrate(int milliseconds, SceneObject? source)
    {
        Vibrations++;
        LastVibrationSource = source;
    }

    public bool IsFullScreen { get; set; }
    public virtual void SetFullScreen(bool on) => IsFullScreen = on;
}
