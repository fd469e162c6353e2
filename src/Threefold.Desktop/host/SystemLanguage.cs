using System.Globalization;
using System.Runtime.InteropServices;

namespace Threefold.Desktop;

/// <summary>The language the player's system is set to, as a locale name ("de_DE.UTF-8",
/// "pt-BR"); null when it says nothing.</summary>
internal static partial class SystemLanguage
{
    public static string? Read()
    {
        // The usual order of the locale variables: the first one set wins. LANGUAGE may list
        // several ("fr:en"); its first is the one wanted.
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var first = value.Split(':')[0];
            // "C" and "POSIX" say no language at all.
            if (first is "C" or "POSIX" || first.StartsWith("C.", StringComparison.Ordinal)) continue;
            return first;
        }
        if (OperatingSystem.IsWindows()) return WindowsLocale();
        var culture = CultureInfo.CurrentUICulture.Name;
        return culture.Length > 0 ? culture : null;
    }

    private static string? WindowsLocale()
    {
        var buffer = new char[85];
        var length = GetUserDefaultLocaleName(buffer, buffer.Length);
        return length > 1 ? new string(buffer, 0, length - 1) : null;
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int GetUserDefaultLocaleName([Out] char[] name, int length);
}
