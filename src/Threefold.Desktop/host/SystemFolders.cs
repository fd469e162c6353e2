using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// Where each system expects a game's files: progress in the per-user data folder (Windows:
/// the local application data folder; macOS: Application Support; Linux: $XDG_DATA_HOME, else
/// ~/.local/share), logs in the per-user state or log folder (Linux: $XDG_STATE_HOME, else
/// ~/.local/state; macOS: ~/Library/Logs; Windows: the local application data folder). A
/// folder that cannot be had falls back as <see cref="UserFolders"/> says, with one line.
/// </summary>
internal static class SystemFolders
{
    /// <summary>The folder name on Linux, where names are lower case by custom.</summary>
    private const string LinuxName = "threefold";
    private const string Name = "Threefold";

    /// <summary>The file progress is kept in. A save that an older build left in
    /// ~/.local/share (where every system looked before) is used where it lies, so nothing the
    /// player earned is lost by the move.</summary>
    public static string PrefsPath(IEnvironment env, Action<string> say)
    {
        var path = Path.Combine(DataFolder(env, say), "prefs.json");
        var old = OldPrefsPath(env);
        if (old != null && old != path && !File.Exists(path) && File.Exists(old)) return old;
        return path;
    }

    /// <summary>The game's data folder of this system.</summary>
    public static string DataFolder(IEnvironment env, Action<string> say) =>
        Path.Combine(env.DataHome(say), env.IsLinux ? LinuxName : Name);

    /// <summary>The game's log folder of this system; without a usable home, the data folder's
    /// own fallback holds the logs too.</summary>
    public static string LogFolder(IEnvironment env, Action<string> say)
    {
        if (env.IsLinux)
        {
            var state = env.Variable("XDG_STATE_HOME");
            if (!string.IsNullOrWhiteSpace(state) && Path.IsPathFullyQualified(state)) return Path.Combine(state, LinuxName);
            var home = env.Variable("HOME");
            if (env.IsUsable(home)) return Path.Combine(home!, ".local", "state", LinuxName);
            return Path.Combine(DataFolder(env, say), "logs");
        }
        if (env.IsMacOS)
        {
            var home = env.Folder(Environment.SpecialFolder.UserProfile);
            if (env.IsUsable(home)) return Path.Combine(home, "Library", "Logs", Name);
        }
        return Path.Combine(DataFolder(env, say), "Logs");
    }

    /// <summary>Where builds before the per-system folders kept progress on Windows and macOS.</summary>
    private static string? OldPrefsPath(IEnvironment env)
    {
        if (env.IsLinux) return null;
        var home = env.Folder(Environment.SpecialFolder.UserProfile);
        return env.IsUsable(home) ? Path.Combine(home, ".local", "share", LinuxName, "prefs.json") : null;
    }
}

/// <summary>What the folders are worked out from: the process's own environment, or a test's.</summary>
internal interface IEnvironment
{
    bool IsLinux { get; }
    bool IsMacOS { get; }
    string? Variable(string name);
    string Folder(Environment.SpecialFolder folder);
    /// <summary>The per-user data folder, or its fallback (said in one line).</summary>
    string DataHome(Action<string> say);
    bool IsUsable(string? folder);
}

internal sealed class ProcessEnvironment : IEnvironment
{
    public static readonly ProcessEnvironment Instance = new();
    public bool IsLinux => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
    public bool IsMacOS => OperatingSystem.IsMacOS();
    public string? Variable(string name) => Environment.GetEnvironmentVariable(name);
    // DoNotVerify: a folder that does not exist yet is still the right answer; it is made when written.
    public string Folder(Environment.SpecialFolder folder) => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
    public bool IsUsable(string? folder) => UserFolders.Usable(folder);

    public string DataHome(Action<string> say)
    {
        if (IsLinux) return UserFolders.DataHome(say);
        // Application Support on macOS, AppData\Local on Windows.
        var local = Folder(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrWhiteSpace(local) && Path.IsPathFullyQualified(local)) return local;
        return UserFolders.Fallback(IsMacOS ? Path.Combine("Library", "Application Support") : Path.Combine("AppData", "Local"),
            "the system names no local application data folder", say);
    }
}
