using System.Runtime.InteropServices;

namespace Threefold.Engine;

/// <summary>
/// Where the player's own files go. A home folder that is unset, relative or missing is never
/// taken as it is (that would put progress under whatever folder the game was started from):
/// the account's home from the system's user database stands in, else a temporary folder for
/// this run only, and one line says so.
/// </summary>
public static class UserFolders
{
    /// <summary>A folder files can be kept in: an absolute path to a folder that exists.</summary>
    public static bool Usable(string? folder) =>
        !string.IsNullOrWhiteSpace(folder) && Path.IsPathFullyQualified(folder) && Directory.Exists(folder);

    /// <summary>The per-user data folder: $XDG_DATA_HOME when it is absolute, else
    /// ~/.local/share of a usable home, else <see cref="Fallback"/>.</summary>
    public static string DataHome(Action<string> say) => DataHome(Environment.GetEnvironmentVariable, AccountHome(), say);

    internal static string DataHome(Func<string, string?> env, string? accountHome, Action<string> say)
    {
        var data = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(data) && Path.IsPathFullyQualified(data)) return data;
        var home = env("HOME");
        if (Usable(home)) return Path.Combine(home!, ".local", "share");
        return Fallback(Path.Combine(".local", "share"), $"the home folder '{Escaped.Text(home)}' is {(string.IsNullOrWhiteSpace(home) ? "not set" : Path.IsPathFullyQualified(home) ? "missing" : "not an absolute path")}", accountHome, say);
    }

    /// <summary>
    /// Stands in for a folder that cannot be had (<paramref name="why"/> says what is wrong with
    /// it, for the one line): <paramref name="under"/> inside the account's home as the system's
    /// user database has it, when that home is usable, else a new temporary folder that lasts
    /// for this run only.
    /// </summary>
    public static string Fallback(string under, string why, Action<string> say) => Fallback(under, why, AccountHome(), say);

    internal static string Fallback(string under, string why, string? accountHome, Action<string> say)
    {
        if (Usable(accountHome))
        {
            var folder = Path.Combine(accountHome!, under);
            say($"Since {why}, progress is kept in {folder}, under the account's home folder.");
            return folder;
        }
        var temporary = Directory.CreateTempSubdirectory("threefold-").FullName;
        say($"Since {why} and the account has no usable home folder, progress is kept in {temporary} for this run only.");
        return temporary;
    }

    /// <summary>The home folder the system's user database gives this account (never $HOME);
    /// null where it cannot be told.</summary>
    public static string? AccountHome()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var entry = GetPwUid(GetUid());
            if (entry == IntPtr.Zero) return null;
            // struct passwd: name, password, uid and gid (4 bytes each), gecos, then the home folder.
            return Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(entry, 2 * IntPtr.Size + 8 + IntPtr.Size));
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUid();

    [DllImport("libc", EntryPoint = "getpwuid")]
    private static extern IntPtr GetPwUid(uint uid);
}
