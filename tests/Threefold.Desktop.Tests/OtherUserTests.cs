using System.Diagnostics;
using System.Runtime.Versioning;

namespace Threefold.Desktop.Tests;

/// <summary>
/// The real game run as another user (nobody, through setpriv) on a progress file it may not
/// read: root reads every file, so only a second user shows the system's own refusal. The file
/// is never replaced, the game says so in one line and plays on.
/// </summary>
public class OtherUserTests
{
    private const int Nobody = 65534;

    [OtherUserFact]
    [SupportedOSPlatform("linux")]
    public void A_file_of_another_user_that_the_game_may_not_read_is_never_replaced()
    {
        var dir = Directory.CreateTempSubdirectory("threefold-other-user-").FullName;
        try
        {
            var game = RealGame.CopyTo(Path.Combine(dir, "game"));
            const string content = "{\"GameLevel\": 54, \"UndoPower\": 1, \"IsLevelUnlocked1\": true}";
            var prefs = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefs, content);
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);   // root's 0600
            // The program is the other user's to run and the folder its to write in: only the
            // file itself is closed to it.
            Run("chmod", "-R", "a+rX", game);
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);

            var info = new ProcessStartInfo("setpriv") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", Path.Combine(game, "Threefold"),
                         "--prefs", prefs, "--seed", "1", "--frames", "60" })
                info.ArgumentList.Add(a);
            info.Environment["HOME"] = dir;
            using var p = Process.Start(info)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not end");
            var lines = stderr.Result.Split('\n').Where(l => l.Contains(prefs, StringComparison.Ordinal)).ToList();

            Assert.Equal(0, p.ExitCode);
            Assert.Contains("could not be read", Assert.Single(lines));
            Assert.Equal(content, File.ReadAllText(prefs));
            // The very file, still root's and 0600, not one put in its place.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(prefs));
            Assert.Equal("0", Run("stat", "-c", "%u", prefs));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static string Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true })!;
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }
}

/// <summary>A test that runs the game as another user: skipped, saying why, without a display,
/// without root or without setpriv.</summary>
public sealed class OtherUserFactAttribute : FactAttribute
{
    public OtherUserFactAttribute()
    {
        if (!RealGame.HasDisplay) Skip = RealGame.NoDisplay;
        else if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"))
            Skip = "skipped: runs the game as another user, which needs root and setpriv on Linux";
    }
}
