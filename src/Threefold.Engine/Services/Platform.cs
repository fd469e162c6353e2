namespace Threefold.Engine;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>Opens an http or https address with the system's opener, then tells
    /// <paramref name="opened"/> whether that worked (possibly later, on another thread).</summary>
    void OpenUrl(string url, Action<bool> opened);
    /// <summary>Offers a text to share (the desktop copies it and shows a notice).</summary>
    void ShareText(string text);
    /// <summary>A short vibration; <paramref name="source"/> is the object that caused it.</summary>
    void Vibrate(int milliseconds, SceneObject? source);
    /// <summary>Whether the game fills the screen; false where it has no window of its own.</summary>
    bool IsFullScreen { get; }
    /// <summary>Asks for full screen on or off (nothing where there is no window).</summary>
    void SetFullScreen(bool on);
}
