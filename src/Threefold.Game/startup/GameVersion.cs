using System.Reflection;

namespace Pavo.SceneSetup;

/// <summary>The version of this build, as --version prints it and the settings card shows it.</summary>
public static class GameVersion
{
    /// <summary>The release number, with the first characters of the source revision it was built
    /// from when the build knew it ("1.0.0+605566f").</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus >= 0 && info.Length > plus + 8 ? info[..(plus + 8)] : info;
    }
}
