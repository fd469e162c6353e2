/*
 * Runs the packaged install script against made-up game folders and checks the desktop entry,
 * icons and exit codes that come out. Each test builds a folder with MakeGameFolder, starts the
 * script through RunScript, then looks at what lies under Data. Data and the script's HOME both
 * sit below one temporary root, which Dispose removes. The Exec line is not compared as text:
 * ExecArguments decodes it as a launcher would, so the test holds however the script chooses to
 * quote.
 */
using System.Diagnostics;
using System.Text;

namespace Threefold.Desktop.Tests;

/// <summary>
/// The published folder's install-desktop-entry.sh: whatever the folder is called, the desktop
/// entry it writes is valid and launches exactly that folder's program.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    private const string Entry = "applications/org.threefold.Threefold.desktop";
    private static readonly string Packaging = Path.Combine(AppContext.BaseDirectory, "packaging");
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own root and cases
    /// cannot see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "threefold-install-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Nothing here creates this folder except the uninstall test, so in the other tests whatever
    /// is in it was put there by the script.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, hence the check.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Each name is one path component, so it may hold neither a slash nor a NUL. The name ending
    /// in a newline matters on its own: shell command substitution strips trailing newlines, so a
    /// script that passes the path through one would lose it.
    /// </summary>
    public static TheoryData<string> HostileNames => new()
    {
        "Games & Puzzles",
        "100% done %f %u",
        "pipe | tee",
        "it's \"quoted\"",
        "$HOME and `id` and $(id)",
        @"back\slash\\twice",
        "semi;colon #hash ~tilde (paren) *?[glob] <in> >out",
        "Jeux vidéo — 日本語 🎲",
        "tab\there",
        "new\nline",
        "ends in a newline\n",
        "-starts with a dash",
        "  spaces around  ",
        "=equals=",
    };

    [ToolTheory("desktop-file-validate")]
    [MemberData(nameof(HostileNames))]
    public void The_entry_is_valid_and_starts_the_folders_own_program(string name)
    {
        var folder = MakeGameFolder(name);
        var (code, _, err) = RunScript(folder);
        Assert.True(code == 0, err);

        var entry = Path.Combine(Data, Entry);
        var (valid, output) = Tool("desktop-file-validate", entry);
        Assert.True(valid, output + "\n" + File.ReadAllText(entry));
        // ReadAllLines splits at raw line breaks, so a newline in the folder name has to be
        // escaped in the file or the value would be cut short here.
        var exec = Assert.Single(File.ReadAllLines(entry), l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // The expected list has one element: a path split at a space, or any extra argument,
        // fails.
        Assert.Equal([Path.Combine(folder, "Threefold")], ExecArguments(exec["Exec=".Length..]));
        // The pattern matches names that begin with a dot, so no hidden leftover may remain beside
        // the entry.
        Assert.Empty(Directory.GetFiles(Path.Combine(Data, "applications"), ".*"));
    }

    [ToolFact("desktop-file-validate")]
    public void Uninstall_takes_out_the_entry_and_icons_and_leaves_the_progress()
    {
        // The preferences go in before the install, under the same data folder the script writes
        // to, so an uninstall that removed too much would take them along.
        var folder = MakeGameFolder("Threefold");
        var prefs = Path.Combine(Data, "threefold", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllText(prefs, "{}");

        Assert.Equal(0, RunScript(folder).Code);
        Assert.True(File.Exists(Path.Combine(Data, Entry)));
        Assert.True(File.Exists(Path.Combine(Data, "icons/hicolor/16x16/apps/threefold.png")));
        // MakeGameFolder supplies no 256x256 folder, so the script has to fill this size from
        // another picture.
        Assert.True(File.Exists(Path.Combine(Data, "icons/hicolor/256x256/apps/threefold.png")));

        Assert.Equal(0, RunScript(folder, "--uninstall").Code);
        // Only files are listed, so empty folders left by the uninstall do not fail the test.
        Assert.Equal([prefs], Directory.GetFiles(Data, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Folder name, arguments, exit code and a piece of the message. Two options are refused even
    /// when each is known. The bell character is refused, while tab and newline are in HostileNames
    /// and must work.
    /// </summary>
    public static TheoryData<string, string[], int, string> Refusals => new()
    {
        { "Threefold", ["--help"], 0, "Usage:" },
        { "Threefold", ["-h"], 0, "Usage:" },
        { "Threefold", ["--bogus"], 2, "unknown option: --bogus" },
        { "Threefold", ["install"], 2, "unknown option: install" },
        { "Threefold", ["--uninstall", "--help"], 2, "at most one option" },
        { "bell\u0007here", [], 1, "control characters" },
    };

    /// <summary>Help, a wrong argument or a folder name no entry can hold: a message and nothing written.</summary>
    [ToolTheory("sh")]
    [MemberData(nameof(Refusals))]
    public void Writes_nothing_when_it_does_not_install(string name, string[] args, int expected, string message)
    {
        var (code, output, err) = RunScript(MakeGameFolder(name), args);
        Assert.Equal(expected, code);
        Assert.Contains(message, output + err);
        // A missing data folder and an empty one both pass; a single file or subfolder fails.
        Assert.False(Directory.Exists(Data) && Directory.EnumerateFileSystemEntries(Data).Any(), "something was written");
    }

    [ToolFact("sh")]
    public void A_folder_without_the_game_is_refused()
    {
        var folder = MakeGameFolder("Threefold");
        File.Delete(Path.Combine(folder, "Threefold"));
        var (code, _, err) = RunScript(folder);
        Assert.Equal(1, code);
        Assert.Contains("does not hold the game", err);
        Assert.False(Directory.Exists(Path.Combine(Data, "applications")));
    }

    /// <summary>A stand-in of the published folder: the script, the entry, the icons and a program.</summary>
    private string MakeGameFolder(string name)
    {
        // The name must stay relative, since Path.Combine drops the root when its second part is
        // an absolute path.
        var folder = Path.Combine(_root, name);
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Packaging))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        // Just the first four bytes of a PNG signature: enough for tests that check that the icon
        // files exist, but not a picture that can be decoded.
        File.WriteAllBytes(Path.Combine(folder, "threefold.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        Directory.CreateDirectory(Path.Combine(folder, "icons", "16x16"));
        File.WriteAllBytes(Path.Combine(folder, "icons", "16x16", "threefold.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        var program = Path.Combine(folder, "Threefold");
        File.WriteAllText(program, "#!/bin/sh\n");
        // A newly written file has no execute permission, so it is set here; the call is not
        // supported on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    private (int Code, string Out, string Err) RunScript(string folder, params string[] args)
    {
        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(folder, "install-desktop-entry.sh"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // Both variables point below the test's root, which keeps the script away from the data
        // folder and home of whoever runs the tests.
        info.Environment["XDG_DATA_HOME"] = Data;
        info.Environment["HOME"] = Path.Combine(_root, "home");
        return Finish(info);
    }

    /// <summary>
    /// Ok needs exit code 0 and complete silence, so a mere warning from the tool also counts as
    /// failure.
    /// </summary>
    private static (bool Ok, string Output) Tool(string tool, string file)
    {
        var info = new ProcessStartInfo(tool, [file]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var (code, o, e) = Finish(info);
        return (code == 0 && o.Length + e.Length == 0, o + e);
    }

    private static (int, string, string) Finish(ProcessStartInfo info)
    {
        using var p = Process.Start(info)!;
        // Both pipes are drained while the process runs. Waiting first could hang: a child that
        // fills a pipe blocks until someone reads it.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result);
    }

    /// <summary>What a launcher runs for an Exec value: the string's escapes undone, then the
    /// line split into arguments with its double quotes and their escapes, and %% as %.</summary>
    private static List<string> ExecArguments(string value)
    {
        // First pass, the string escapes. A backslash in a folder name is four in the file: this
        // pass makes them two, and the quoted-argument pass below makes them one. An unknown
        // escape throws and so fails the test.
        var line = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\') { line.Append(value[i]); continue; }
            var c = value[++i];
            line.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"bad escape \\{c}") });
        }
        var args = new List<string>();
        var arg = new StringBuilder();
        // The any flag tells an empty quoted argument from a mere gap: a pair of quotes with
        // nothing between gives one empty argument, while two spaces in a row give none.
        bool quoted = false, any = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            // This comes before the quote check, so an escaped quote is taken as a character and
            // does not end the argument.
            if (quoted && c == '\\') { arg.Append(line[++i]); continue; }
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (!quoted && c == ' ')
            {
                if (any) args.Add(arg.ToString());
                arg.Clear();
                any = false;
                continue;
            }
            // A percent sign must be doubled, and one of the two is kept: 100%% becomes 100%. A
            // field code such as %f fails the assertion.
            if (c == '%') { Assert.Equal('%', line[++i]); }
            arg.Append(c);
            any = true;
        }
        Assert.False(quoted, "an unclosed quote");
        if (any) args.Add(arg.ToString());
        return args;
    }
}
