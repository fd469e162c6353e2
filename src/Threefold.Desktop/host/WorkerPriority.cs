using System.Runtime.InteropServices;

namespace Threefold.Desktop;

/// <summary>
/// Background workers give way to the threads that make a frame: the game's own and, with
/// software OpenGL, the rasteriser's, which draw with every core. A frame that waits for a
/// rasteriser thread whose core a worker holds is a hitch; a worker that waits a moment for a
/// core loses nothing.
/// </summary>
internal static partial class WorkerPriority
{
    /// <summary>A nice value of 10: about a tenth of a core against a busy ordinary thread, all
    /// of it when the core is free.</summary>
    private const int Nice = 10;
    private const int PrioProcess = 0;

    /// <summary>Lowers the calling thread's priority (on Linux each thread has its own nice value).</summary>
    public static void LowerCurrentThread()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (SetPriority(PrioProcess, GetTid(), Nice) == 0) return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library without gettid: the managed priority below.
            }
        }
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int prio);
}
