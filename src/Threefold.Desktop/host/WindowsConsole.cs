using System.Runtime.InteropServices;

namespace Threefold.Desktop;

/// <summary>
/// The Windows build is a windowed program, so the console it was started from does not show
/// what it prints. For the text the command line asks for (help, the version, a refused option)
/// it joins that console; output already sent somewhere (a pipe, a file) stays where it goes.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;

    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (Usable(GetStdHandle(StdOutput)) && Usable(GetStdHandle(StdError))) return;
        // Fails, harmlessly, when the game was started from the desktop rather than a console.
        AttachConsole(ParentProcess);
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
