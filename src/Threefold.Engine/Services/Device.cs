namespace Threefold.Engine;

public static class Device
{
    /// <summary>Hands a web address to the system's opener, as parsed and escaped (so no space,
    /// line break or direction mark of the text reaches it raw); anything else (a file, a
    /// command, a script address) never reaches it, with one line. <paramref name="opened"/>
    /// hears whether it worked, possibly on another thread.</summary>
    public static void OpenUrl(string url, Action<bool>? opened = null)
    {
        var address = WebAddress(url);
        if (address == null)
        {
            Runtime.Current.Log.Write(LogLevel.Info, $"Not opening '{Escaped.Text(url)}': only absolute http and https addresses are opened.");
            opened?.Invoke(false);
            return;
        }
        Runtime.Current.Platform.OpenUrl(address, opened ?? (_ => { }));
    }

    public static bool IsWebAddress(string? url) => WebAddress(url) != null;

    /// <summary>The absolute http or https address the text names, escaped; null for anything else.</summary>
    public static string? WebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host)
            ? uri.AbsoluteUri
            : null;

    /// <summary>Offers a text to share. No text (none, or an empty one) shares nothing, so no
    /// clipboard is emptied and no success is shown.</summary>
    public static void ShareText(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Runtime.Current.Log.Write(LogLevel.Info, "Nothing to share: the share button has no text.");
            return;
        }
        Runtime.Current.Platform.ShareText(text);
    }
    public static void Vibrate(int milliseconds = 30, SceneObject? source = null) =>
        (source?.Scene?.Runtime ?? Runtime.Current).Platform.Vibrate(milliseconds, source);
}
