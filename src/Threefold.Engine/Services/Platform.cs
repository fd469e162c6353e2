namespace Threefold.Engine;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>Opens an http or https address with the system's opener.</summary>
    void OpenUrl(string url);
    /// <summary>Offers a text to share (the desktop copies it and shows a notice).</summary>
    void ShareText(string text);
    /// <summary>A short vibration; <paramref name="source"/> is the object that caused it.</summary>
    void Vibrate(int milliseconds, SceneObject? source);
}

/// <summary>Records what the game asked for and does nothing else.</summary>
public class NullPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = new();
    public List<string> SharedTexts { get; } = new();
    public int Vibrations { get; private set; }
    public SceneObject? LastVibrationSource { get; private set; }

    public virtual void OpenUrl(string url) => OpenedUrls.Add(url);
    public virtual void ShareText(string text) => SharedTexts.Add(text);

    public virtual void Vibrate(int milliseconds, SceneObject? source)
    {
        Vibrations++;
        LastVibrationSource = source;
    }
}

public static class Device
{
    public static void OpenUrl(string url) => Runtime.Current.Platform.OpenUrl(url);
    public static void ShareText(string text) => Runtime.Current.Platform.ShareText(text);
    public static void Vibrate(int milliseconds = 30, SceneObject? source = null) => Runtime.Current.Platform.Vibrate(milliseconds, source);
}

/// <summary>Tasks handed over from any thread, run on the main thread during the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly List<Action> _tasks = new();
    private readonly List<Action> _running = new();

    public void Enqueue(Action task)
    {
        lock (_tasks) _tasks.Add(task);
    }

    public int Pending { get { lock (_tasks) return _tasks.Count; } }

    internal void Drain()
    {
        lock (_tasks)
        {
            if (_tasks.Count == 0) return;
            _running.AddRange(_tasks);
            _tasks.Clear();
        }
        foreach (var t in _running) t();
        _running.Clear();
    }
}
