using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// The screen fade: a picture of the last frame, taken when a new screen shows, drawn over the
/// new screen ever more faintly until it has gone. The picture comes from the window's buffer,
/// which still holds the last frame where the renderer draws in place, or else from the
/// texture that keeps the frame.
/// </summary>
internal sealed class FadeOver
{
    private RenderTexture2D _picture;
    private int _seen;
    private bool _taken;
    /// <summary>The window's pixels on their way to the picture, outside the managed heap: a block
    /// this large there counts towards a full collection, which then fell in the first fade's frame.</summary>
    private unsafe byte* _pixels;
    private nuint _pixelBytes;
    private bool _warming, _warmed;

    /// <summary>A picture is taken and has not faded away yet.</summary>
    public bool Showing => _taken && !_warming;

    /// <summary>Whether a new screen change started since the last frame.</summary>
    public bool Begins(ScreenFade fade)
    {
        if (fade.Starts == _seen) return false;
        _seen = fade.Starts;
        return fade.Fading;
    }

    public bool Prepared => _picture.Id != 0 && _warmed;

    /// <summary>Work ahead, in quiet frames rather than in the frame of a change (which draws a
    /// whole new screen): the picture's texture in one, and in the next each kind of copy and
    /// drawing a change makes, made once on a pixel or past the window's edge, since a software
    /// renderer builds its code for a new kind of copy and blend on first use (tens of
    /// milliseconds). True when there was work to do.</summary>
    public bool Prepare(RenderTexture2D? kept, int width, int height)
    {
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            Forget();
            _picture = Gpu.LoadColorTarget(width, height);
            return true;
        }
        if (_warmed) return false;
        _warmed = true;
        if (kept is { } frame)
        {
            Raylib.BeginTextureMode(_picture);
            Copy(frame.Texture, PastTheEdge);
            Raylib.EndTextureMode();
        }
        else ReadCorner();
        // Drawn once by the next Draw, invisibly: at opacity 0, and unblended past the edge.
        _taken = _warming = true;
        return true;
    }

    /// <summary>Takes the last frame: from <paramref name="kept"/> when the frame lives in a
    /// texture, else from the window's buffer, which still holds it.</summary>
    public void Take(RenderTexture2D? kept, int width, int height)
    {
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            Forget();
            _picture = Gpu.LoadColorTarget(width, height);
        }
        _warming = false;
        Rlgl.DrawRenderBatchActive();
        if (kept is { } frame)
        {
            Raylib.BeginTextureMode(_picture);
            Copy(frame.Texture, new Rectangle(0, 0, width, height));
            Raylib.EndTextureMode();
        }
        else if (!CopyWindow(_picture.Texture, width, height))
        {
            return;
        }
        _taken = true;
    }

    /// <summary>Lays the picture over the frame just drawn; the last call, at opacity 0, lets it go.</summary>
    public void Draw(float opacity)
    {
        if (!_taken) return;
        if (_warming)
        {
            _warming = false;
            opacity = 0;
            // Where the window keeps its frame, a fade keeps the frame in a texture and copies it
            // out unblended: that copy's code is built now too, by one drawn past the window's edge.
            Copy(_picture.Texture, PastTheEdge);
        }
        else if (opacity <= 0)
        {
            _taken = false;
            return;
        }
        var tex = _picture.Texture;
        var a = (byte)Math.Clamp(opacity * 255 + 0.5f, 0, 255);
        if (a == 0) _taken = false;
        Gpu.Draw(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, tex.Width, tex.Height), Vector2.Zero, 0, new Color((byte)255, (byte)255, (byte)255, a));
    }

    public void Forget()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        _taken = _warming = _warmed = false;
        FreePixels();
    }

    private unsafe void FreePixels()
    {
        NativeMemory.Free(_pixels);
        _pixels = null;
        _pixelBytes = 0;
    }

    /// <summary>Where a copy made only for its code is drawn: wholly outside any target.</summary>
    private static readonly Rectangle PastTheEdge = new(-64, -64, 16, 16);

    /// <summary>A render texture copied as it is to <paramref name="to"/>, blending off, so its alpha does not matter.</summary>
    public static void Copy(Texture2D tex, Rectangle to)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Gpu.Draw(tex, new Rectangle(0, 0, tex.Width, -tex.Height), to, Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>One pixel of the window read back as a fade's picture is, for the code of that read.</summary>
    private static unsafe void ReadCorner()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Rlgl.DrawRenderBatchActive();
            byte* px = stackalloc byte[4];
            GlReadPixels(0, 0, 1, 1, 0x1908 /* RGBA */, 0x1401 /* UNSIGNED_BYTE */, px);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Then a fade's picture cannot be read from the window either.
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static extern unsafe void GlReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);

    /// <summary>The window's buffer into the texture, through memory: a software renderer copies
    /// that in a few milliseconds, where its copy on the GPU first builds code for the window's
    /// pixel format (40 ms). Only where the window keeps its frame, which is found out through
    /// the same library (so never elsewhere).</summary>
    private unsafe bool CopyWindow(Texture2D into, int width, int height)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var bytes = (nuint)(width * height * 4);
        if (_pixelBytes != bytes)
        {
            FreePixels();
            _pixels = (byte*)NativeMemory.Alloc(bytes);
            _pixelBytes = bytes;
        }
        try
        {
            GlReadPixels(0, 0, width, height, 0x1908 /* RGBA */, 0x1401 /* UNSIGNED_BYTE */, _pixels);
            Raylib.UpdateTexture(into, _pixels);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
