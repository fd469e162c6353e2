using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Threefold.Desktop;

/// <summary>One mouse button change, at the pointer's place on the screen when it happened.</summary>
internal readonly record struct ButtonChange(int Button, bool Pressed, Vector2 ScreenPosition);

/// <summary>
/// Every mouse button press and release on X11, however quick. The window library's per-frame
/// button state misses a press and release that arrive together, so we open a second display
/// connection, select the input extension's raw button events on the root window (they reach
/// every client that asks, whoever holds the pointer) and drain them once a frame. Raw events
/// carry no position: each takes the pointer's place from the server's motion history at the
/// event's time, or the pointer's place now when the history cannot tell (a warped pointer).
/// </summary>
internal sealed unsafe partial class XInputButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    private nint _display;
    private nint _root;
    private int _opcode;
    private static int s_errors;

    // Layouts of the Xlib and XInput structures we read (64-bit Linux).
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XTimeCoord
    {
        public nuint Time;
        public short X, Y;
    }

    // XEvent is a union of 24 longs.
    [InlineArray(24)]
    private struct XEvent { private long _element; }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, XEvent* ev);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial int XFree(void* data);
    [LibraryImport(X11)] private static partial nint XSetErrorHandler(nint handler);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial XTimeCoord* XGetMotionEvents(nint display, nint window, nuint start, nuint stop, out int count);
    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nint window, out nint root, out nint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    private XInputButtons() { }

    /// <summary>The raw button source, or null where there is no X11 display with the input
    /// extension 2.1 (Wayland, macOS, Windows, an old server): the caller keeps the window
    /// library's own button state then.</summary>
    public static XInputButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var source = new XInputButtons();
        try
        {
            if (source.Open()) return source;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X or input-extension library: the window library's state will do.
        }
        source.Dispose();
        return null;
    }

    private bool Open()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) return false;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0) return false;
        // 2.1 or later: from then on raw events also arrive while another client holds the
        // pointer, as the window does between a press and its release.
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return false;
        _root = XDefaultRootWindow(_display);

        var bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
        // Xlib's default error handler ends the process; a refusal here must only turn us off.
        s_errors = 0;
        var previous = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnError);
        XISelectEvents(_display, _root, &mask, 1);
        XSync(_display, 0);
        XSetErrorHandler(previous);
        return s_errors == 0;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        s_errors++;
        return 0;
    }

    private readonly List<(int Button, bool Pressed, nuint Time)> _pending = new();

    /// <summary>Adds every button change since the last call, oldest first.</summary>
    public void Drain(List<ButtonChange> into)
    {
        if (_display == 0) return;
        _pending.Clear();
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease)
            {
                var raw = (XIRawEvent*)cookie->Data;
                _pending.Add((raw->Detail, cookie->EvType == XIRawButtonPress, raw->Time));
            }
            XFreeEventData(_display, cookie);
        }
        if (_pending.Count == 0) return;

        XQueryPointer(_display, _root, out _, out _, out var nowX, out var nowY, out _, out _, out _);
        var now = new Vector2(nowX, nowY);
        // The whole kept history, newest last. The server also files button events there with
        // no position (0, 0); those are skipped.
        var history = XGetMotionEvents(_display, _root, 1, 0, out var count);
        try
        {
            // A warped pointer (a program moving it) leaves no history: then the history's last
            // place is not where the pointer is, and only "now" can be trusted.
            var last = Newest(history, count, nuint.MaxValue);
            var trusted = last is { } p && p == now;
            foreach (var (button, pressed, time) in _pending)
                into.Add(new ButtonChange(button, pressed, trusted ? Newest(history, count, time) ?? now : now));
        }
        finally
        {
            if (history != null) XFree(history);
        }
    }

    /// <summary>The last place in the history at or before a server time.</summary>
    private static Vector2? Newest(XTimeCoord* history, int count, nuint time)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (history[i].Time > time || (history[i].X == 0 && history[i].Y == 0)) continue;
            return new Vector2(history[i].X, history[i].Y);
        }
        return null;
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }
}
