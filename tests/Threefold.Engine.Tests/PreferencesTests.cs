/*
 * Tests FilePreferences against real files in a temporary folder. A typical test writes a file or
 * sets values, opens it with Open, reads with defaults that differ from the stored values, saves,
 * and opens it again to stand for a restart. Errors go to one list shared by every instance a test
 * opens, so counting its entries shows how often a problem was reported. Dispose removes the
 * folder afterwards.
 */
namespace Threefold.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each has its own folder and
    /// error list.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("threefold-prefs").FullName;
    private readonly List<string> _errors = new();
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        try
        {
            // A read-only file can refuse deletion on some systems, so attributes are reset first.
            // An IOException is swallowed to keep failed tidying from failing the test.
            foreach (var f in Directory.GetFiles(_dir)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }

    private FilePreferences Open() => new(PrefsPath, _errors.Add);

    [Fact]
    public void Writes_stay_pending_until_save_and_survive_a_restart_after_it()
    {
        var prefs = Open();
        prefs.SetInt("GameLevel", 4);
        prefs.SetBool("SoundState", false);
        // Reads see a pending value at once, before it reaches the disk.
        Assert.Equal(4, prefs.GetInt("GameLevel", 1));
        Assert.False(File.Exists(PrefsPath));       // nothing written yet

        prefs.Save();
        prefs.SetInt("GameLevel", 5);               // pending, lost if the process dies now
        var reopened = Open();
        // 4 was saved and 5 was only pending. The default 1 matches neither, so a lost value could
        // not pass unnoticed.
        Assert.Equal(4, reopened.GetInt("GameLevel", 1));
        Assert.False(reopened.GetBool("SoundState", true));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        Assert.Empty(_errors);
        // A completed save leaves no temporary file behind.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"GameLevel\": 3, \"Undo")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"GameLevel\": 3, \"GameLevel\": 4}")]
    public void Damaged_file_is_set_aside_with_one_error_and_play_goes_on_from_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var prefs = Open();
        // Even the case with a doubled key counts as damage to the whole file: the result is the
        // default 1, neither 3 nor 4.
        Assert.Equal(1, prefs.GetInt("GameLevel", 1));
        var error = Assert.Single(_errors);
        Assert.Contains(PrefsPath, error);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        // The next save writes a sound file; the damaged one stays beside it.
        prefs.SetInt("GameLevel", 2);
        prefs.Save();
        Assert.Equal(2, Open().GetInt("GameLevel", 1));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void A_second_damaged_file_is_kept_under_a_new_number_beside_the_first()
    {
        File.WriteAllText(PrefsPath, "first damage");
        Open().Save();
        File.WriteAllText(PrefsPath, "second damage");
        Open();
        File.WriteAllText(PrefsPath, "third damage");
        Open();

        // Opening is what sets a damaged file aside. The first takes the plain .corrupt name and
        // later ones count up from 2, so no earlier copy is overwritten.
        Assert.Equal("first damage", File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal("second damage", File.ReadAllText(PrefsPath + ".corrupt.2"));
        Assert.Equal("third damage", File.ReadAllText(PrefsPath + ".corrupt.3"));
    }

    [Theory]
    [InlineData("10.0")]
    [InlineData("\"10\"")]
    [InlineData("3000000000")]
    [InlineData("-3000000000")]
    [InlineData("null")]
    [InlineData("[10]")]
    [InlineData("{\"n\": 10}")]
    public void One_bad_value_falls_back_alone_and_the_next_save_repairs_the_file(string bad)
    {
        // The bad value goes in as raw JSON, so "10" in quotes arrives as a string. 3000000000 is
        // above the largest int, 2147483647, and 10.0 is refused although it is a whole number.
        File.WriteAllText(PrefsPath,
            $"{{\"GameLevel\": 9, \"IsLevelUnlocked9\": true, \"StarCollected81\": true, \"HintPower\": {bad}, \"UndoPower\": 4}}");
        var prefs = Open();

        Assert.Equal(10, prefs.GetInt("HintPower", 10));
        Assert.Equal(9, prefs.GetInt("GameLevel", 1));
        Assert.True(prefs.GetBool("IsLevelUnlocked9", false));
        Assert.True(prefs.GetBool("StarCollected81", false));
        Assert.Equal(4, prefs.GetInt("UndoPower", 10));
        var error = Assert.Single(_errors);
        Assert.Contains("'HintPower'", error);
        // One bad entry is no reason to set the file aside; that happens only when the file as a
        // whole cannot be read.
        Assert.False(File.Exists(PrefsPath + ".corrupt"));

        // No value was set, yet this save must still rewrite the file without the bad entry. The
        // error list is then cleared, so the next check sees only what reopening reports.
        prefs.Save();
        _errors.Clear();
        var reopened = Open();
        Assert.Empty(_errors);
        Assert.False(reopened.HasKey("HintPower"));
        Assert.Equal(9, reopened.GetInt("GameLevel", 1));
    }

    [Fact]
    public void Comments_and_trailing_commas_read_as_in_the_game_assets()
    {
        // Strict JSON allows neither comments nor a trailing comma, so the reader has to accept
        // both explicitly.
        File.WriteAllText(PrefsPath, "{\n  // edited by hand\n  \"GameLevel\": 6, /* six */\n  \"SoundState\": false,\n}");
        var prefs = Open();
        Assert.Equal(6, prefs.GetInt("GameLevel", 1));
        Assert.False(prefs.GetBool("SoundState", true));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Key_of_the_other_type_reads_its_default_reports_once_and_is_left_out_of_the_next_save()
    {
        File.WriteAllText(PrefsPath, "{\"SoundState\": 5, \"GameLevel\": 9}");
        var prefs = Open();
        // 5 is a valid stored int, so the mismatch shows only when a bool is asked for. The
        // repeated read checks that the same key is not reported twice.
        Assert.True(prefs.GetBool("SoundState", true));
        Assert.True(prefs.GetBool("SoundState", true));
        Assert.Equal(9, prefs.GetInt("GameLevel", 1));   // the rest of the file still counts
        var error = Assert.Single(_errors);
        Assert.Contains("'SoundState'", error);
        Assert.False(File.Exists(PrefsPath + ".corrupt"));

        prefs.Save();
        var reopened = Open();
        Assert.False(reopened.HasKey("SoundState"));
        Assert.Equal(9, reopened.GetInt("GameLevel", 1));
        // Still the one error from before the save: reopening found nothing more to report.
        Assert.Single(_errors);
    }

    [Fact]
    public void A_symlinked_file_is_saved_through_to_its_target_and_stays_a_link()
    {
        var realDir = Directory.CreateDirectory(Path.Combine(_dir, "real")).FullName;
        var target = Path.Combine(realDir, "progress.json");
        File.WriteAllText(target, "{\"GameLevel\": 3}");
        File.CreateSymbolicLink(PrefsPath, target);

        var prefs = Open();
        Assert.Equal(3, prefs.GetInt("GameLevel", 1));
        prefs.SetInt("GameLevel", 4);
        // Saving twice shows that the first save left the link in place for the second to follow.
        prefs.Save();
        prefs.SetInt("GameLevel", 5);
        prefs.Save();

        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(5, new FilePreferences(target, _errors.Add).GetInt("GameLevel", 1));
        // Only the target is left in its folder, so no temporary file stayed there. GetFiles skips
        // folders, so the next check sees the link alone and not "real".
        Assert.Equal(new[] { target }, Directory.GetFiles(realDir));
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(_dir));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void A_path_that_is_no_regular_file_is_never_replaced_and_values_stay_in_memory(string kind)
    {
        // A pipe stands for any special file (a device such as /dev/null behaves the same).
        if (kind == "pipe")
        {
            // Windows has no mkfifo command, so the pipe case ends here without checking anything.
            if (OperatingSystem.IsWindows()) return;
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", PrefsPath);
            mkfifo.WaitForExit();
        }
        else Directory.CreateDirectory(PrefsPath);
        var before = FileKinds.Of(PrefsPath);

        // Opening a pipe for reading waits until something writes to it, so the kind of path has
        // to be known before its content is touched, or this call would hang.
        var prefs = Open();
        prefs.SetInt("UndoPower", 3);
        prefs.Save();
        prefs.Save();

        Assert.Equal(before, FileKinds.Of(PrefsPath));
        // Guards the setup: had the path been a regular file, the comparison above would prove
        // nothing.
        Assert.NotEqual(FileKind.Regular, before);
        Assert.Equal(3, prefs.GetInt("UndoPower", 10));
        // Opening and two saves together report the path once.
        Assert.Contains(PrefsPath, Assert.Single(_errors));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void Save_replaces_the_file_whole_so_a_crash_leaves_old_or_new_values()
    {
        var prefs = Open();
        prefs.SetInt("CurrentLevel", 3);
        prefs.Save();
        // A crash after the temporary file was written but before the rename: the real file
        // still holds the last complete save.
        File.WriteAllText(PrefsPath + ".tmp", "{\"CurrentLevel\": 4, \"Hal");
        // The half-written temporary file is ignored on opening, so the value is still 3.
        Assert.Equal(3, Open().GetInt("CurrentLevel", 1));
        prefs.SetInt("CurrentLevel", 4);
        // The leftover temporary file must not block this save, which takes its place and then
        // leaves none behind.
        prefs.Save();
        Assert.Equal(4, Open().GetInt("CurrentLevel", 1));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Unwritable_folder_costs_an_error_line_and_keeps_values_in_memory()
    {
        if (Environment.UserName == "root" || OperatingSystem.IsWindows())
        {
            // root ignores permissions; a regular file in the way of the folder blocks it instead.
            var blocker = Path.Combine(_dir, "blocked");
            File.WriteAllText(blocker, "");
            // The parent of this path is a regular file, so the folder can be neither created nor
            // written to, whatever the user's rights.
            var prefs = new FilePreferences(Path.Combine(blocker, "prefs.json"), _errors.Add);
            prefs.SetInt("UndoPower", 3);
            prefs.Save();
            Assert.Single(_errors);
            Assert.Equal(3, prefs.GetInt("UndoPower", 10));
            return;
        }
        var ro = Directory.CreateDirectory(Path.Combine(_dir, "ro")).FullName;
        // Read and execute rights still allow listing and entering the folder, but no file can be
        // created in it, so the save fails.
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var p = new FilePreferences(Path.Combine(ro, "prefs.json"), _errors.Add);
        p.SetInt("UndoPower", 3);
        p.Save();
        Assert.Single(_errors);
        Assert.Equal(3, p.GetInt("UndoPower", 10));
    }
}
