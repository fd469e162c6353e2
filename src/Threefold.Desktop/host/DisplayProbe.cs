using System.Runtime.InteropServices;

namespace Threefold.Desktop;

/// <summary>
/// Checks for a display before raylib opens its window: when the window library cannot reach
/// one, raylib goes on and crashes instead of failing, so we ask the display server ourselves.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    private static nint s_held;

    /// <summary>True when the session has Wayland and no X11 display: the window library we ship
    /// speaks X11 only, and without one it crashes rather than failing.</summary>
    public static bool WaylandOnly =>
        (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) &&
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>True when a window can be opened. The probe's connection stays open until
    /// <see cref="Release"/>: an X server whose last client leaves resets itself, and a window
    /// opened during that reset fails.</summary>
    public static bool Usable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            s_held = display;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library, so no X11 window either.
            return false;
        }
    }

    /// <summary>Closes the probe's connection once the window holds its own.</summary>
    public static void Release()
    {
        if (s_held == 0) return;
        XCloseDisplay(s_held);
        s_held = 0;
    }
}
