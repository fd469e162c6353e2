using System.Diagnostics;

namespace Threefold.Desktop.Tests;

/// <summary>Runs the real game (the built program beside these tests), not the harness.</summary>
internal static class RealGame
{
    public static readonly string Folder = AppContext.BaseDirectory;
    public static string Program => Path.Combine(Folder, OperatingSystem.IsWindows() ? "Threefold.exe" : "Threefold");

    // The one display probe, under the names the real-process tests use.
    public static bool HasDisplay => Display.Present;
    public const string NoDisplay = Display.Missing;

    /// <summary>A private copy of the program and its resources, to damage freely.</summary>
    public static string CopyTo(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Folder))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith("Threefold", StringComparison.Ordinal) && !name.Contains("Tests") || name == "Raylib-cs.dll")
                File.Copy(file, Path.Combine(folder, name));
        }
        CopyTree(Path.Combine(Folder, "Resources"), Path.Combine(folder, "Resources"));
        var natives = Path.Combine("runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier);
        if (Directory.Exists(Path.Combine(Folder, natives))) CopyTree(Path.Combine(Folder, natives), Path.Combine(folder, natives));
        else CopyTree(Path.Combine(Folder, "runtimes"), Path.Combine(folder, "runtimes"));
        return folder;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>Starts the program in <paramref name="folder"/> with data and state folders of its
    /// own (removed once it ends), so no test writes the player's real log or progress, and
    /// runs beside each other never turn over the same log files.</summary>
    public static Process Start(string folder, params string[] args)
    {
        var home = Directory.CreateTempSubdirectory("threefold-home-").FullName;
        var p = new Process { StartInfo = Info(Path.Combine(folder, Path.GetFileName(Program)), home, args), EnableRaisingEvents = true };
        p.Exited += (_, _) =>
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        p.Start();
        return p;
    }

    /// <summary>A program to start with its output read by the test, and the game's data and
    /// state folders in <paramref name="home"/>.</summary>
    public static ProcessStartInfo Info(string program, string home, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        return info;
    }

    /// <summary>Runs to the end (or kills it at the time limit); the error lines leave out the
    /// sound library's own complaints about a missing sound device.</summary>
    public static (int Code, string Out, List<string> Errors) Run(string folder, TimeSpan limit, params string[] args)
    {
        using var p = Start(folder, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        var errors = new List<string>();
        foreach (var line in stderr.Result.Split('\n'))
            if (line.Trim().Length > 0 && !line.StartsWith("ALSA lib", StringComparison.Ordinal)) errors.Add(line.TrimEnd());
        return (p.ExitCode, stdout.Result, errors);
    }
}
