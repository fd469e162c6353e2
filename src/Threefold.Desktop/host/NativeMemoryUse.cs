using System.Runtime.InteropServices;

namespace Threefold.Desktop;

/// <summary>
/// How the C library's allocator gives memory back. Pictures, glyphs and textures come and go in
/// blocks of a few hundred kilobytes to a few megabytes, on the frame thread and on workers; by
/// default glibc raises its thresholds as such blocks are freed and then keeps them, so a
/// session's resident memory only grows. Fixed thresholds hand large blocks and a heap's free top
/// back to the system.
/// </summary>
internal static partial class NativeMemoryUse
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    /// <summary>Blocks of this size and more get their own mapping, given back when freed.</summary>
    private const int Threshold = 128 * 1024;

    public static void GiveBackFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = Mallopt(TrimThreshold, Threshold);
            _ = Mallopt(MmapThreshold, Threshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): its own ways stand.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
