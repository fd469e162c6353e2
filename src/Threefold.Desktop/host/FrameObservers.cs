using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// Rides along the window's frame loop (input, step, draw, present) without being part of it:
/// the benchmark, the screenshot, the signals, the advert pause, the frame limit, the save load.
/// Each hook does nothing unless an observer needs it.
/// </summary>
internal interface IFrameObserver
{
    /// <summary>Before the frame's input (a benchmark's navigation).</summary>
    void BeforeFrame() { }

    /// <summary>True to hold the game this frame: no input reaches it, it takes no step and
    /// plays no sound. The observer that holds it may take the input itself.</summary>
    bool HoldsGame(Letterbox box) => false;

    /// <summary>After the game's step, before the drawing.</summary>
    void Stepped() { }

    /// <summary>True when the frame about to be shown is the run's last.</summary>
    bool IsLastFrame(int frame) => false;

    /// <summary>The frame is drawn and not yet shown.</summary>
    void Drawn(bool lastFrame) { }

    /// <summary>After the frame is on screen.</summary>
    void AfterFrame() { }

    /// <summary>True to end the run before another frame.</summary>
    bool StopRequested => false;

    /// <summary>The run has ended in order.</summary>
    void Ended() { }
}

/// <summary>The observers of one run, called in the order they were given.</summary>
internal sealed class FrameObservers(IFrameObserver[] observers) : IDisposable
{
    public void BeforeFrame() { foreach (var o in observers) o.BeforeFrame(); }
    public void Stepped() { foreach (var o in observers) o.Stepped(); }
    public void Drawn(bool lastFrame) { foreach (var o in observers) o.Drawn(lastFrame); }
    public void AfterFrame() { foreach (var o in observers) o.AfterFrame(); }
    public void Ended() { foreach (var o in observers) o.Ended(); }

    public bool HoldsGame(Letterbox box)
    {
        foreach (var o in observers) if (o.HoldsGame(box)) return true;
        return false;
    }

    public bool IsLastFrame(int frame)
    {
        foreach (var o in observers) if (o.IsLastFrame(frame)) return true;
        return false;
    }

    public bool StopRequested
    {
        get
        {
            foreach (var o in observers) if (o.StopRequested) return true;
            return false;
        }
    }

    public void Dispose()
    {
        foreach (var o in observers) (o as IDisposable)?.Dispose();
    }
}

/// <summary>Ctrl+C, a terminal hang-up or a polite kill end the game like the close button, so
/// progress is saved. Signals are caught directly: a game started without a terminal gets no
/// console events.</summary>
internal sealed class SignalStop : IFrameObserver, IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _interrupted;

    public SignalStop()
    {
        Action<PosixSignalContext> onSignal = context =>
        {
            context.Cancel = true;
            _interrupted = true;
        };
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, onSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, onSignal),
        ];
    }

    public bool StopRequested => _interrupted;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}

/// <summary>A full-screen advert pauses the game, as it would send a phone app to the
/// background: no steps, no input, no sound; the advert's overlay takes the pointer.</summary>
internal sealed class AdvertPause(SimulatedAdNetwork adverts, AdOverlay overlay, DesktopInput input) : IFrameObserver
{
    public bool HoldsGame(Letterbox box)
    {
        var advert = adverts.Presenting;
        if (advert == null) return false;
        input.CancelPress();
        overlay.HandleInput(adverts, advert, box, input);
        return true;
    }
}

/// <summary>Work that waits until the first frame is on screen.</summary>
internal sealed class AfterFirstFrame(Action work) : IFrameObserver
{
    private bool _done;

    public void AfterFrame()
    {
        if (_done) return;
        _done = true;
        work();
    }
}

/// <summary>Ends the run after a number of frames (--frames, and the screenshot's default).</summary>
internal sealed class FrameLimit(int frames) : IFrameObserver
{
    public bool IsLastFrame(int frame) => frame + 1 >= frames;
}

/// <summary>Saves the run's last frame as a PNG (--screenshot).</summary>
internal sealed class Screenshot(string path) : IFrameObserver
{
    public bool Failed { get; private set; }

    public void Drawn(bool lastFrame)
    {
        if (lastFrame && !Save()) Failed = true;
    }

    private bool Save()
    {
        // Read the frame back before the buffers swap; raylib's own screenshot call would
        // write relative to the working folder.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Screenshot folder for {full} could not be made: {e.Message}");
            return false;
        }
        // Read the drawing's own pixels: raylib's screen read multiplies the window's size by
        // the desktop's scale, and on a scaled desktop took four times the picture's area.
        var image = ReadFrame();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Console.Out.WriteLine($"Screenshot saved to {full} ({image.Width}×{image.Height}).");
        else Console.Error.WriteLine($"Screenshot could not be written to {full}.");
        return ok;
    }

    /// <summary>The frame as drawn, top row first.</summary>
    private static unsafe Raylib_cs.Image ReadFrame()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        return new Raylib_cs.Image
        {
            Data = Rlgl.ReadScreenPixels(w, h),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
