using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Threefold.Desktop.Tests;

/// <summary>
/// A desktop of the test's own: a virtual X server (Xvfb, on a display it picks itself) with a
/// window manager (openbox), driven with xdotool, so focus, moving and resizing behave as on a
/// player's desktop. The real game runs in it with its folders in a private place.
/// </summary>
internal sealed partial class DesktopSession : IDisposable
{
    public static readonly string[] Tools = ["Xvfb", "openbox", "xdotool", "xmessage"];

    private readonly Process _server;
    private readonly Process? _manager;
    private readonly List<Process> _others = new();
    public string Display { get; }
    public string Home { get; }

    public static string? Missing()
    {
        foreach (var tool in Tools)
            if (Which(tool) == null) return tool;
        return null;
    }

    private static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }

    public DesktopSession(int width = 1920, int height = 1080, string? resources = null)
    {
        Home = Path.Combine(Path.GetTempPath(), "threefold-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Home);
        var displayFile = Path.Combine(Home, "display");
        // Xvfb writes its display number to the file descriptor it is given; the shell hands it one.
        _server = Process.Start(new ProcessStartInfo("sh")
        {
            ArgumentList = { "-c", $"exec Xvfb -displayfd 3 -screen 0 {width}x{height}x24 -nolisten tcp -noreset 3>\"{displayFile}\"" },
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && (!File.Exists(displayFile) || File.ReadAllText(displayFile).Trim().Length == 0))
            Thread.Sleep(50);
        Display = ":" + File.ReadAllText(displayFile).Trim();
        if (resources != null) Run("xrdb", "-nocpp", "-load", resources);
        _manager = Start("openbox");
        // The window manager is up once it has taken the root window.
        WaitFor(() => Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id"), 10);
    }

    public ProcessStartInfo Info(string program, params string[] args)
    {
        var info = RealGame.Info(program, Home, args);
        info.Environment["DISPLAY"] = Display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        return info;
    }

    /// <summary>Starts a program on this desktop, ended with the session.</summary>
    public Process Start(string program, params string[] args)
    {
        var p = Process.Start(Info(program, args))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        lock (_others) _others.Add(p);
        return p;
    }

    /// <summary>Runs a tool to its end and returns what it printed.</summary>
    public string Run(string program, params string[] args)
    {
        using var p = Process.Start(Info(program, args))!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) p.Kill();
        return output.Result;
    }

    /// <summary>The game with its folders in this session's home.</summary>
    public Process StartGame(params string[] args)
    {
        var p = Process.Start(Info(RealGame.Program, args))!;
        lock (_others) _others.Add(p);
        return p;
    }

    public string DataFolder => Path.Combine(Home, "data", "threefold");
    public string LogFolder => Path.Combine(Home, "state", "threefold");

    /// <summary>The first window of that title, once it is on screen.</summary>
    public string Window(string title, double seconds = 15)
    {
        string id = "";
        WaitFor(() => (id = Run("xdotool", "search", "--onlyvisible", "--name", "^" + title + "$").Split('\n')[0].Trim()).Length > 0, seconds);
        Assert.True(id.Length > 0, $"no window '{title}' came up");
        return id;
    }

    public void Focus(string window) => Run("xdotool", "windowactivate", "--sync", window);

    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        int x = 0, y = 0, w = 0, h = 0;
        foreach (var line in Run("xdotool", "getwindowgeometry", "--shell", window).Split('\n'))
        {
            var parts = line.Split('=');
            if (parts.Length != 2 || !int.TryParse(parts[1], out var v)) continue;
            switch (parts[0])
            {
                case "X": x = v; break;
                case "Y": y = v; break;
                case "WIDTH": w = v; break;
                case "HEIGHT": h = v; break;
            }
        }
        return (x, y, w, h);
    }

    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    // ---- reading what a window shows ----

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nint window, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    private const int ZPixmap = 2;
    private static int s_handlerSet;

    /// <summary>The pixels of a rectangle of the window (X's own layout: four bytes a pixel).</summary>
    public byte[] Pixels(string window, int x, int y, int width, int height)
    {
        // Xlib's own answer to an error is to end the process, the test runner with it.
        if (Interlocked.Exchange(ref s_handlerSet, 1) == 0)
            unsafe { XSetErrorHandler(&IgnoreError); }
        var display = XOpenDisplay(Display);
        Assert.True(display != 0, "the test's display could not be opened");
        try
        {
            var image = XGetImage(display, (nint)long.Parse(window), x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            Assert.True(image != 0, "the window could not be read");
            // XImage: width, height, xoffset, format (ints), then the data pointer; bytes_per_line at 44.
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            var pixels = new byte[stride * height];
            Marshal.Copy(data, pixels, 0, pixels.Length);
            XFree(data);
            XFree(image);
            return pixels;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        lock (_others)
            foreach (var p in _others)
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.Dispose();
            }
        try { if (!_server.HasExited) _server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _server.Dispose();
        try { Directory.Delete(Home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test on a desktop of its own: skipped, and saying why, where a tool it needs is missing.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (DesktopSession.Missing() is { } tool)
            Skip = $"skipped: needs {tool} for a desktop of its own (Xvfb, openbox, xdotool and xmessage; .ci/run installs them)";
    }
}
