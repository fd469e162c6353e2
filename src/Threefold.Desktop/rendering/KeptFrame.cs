using System.Runtime.InteropServices;
using Raylib_cs;

namespace Threefold.Desktop;

/// <summary>
/// Whether the window still holds the last frame when the next one starts. Software OpenGL on
/// X11 swaps by copying, so it does, and then only what changed needs drawing; GPU drivers that
/// exchange buffers do not, and then the renderer keeps its frame in a texture of its own. GLX
/// calls the swap method undefined here, so the first frames find out: each leaves a different
/// colour in the corner pixel and the next one reads it back before drawing.
/// </summary>
internal sealed class KeptFrame
{
    private const int ProbeFrames = 3;

    private int _probes;
    private Color _expected;
    private bool _failed;

    /// <summary>Still finding out: the renderer draws everything until then.</summary>
    public bool Probing => _probes < ProbeFrames && !_failed;

    public bool Failed => _failed;

    /// <summary>The window was resized or recreated: its buffers start again unknown.</summary>
    public void Forget()
    {
        _probes = 0;
        _failed = false;
    }

    /// <summary>Behaves as a window that keeps nothing (for tests of the texture path).</summary>
    public bool NeverKept { get; set; }

    /// <summary>Before anything is drawn: did the corner pixel survive the swap?</summary>
    public void CheckStart(int windowHeight)
    {
        if (NeverKept) _failed = true;
        if (!Probing || _expected.A == 0) return;
        var seen = ReadPixel(0, windowHeight - 1);
        if (seen == null || seen.Value.R != _expected.R || seen.Value.G != _expected.G || seen.Value.B != _expected.B)
            _failed = true;
        else _probes++;
        _expected = default;
    }

    /// <summary>Last in a probing frame: leaves this frame's mark in the corner pixel.</summary>
    public void Mark()
    {
        if (!Probing) return;
        _expected = new Color((byte)(40 + 70 * _probes), (byte)(200 - 50 * _probes), (byte)(90 + 30 * _probes), (byte)255);
        Raylib.DrawRectangle(0, 0, 1, 1, _expected);
    }

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static extern unsafe void GlReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);

    private static unsafe Color? ReadPixel(int x, int glY)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            Rlgl.DrawRenderBatchActive();
            byte* px = stackalloc byte[4];
            GlReadPixels(x, glY, 1, 1, 0x1908 /* RGBA */, 0x1401 /* UNSIGNED_BYTE */, px);
            return new Color(px[0], px[1], px[2], px[3]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
