namespace Threefold.Desktop.Tests;

/// <summary>Whether a command-line tool is on the PATH (on Linux, where the tests that use them run).</summary>
internal static class Tools
{
    public static bool Have(string tool)
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    public static string Missing(string tool) =>
        $"skipped: needs {tool} on Linux (Debian: apt-get install {(tool == "desktop-file-validate" ? "desktop-file-utils" : tool)})";
}
