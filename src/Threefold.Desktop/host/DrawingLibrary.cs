using System.Runtime.InteropServices;

namespace Threefold.Desktop;

/// <summary>The native drawing library the window needs: where it lies, and one line for a
/// copy that is missing or cannot be loaded, in place of the loader's long trace.</summary>
internal static class DrawingLibrary
{
    public static bool IsLoadFailure(Exception e) => e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException;

    private static string FileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>The library's file where the loader looks for it (beside the program, then in its
    /// runtime's folder); null when none is there.</summary>
    public static string? Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, FileName);
        if (File.Exists(beside)) return beside;
        var native = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", FileName);
        return File.Exists(native) ? native : null;
    }

    public static string Problem(Exception e)
    {
        var file = Find();
        if (file == null)
        {
            // Named where this build keeps it: in its runtime's folder when it has one, else beside the program.
            var native = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
            var expected = Path.Combine(Directory.Exists(native) ? native : AppContext.BaseDirectory, FileName);
            return $"The drawing library {expected} is missing, so the game cannot open its window.";
        }
        // The loader's message holds a line for each place it tried; the one for this file says why.
        var reason = e is EntryPointNotFoundException ? "it lacks a function the game calls" : "it is not a library this system can load";
        foreach (var line in e.Message.Split('\n'))
        {
            var at = line.IndexOf(file + ": ", StringComparison.Ordinal);
            if (at >= 0) reason = line[(at + file.Length + 2)..].Trim();
        }
        return $"The drawing library {file} could not be loaded ({Engine.Escaped.Text(reason)}), so the game cannot open its window.";
    }
}
