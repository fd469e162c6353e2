using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// The platform services on a desktop: the system's URL opener, the clipboard in place of a
/// share sheet (with a notice), and a visible shake in place of vibration.
/// </summary>
internal sealed class DesktopPlatform : IPlatform
{
    public const string ShareNotice = "Copied to the clipboard — paste it anywhere to share";
    public const double NoticeSeconds = 2.5;

    /// <summary>A 30 ms buzz would last two frames on screen; the eye needs a little longer.</summary>
    private const double MinShakeSeconds = 0.16;

    private struct Shake
    {
        public SceneObject? Source;
        public double Start, End;
    }

    private readonly Logger _log;
    private readonly Func<double> _now;
    private readonly GameWindow? _window;
    private readonly Shake[] _shakes = new Shake[8];
    private int _shakeCount;

    public string? Notice { get; private set; }
    public double NoticeStart { get; private set; } = double.NegativeInfinity;

    public DesktopPlatform(Logger log, Func<double> now, GameWindow? window = null)
    {
        _log = log;
        _now = now;
        _window = window;
    }

    public bool IsFullScreen => _window?.IsFullScreen == true;
    public void SetFullScreen(bool on) => _window?.SetFullScreen(on);

    /// <summary>An opener that is still running after this long is taken to have worked.</summary>
    private const int OpenerWaitMs = 10_000;

    public void OpenUrl(string text, Action<bool> opened)
    {
        // Whoever calls, the opener gets the parsed and escaped address, never the raw text.
        var url = Device.WebAddress(text);
        if (url == null)
        {
            _log.Write(LogLevel.Error, $"Not opening '{Escaped.Text(text)}': only absolute http and https addresses are opened.");
            opened(false);
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // The address goes to the opener as one argument, never through a shell.
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        Process? process;
        try
        {
            process = Process.Start(psi);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Write(LogLevel.Error, $"Could not open {url}: {opener} could not be started ({e.Message}).");
            opened(false);
            return;
        }
        if (process == null)
        {
            _log.Write(LogLevel.Error, $"Could not open {url}: {opener} did not start.");
            opened(false);
            return;
        }
        // An opener that finds no browser says so by its exit code, a moment later.
        _ = Task.Run(() =>
        {
            using (process)
            {
                var failed = process.WaitForExit(OpenerWaitMs) && process.ExitCode != 0;
                if (failed) _log.Write(LogLevel.Error, $"Could not open {url}: {opener} ended with code {process.ExitCode}.");
                opened(!failed);
            }
        });
    }

    public void ShareText(string text)
    {
        // No text: the clipboard keeps what it had and no success is claimed.
        if (string.IsNullOrEmpty(text)) return;
        Raylib.SetClipboardText(text);
        Notice = Pavo.UI.Texts.Get(ShareNotice);
        NoticeStart = _now();
    }

    public void Vibrate(int milliseconds, SceneObject? source)
    {
        var now = _now();
        var end = now + Math.Max(milliseconds / 1000.0, MinShakeSeconds);
        // The same object again restarts its shake rather than taking a second slot.
        for (var i = 0; i < _shakeCount; i++)
        {
            if (_shakes[i].Source != source) continue;
            _shakes[i].Start = now;
            _shakes[i].End = end;
            return;
        }
        if (_shakeCount == _shakes.Length)
        {
            // Full: the oldest gives way.
            Array.Copy(_shakes, 1, _shakes, 0, _shakes.Length - 1);
            _shakeCount--;
        }
        _shakes[_shakeCount++] = new Shake { Source = source, Start = now, End = end };
    }

    public bool AnyShake => _shakeCount > 0;

    /// <summary>Drops finished shakes; called once per frame.</summary>
    public void Tick()
    {
        var now = _now();
        var j = 0;
        for (var i = 0; i < _shakeCount; i++)
        {
            if (_shakes[i].End > now) _shakes[j++] = _shakes[i];
        }
        for (var i = j; i < _shakeCount; i++) _shakes[i] = default;
        _shakeCount = j;
        if (Notice != null && now - NoticeStart > NoticeSeconds) Notice = null;
    }

    /// <summary>Sideways offset in canvas units for an object's subtree (null: the whole canvas).</summary>
    public float ShakeOffset(SceneObject? obj)
    {
        for (var i = 0; i < _shakeCount; i++)
        {
            ref var s = ref _shakes[i];
            if (s.Source != obj) continue;
            var t = (_now() - s.Start) / Math.Max(1e-3, s.End - s.Start);
            if (t >= 1) return 0;
            // A few quick swings that die away.
            var amplitude = obj == null ? 6.0 : 9.0;
            return (float)(Math.Sin(t * Math.PI * 6) * amplitude * (1 - t));
        }
        return 0;
    }

    /// <summary>0..1 opacity of the share notice: a quick fade in and out.</summary>
    public float NoticeOpacity()
    {
        if (Notice == null) return 0;
        var t = _now() - NoticeStart;
        if (t < 0 || t > NoticeSeconds) return 0;
        const double fade = 0.2;
        return (float)Math.Clamp(Math.Min(t / fade, (NoticeSeconds - t) / fade), 0, 1);
    }
}
