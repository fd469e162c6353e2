/*
 * Checks how FilePreferences loads, saves and recovers a JSON file of whole numbers and booleans.
 * A test usually writes a file into its own temporary folder, opens it with Open, and uses Restart
 * to see what really reached the disk. The open instance holds a lock on its file, so the one
 * before must be disposed before the next can save. Lines reported by the instances gather in
 * _errors, and many tests demand exactly one. The last test covers UserFolders.DataHome, which
 * chooses the folder for the data.
 */
using System.Text;

namespace Threefold.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("threefold-prefs").FullName;
    /// <summary>
    /// Shared by the instances a test opens, so a count also covers those after a restart unless
    /// the test clears the list first.
    /// </summary>
    private readonly List<string> _errors = new();
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Holds what the tests open for Dispose to close. Restart may have closed an instance already,
    /// so disposing one twice must do no harm.
    /// </summary>
    private readonly List<FilePreferences> _open = new();

    public void Dispose()
    {
        // The instances go first, as each may still hold its lock file in the folder about to be
        // deleted.
        foreach (var p in _open) p.Dispose();
        try
        {
            // Lifts a read-only mark left by a test, which could stop the deletion.
            foreach (var f in Directory.GetFiles(_dir)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>A game starting on the file; <see cref="Restart"/> ends the one before first,
    /// as a copy of the game lets go of its file when it ends.</summary>
    private FilePreferences Open(string? path = null, Func<string, byte[]>? read = null)
    {
        // Without the worker a save is finished when Save returns, so tests can look at the disk
        // straight after it. The read function stands between the class and the disk, which lets a
        // test make reading fail.
        var prefs = new FilePreferences(path ?? PrefsPath, _errors.Add, onWorker: false, note: null, read ?? File.ReadAllBytes);
        _open.Add(prefs);
        return prefs;
    }

    /// <summary>
    /// Goes on with the path of the instance before, so it also serves tests that do not use
    /// PrefsPath.
    /// </summary>
    private FilePreferences Restart(FilePreferences before)
    {
        before.Dispose();
        return Open(before.FilePath);
    }

    [Fact]
    public void Writes_stay_pending_until_save_and_survive_a_restart_after_it()
    {
        var prefs = Open();
        prefs.SetInt("GameLevel", 4);
        prefs.SetBool("SoundState", false);
        Assert.Equal(4, prefs.GetInt("GameLevel", 1));
        Assert.False(File.Exists(PrefsPath));       // nothing written yet

        prefs.Save();
        prefs.SetInt("GameLevel", 5);               // pending, lost if the process dies now
        // Without the worker, disposing does not write pending changes: the 5 is dropped and the
        // saved 4 comes back. With the worker, Dispose does write them, as a later test checks.
        var reopened = Restart(prefs);
        Assert.Equal(4, reopened.GetInt("GameLevel", 1));
        Assert.False(reopened.GetBool("SoundState", true));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        Assert.Empty(_errors);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("{\"GameLevel\": 3, \"Undo", 3)]   // what comes before the damage still counts
    [InlineData("\u0000\u0001garbage", 1)]
    [InlineData("[1, 2, 3]", 1)]
    public void Damaged_file_is_set_aside_with_one_error_and_play_goes_on_from_what_it_holds(string content, int level)
    {
        // An empty file counts as damage and costs a line, unlike a missing file, which opens
        // silently. Only the cut-off case holds a level, 3, before its damage; the other cases
        // fall back to the default of 1.
        File.WriteAllText(PrefsPath, content);
        var prefs = Open();
        Assert.Equal(level, prefs.GetInt("GameLevel", 1));
        var error = Assert.Single(_errors);
        Assert.Contains(PrefsPath, error);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        // The next save writes a sound file; the damaged one stays beside it.
        prefs.SetInt("GameLevel", 2);
        prefs.Save();
        Assert.Equal(2, Restart(prefs).GetInt("GameLevel", 1));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void A_second_damaged_file_is_kept_under_a_new_number_beside_the_first()
    {
        File.WriteAllText(PrefsPath, "first damage");
        var prefs = Open();
        prefs.Save();
        // Written behind the back of the open instance, whose disposal leaves it alone, so the
        // next start is the one that finds the damage.
        File.WriteAllText(PrefsPath, "second damage");
        prefs = Restart(prefs);
        File.WriteAllText(PrefsPath, "third damage");
        Restart(prefs);

        // The first copy has no number and the next ones count from 2. An earlier copy is not
        // overwritten, as its content may be all that is left of a player's progress.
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
        // The bad value goes in as raw JSON, and doubled braces stand for single ones. Each case
        // is well-formed JSON that is no 32-bit whole number as written: 3000000000, for example,
        // is above the largest int, 2147483647. So only the one key is lost and no .corrupt copy
        // is made.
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
        Assert.False(File.Exists(PrefsPath + ".corrupt"));

        // Nothing was set before this save, so dropping a bad value at load must itself count as a
        // change to write. Otherwise the file would stay as it was and the next start would
        // complain again.
        prefs.Save();
        _errors.Clear();
        var reopened = Restart(prefs);
        Assert.Empty(_errors);
        // The key is gone from the file; the default that was read in its place has not been
        // written as a value.
        Assert.False(reopened.HasKey("HintPower"));
        Assert.Equal(9, reopened.GetInt("GameLevel", 1));
    }

    [Fact]
    public void Comments_and_trailing_commas_read_as_in_the_game_assets()
    {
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
        Assert.True(prefs.GetBool("SoundState", true));
        // Read a second time because the line must come once per key and not once per read.
        Assert.True(prefs.GetBool("SoundState", true));
        Assert.Equal(9, prefs.GetInt("GameLevel", 1));   // the rest of the file still counts
        var error = Assert.Single(_errors);
        Assert.Contains("'SoundState'", error);
        Assert.False(File.Exists(PrefsPath + ".corrupt"));

        prefs.Save();
        var reopened = Restart(prefs);
        Assert.False(reopened.HasKey("SoundState"));
        Assert.Equal(9, reopened.GetInt("GameLevel", 1));
        // Still the one line from the first start: the rewritten file gives nothing to report.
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
        prefs.Save();
        prefs.SetInt("GameLevel", 5);
        prefs.Save();
        // The lock belongs to the target, so this instance must let go before the file is opened
        // by its real path below.
        prefs.Dispose();

        // Renaming a new file over PrefsPath would have turned the link into a regular file, and
        // LinkTarget would be null.
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(5, Open(target).GetInt("GameLevel", 1));
        // The lock and the backup lie beside the file itself, shared by every way to it.
        var beside = Directory.GetFiles(realDir);
        // GetFiles promises no order, so the names are sorted before the lists are compared.
        Array.Sort(beside, StringComparer.Ordinal);
        Assert.Equal(new[] { target, target + ".bak", target + ".lock" }, beside);
        // Only the link lies here: no lock, backup or temporary file was made beside it. The
        // folder "real" is not listed, since GetFiles returns files only.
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
            if (OperatingSystem.IsWindows()) return;
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", PrefsPath);
            mkfifo.WaitForExit();
        }
        else Directory.CreateDirectory(PrefsPath);
        var before = FileKinds.Of(PrefsPath);

        // Opening a pipe for reading waits until something writes to it, so the kind of the file
        // has to be found out before its content is read, or the test would hang here.
        var prefs = Open();
        prefs.SetInt("UndoPower", 3);
        prefs.Save();
        prefs.Save();

        Assert.Equal(before, FileKinds.Of(PrefsPath));
        // Guards the set-up: if the pipe or folder had not been made, the comparison above would
        // prove nothing.
        Assert.NotEqual(FileKind.Regular, before);
        Assert.Equal(3, prefs.GetInt("UndoPower", 10));
        // One line covers the start and both saves.
        Assert.Contains(PrefsPath, Assert.Single(_errors));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Save_replaces_the_file_whole_so_a_crash_leaves_old_or_new_values()
    {
        var prefs = Open();
        prefs.SetInt("CurrentLevel", 3);
        prefs.Save();
        // A crash after the temporary file was written but before the rename: the real file
        // still holds the last complete save, and the next copy clears the half-written one.
        File.WriteAllText(PrefsPath + ".4242-7.tmp", "{\"CurrentLevel\": 4, \"Hal");
        // The leftover holds level 4 and the real file 3, so reading 3 shows that a temporary file
        // is not taken for a save.
        prefs = Restart(prefs);
        Assert.Equal(3, prefs.GetInt("CurrentLevel", 1));
        prefs.SetInt("CurrentLevel", 4);
        prefs.Save();
        Assert.Equal(4, Restart(prefs).GetInt("CurrentLevel", 1));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Unwritable_folder_costs_an_error_line_and_keeps_values_in_memory()
    {
        if (Environment.UserName == "root" || OperatingSystem.IsWindows())
        {
            // root ignores permissions; a regular file in the way of the folder blocks it instead.
            var blocker = Path.Combine(_dir, "blocked");
            // A path below a regular file cannot be created by any user, not even root.
            File.WriteAllText(blocker, "");
            var prefs = Open(Path.Combine(blocker, "prefs.json"));
            prefs.SetInt("UndoPower", 3);
            prefs.Save();
            Assert.Single(_errors);
            Assert.Equal(3, prefs.GetInt("UndoPower", 10));
            return;
        }
        var ro = Directory.CreateDirectory(Path.Combine(_dir, "ro")).FullName;
        // Read and execute allow the folder to be listed and entered, but without write no file
        // can be created in it.
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var p = Open(Path.Combine(ro, "prefs.json"));
        p.SetInt("UndoPower", 3);
        p.Save();
        Assert.Single(_errors);
        Assert.Equal(3, p.GetInt("UndoPower", 10));
    }

    /// <summary>Hostile files by name: what lies on disk before the game starts.</summary>
    private static byte[] Hostile(string name)
    {
        // The files are built as bytes and not as strings, because some of them are not valid
        // UTF-8 at all.
        static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
        var deep = new string('[', 100) + new string(']', 100);
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue one, which makes that key
        // undecodable. A name without an arm of its own gets a sound file with level 9; no row of
        // the table expects that, so a mistyped name fails its test.
        return name switch
        {
            "lone surrogate in a key" => Utf8("{\"IsLevelUnlocked2\": true, \"\\udc00x\": 1}"),
            "bytes that are not UTF-8 in a key" => [.. Utf8("{\"GameLevel\": 5, \"a"), 0xC3, 0x28, .. Utf8("\": 1, \"UndoPower\": 2}")],
            "a key twice with one value" => Utf8("{\"GameLevel\": 4, \"GameLevel\": 4, \"UndoPower\": 2}"),
            "a key twice with two values" => Utf8("{\"GameLevel\": 3, \"UndoPower\": 2, \"GameLevel\": 4}"),
            "an unknown key twice" => Utf8("{\"Later\": 1, \"GameLevel\": 4, \"Later\": 1}"),
            "NaN" => Utf8("{\"GameLevel\": 6, \"HintPower\": NaN, \"UndoPower\": 2}"),
            "-Infinity" => Utf8("{\"GameLevel\": 6, \"HintPower\": -Infinity, \"UndoPower\": 2}"),
            "nesting 100 deep in an unknown key" => Utf8($"{{\"Later\": {deep}, \"GameLevel\": 7}}"),
            "an unknown key of a newer version" => Utf8("{\"GameLevel\": 2, \"Later\": {\"theme\": \"dark\", \"n\": [1.5, null]}}"),
            "UTF-16 without a byte-order mark" => Encoding.Unicode.GetBytes("{\"GameLevel\": 8, \"UndoPower\": 2}"),
            "UTF-16 big-endian with a byte-order mark" => [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("{\"GameLevel\": 8}")],
            "UTF-8 with a byte-order mark" => [0xEF, 0xBB, 0xBF, .. Utf8("{\"GameLevel\": 8}")],
            "cut off inside a value" => Utf8("{\"GameLevel\": 5, \"UndoPower\": [1, 2"),
            "a bad value inside an object" => Utf8("{\"GameLevel\": 5, \"Later\": [1, }, \"UndoPower\": 2}"),
            _ => Utf8("{\"GameLevel\": 9, \"UndoPower\": 2}"),
        };
    }

    /// <summary>
    /// Example: in "cut off inside a value" the level 5 is complete and kept, the array of
    /// UndoPower has no end and is lost, so one line names it and the file is set aside. A repeated
    /// key is reported even when both values agree, but costs no copy. NaN is not JSON and does
    /// cost one, unlike a well-formed value of the wrong type.
    /// </summary>
    public static TheoryData<string, string, string, bool> HostileFiles => new()
    {
        // file, what is kept ("key=value", space apart), what one line says ("" for no line), copy kept as .corrupt
        { "lone surrogate in a key", "IsLevelUnlocked2=True", "cannot be decoded", true },
        { "bytes that are not UTF-8 in a key", "GameLevel=5 UndoPower=2", "cannot be decoded", true },
        { "a key twice with one value", "GameLevel=4 UndoPower=2", "'GameLevel' appears more than once", false },
        { "a key twice with two values", "GameLevel=4 UndoPower=2", "its last value counts", false },
        { "an unknown key twice", "GameLevel=4 Later=1", "'Later' appears more than once", false },
        { "NaN", "GameLevel=6 UndoPower=2", "'HintPower' holds 'NaN'", true },
        { "-Infinity", "GameLevel=6 UndoPower=2", "'HintPower' holds '-Infinity'", true },
        { "nesting 100 deep in an unknown key", "GameLevel=7", "", false },
        { "an unknown key of a newer version", "GameLevel=2", "", false },
        { "UTF-16 without a byte-order mark", "GameLevel=8 UndoPower=2", "", false },
        { "UTF-16 big-endian with a byte-order mark", "GameLevel=8", "", false },
        { "UTF-8 with a byte-order mark", "GameLevel=8", "", false },
        { "cut off inside a value", "GameLevel=5", "ends inside the value of 'UndoPower'", true },
        { "a bad value inside an object", "GameLevel=5 UndoPower=2", "'Later' holds", true },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_keeps_every_value_it_can_says_what_it_lost_once_and_saves_again(
        string file, string kept, string said, bool setAside)
    {
        var bytes = Hostile(file);
        File.WriteAllBytes(PrefsPath, bytes);
        var prefs = Open();

        foreach (var pair in kept.Split(' '))
        {
            var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            // Asked before the value is read, since a lost key would otherwise just read as its
            // default.
            Assert.True(prefs.HasKey(key), $"{file}: '{key}' was lost");
            // "Later" is checked for presence only; its content is compared further down. For the
            // rest, text that parses as a boolean picks the getter, and the default passed is one
            // that cannot match: "True" is read with the default false, a number with -1.
            if (key != "Later")
                Assert.Equal(value, bool.TryParse(value, out var b) ? prefs.GetBool(key, !b).ToString() : prefs.GetInt(key, -1).ToString());
        }
        if (said == "") Assert.Empty(_errors);
        else Assert.Contains(said, Assert.Single(_errors));
        Assert.All(_errors, line => Assert.Contains(PrefsPath, line));
        Assert.Equal(setAside, File.Exists(PrefsPath + ".corrupt"));
        // Compared as bytes, because decoding to text could hide a change in the parts that are
        // not valid text.
        if (setAside) Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".corrupt"));
        // The raw value of the unknown key, or null where the file has none. The same expression
        // after the restart must agree, so a key must neither vanish nor appear.
        var later = prefs.Snapshot().TryGetValue("Later", out var raw) ? raw.ToString() : null;

        // A later save works, reads back without a line, and keeps what the game does not know.
        prefs.SetInt("GameLevel", 42);
        prefs.Save();
        _errors.Clear();
        var reopened = Restart(prefs);
        Assert.Empty(_errors);
        Assert.Equal(42, reopened.GetInt("GameLevel", 1));
        Assert.Equal(later, reopened.Snapshot().TryGetValue("Later", out var again) ? again.ToString() : null);
        // The file just saved is sound, so opening it must not set a second copy aside.
        Assert.False(File.Exists(PrefsPath + ".corrupt.2"));
    }

    [Fact]
    public void Damage_takes_the_keys_it_cost_from_the_backup_of_the_last_good_file()
    {
        var prefs = Open();
        prefs.SetInt("GameLevel", 5);
        prefs.SetInt("UndoPower", 3);
        prefs.SetBool("IsLevelUnlocked5", true);
        prefs.Save();
        prefs.SetInt("GameLevel", 6);
        prefs.Save();
        prefs.Dispose();
        // Cut off on disk after the save (a full disk, a bad sector, a hand edit).
        File.WriteAllText(PrefsPath, "{\n  \"GameLevel\": 6,\n  \"IsLevelUnlocked5\": tr");

        // The cut file gives only the level. IsLevelUnlocked5 breaks off inside its value and
        // UndoPower is missing altogether, which makes the 2 values that the line counts.
        prefs = Open();
        Assert.Equal(6, prefs.GetInt("GameLevel", 1));          // from the damaged file
        Assert.Equal(3, prefs.GetInt("UndoPower", 10));         // from the backup
        Assert.True(prefs.GetBool("IsLevelUnlocked5", false));  // from the backup
        var line = Assert.Single(_errors);
        Assert.Contains("2 values it lost come from the backup " + PrefsPath + ".bak", line);

        // The damaged file is no good backup: the next save keeps the one there.
        prefs.SetInt("GameLevel", 7);
        prefs.Save();
        // Had the damaged file been copied over the backup, UndoPower would be missing there and
        // this lookup would throw.
        Assert.Equal(3, PrefsCodec.Read(File.ReadAllBytes(PrefsPath + ".bak")).Values["UndoPower"]);
        Assert.Equal(7, Restart(prefs).GetInt("GameLevel", 1));
    }

    [Fact]
    public void A_damaged_file_that_could_not_be_replaced_is_not_copied_again_at_the_next_start()
    {
        // A full disk: every start finds the same damage and no save replaced it.
        File.WriteAllText(PrefsPath, "{\"GameLevel\": 3, \"Undo");
        var prefs = Open();
        // No save comes between the starts, so each of the three meets the same bytes, and the
        // copy made at the first must be recognised.
        prefs = Restart(prefs);
        Restart(prefs);
        Assert.Equal(new[] { PrefsPath + ".corrupt" }, Directory.GetFiles(_dir, "*.corrupt*"));
        // The last line is from the third start, which has to point to the copy already there.
        Assert.Contains("kept as " + PrefsPath + ".corrupt before", _errors[^1]);
    }

    [Fact]
    public void A_second_copy_on_the_same_file_reads_it_and_plays_without_saving_until_the_first_lets_go()
    {
        File.WriteAllText(PrefsPath, "{\"GameLevel\": 4}");
        var first = Open();
        // The order matters: whichever opens first owns the file, and the second reads its content
        // but may not write.
        var second = Open();
        Assert.True(first.OwnsSave);
        Assert.Null(first.NotSaving);
        Assert.False(second.OwnsSave);
        Assert.NotNull(second.NotSaving);
        Assert.Equal(4, second.GetInt("GameLevel", 1));
        Assert.Contains("in use by another copy", Assert.Single(_errors));

        first.SetInt("GameLevel", 9);
        first.Save();
        second.SetInt("GameLevel", 5);
        // Changes nothing on the disk and adds no line, as being unable to save was already said
        // at the start.
        second.Save();
        second.Dispose();
        // The bytes are decoded directly, since another FilePreferences would find the file in use
        // and report it.
        Assert.Equal(9, PrefsCodec.Read(File.ReadAllBytes(PrefsPath)).Values["GameLevel"]);

        var third = Restart(first);
        // Ownership is free again once the first instance is disposed, so a new one can take it.
        Assert.True(third.OwnsSave);
        Assert.Equal(9, third.GetInt("GameLevel", 1));
        Assert.Single(_errors);
    }

    public static TheoryData<string> Refusals => new() { "unreadable", "read-only" };

    /// <summary>
    /// A file the game may not read is never replaced. Running as root, the system lets every
    /// file be read, so there the refusal the system gives other users (mode 0000 or 0200, or
    /// another user's 0600) comes through the storage layer's read instead; read-only is told by
    /// the mode, which holds for root too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_cannot_be_read_or_written_is_never_replaced(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        const string content = "{\"GameLevel\": 54, \"UndoPower\": 1}";
        File.WriteAllText(PrefsPath, content);
        Func<string, byte[]>? read = null;
        if (kind == "unreadable")
        {
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserWrite);   // 0200
            // Root could read the file in spite of its mode, so the refusal is thrown by the read
            // function instead.
            if (Environment.UserName == "root") read = _ => throw new UnauthorizedAccessException($"Access to the path '{PrefsPath}' is denied.");
        }
        else File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var mode = File.GetUnixFileMode(PrefsPath);

        var prefs = Open(read: read);
        // An unreadable file gives the default, 1, while a read-only one still gives its 54.
        Assert.Equal(kind == "unreadable" ? 1 : 54, prefs.GetInt("GameLevel", 1));
        prefs.SetInt("GameLevel", 2);
        prefs.Save();
        prefs.Dispose();

        // The mode is compared before the next line changes it, which is needed to read the
        // content back.
        Assert.Equal(mode, File.GetUnixFileMode(PrefsPath));
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        Assert.NotNull(prefs.NotSaving);
        // Start, save and disposal together yield one line, which names the reason.
        Assert.Contains(kind == "unreadable" ? "could not be read" : "is read-only", Assert.Single(_errors));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_save_keeps_the_mode_of_the_file_it_replaces()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(PrefsPath, "{\"GameLevel\": 3}");
        // Mode 0600 is stricter than what a new file commonly gets, so a replacement that did not
        // take over the mode would show.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var prefs = Open();
        prefs.SetInt("GameLevel", 4);
        prefs.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
        Assert.Equal(4, Restart(prefs).GetInt("GameLevel", 1));
    }

    [Fact]
    public void A_name_too_long_for_the_temporary_names_is_refused_at_start_with_one_line()
    {
        // The name has 245 characters, within the 255 that common file systems allow. A suffix
        // such as ".4242-7.tmp" adds 11 and makes 256, so the file could exist but not be replaced
        // by way of a temporary one.
        var path = Path.Combine(_dir, new string('p', 240) + ".json");
        var prefs = Open(path);
        prefs.SetInt("GameLevel", 4);
        prefs.Save();
        Assert.Contains("too long", Assert.Single(_errors));
        Assert.NotNull(prefs.NotSaving);
        // Refused before anything is created, so not even a lock file is left.
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Equal(4, prefs.GetInt("GameLevel", 1));
    }

    [Fact]
    public void On_the_worker_a_burst_of_changes_costs_few_writes_and_all_of_it_reaches_the_disk()
    {
        var prefs = new FilePreferences(PrefsPath, _errors.Add, onWorker: true);
        _open.Add(prefs);
        for (var i = 1; i <= 1000; i++)
        {
            prefs.SetInt("SoakSaves", i);
            // Every tenth change asks for a save, 100 in all, and the last one falls on i = 1000,
            // so that value must reach the disk.
            if (i % 10 == 0) prefs.Save();
        }
        // Saves run in the background here, so the test has to wait for them before it looks at
        // the count and the file.
        Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
        // The worker may join several requests into one write, so any count from 1 up to the 100
        // requests will do.
        Assert.InRange(prefs.SaveCount, 1, 100);
        Assert.Equal(1000, PrefsCodec.Read(File.ReadAllBytes(PrefsPath)).Values["SoakSaves"]);
        // A change without a save is written all the same, when the game ends at the latest.
        prefs.SetBool("MusicState", true);
        prefs.Dispose();
        Assert.Equal(true, PrefsCodec.Read(File.ReadAllBytes(PrefsPath)).Values["MusicState"]);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The mark {dir} stands for the test's own folder, which differs for each test instance and so
    /// cannot be written into a static table.
    /// </summary>
    public static TheoryData<string?, bool, string> Homes => new()
    {
        // HOME, the account's home exists, where the data goes ("home", "account", "temporary")
        { "{dir}", true, "home" },
        { null, true, "account" },
        { "", true, "account" },
        { "relative/home", true, "account" },
        { "{dir}/gone", true, "account" },
        { "{dir}/gone", false, "temporary" },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void Without_a_usable_home_progress_goes_to_a_defined_folder_and_one_line_says_so(string? home, bool accountHome, string where)
    {
        home = home?.Replace("{dir}", _dir);
        // Created in every case; a missing account home is played by passing a different path that
        // does not exist.
        var account = Directory.CreateDirectory(Path.Combine(_dir, "account")).FullName;
        var said = new List<string>();
        // The environment, the account's home and the output are all passed in, so the real HOME
        // of the machine running the test plays no part.
        var folder = UserFolders.DataHome(name => name == "HOME" ? home : null, accountHome ? account : Path.Combine(_dir, "no-account"), said.Add);
        switch (where)
        {
            case "home":
                Assert.Equal(Path.Combine(_dir, ".local", "share"), folder);
                Assert.Empty(said);
                break;
            case "account":
                Assert.Equal(Path.Combine(account, ".local", "share"), folder);
                Assert.Contains(folder, Assert.Single(said));
                break;
            default:
                Assert.StartsWith(Path.GetTempPath(), folder);
                Assert.True(Directory.Exists(folder));
                Assert.Contains("for this run only", Assert.Single(said));
                // Dispose clears only the test's own folder, so this one is removed here. Without
                // recursion the call also fails if anything was put in it.
                Directory.Delete(folder);
                break;
        }
        // A relative result would depend on the current directory, and progress would seem lost
        // when the game starts from elsewhere.
        Assert.True(Path.IsPathFullyQualified(folder));
    }
}
