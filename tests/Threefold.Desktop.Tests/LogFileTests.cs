/*
 * Checks the log file on a real temporary folder and the choice of data and log folders on a fake
 * environment. The log tests open LogFile under its owner or copy name, write lines, dispose it
 * and read back the files. The folder tests touch no disk: FakeEnvironment answers from a
 * dictionary, and a table lists the folders expected for each system and set of variables.
 */
using Threefold.Engine;

namespace Threefold.Desktop.Tests;

public class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "threefold-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// One call stands for one whole run of the game: the log is closed on return, before the next
    /// run opens it.
    /// </summary>
    private void Run(string name, params string[] lines)
    {
        using var log = new LogFile();
        Assert.True(log.Open(_dir, name, out var error), error);
        foreach (var line in lines) log.Write(new LogLine(LogLevel.Info, line));
    }

    [Fact]
    public void The_last_three_runs_are_kept_and_a_copy_never_turns_the_owners_files_over()
    {
        // Five runs for three files: run 5 ends in the current file, 4 and 3 in the numbered ones,
        // and 1 and 2 are gone. The copy comes last, so if it turned the files over, run 5 would
        // no longer be in threefold.log.
        for (var run = 1; run <= 5; run++) Run(LogFile.OwnerName, "run " + run);
        Run(LogFile.CopyName, "copy");
        string Read(string file) => File.ReadAllText(Path.Combine(_dir, file));
        Assert.Contains("run 5", Read("threefold.log"));
        Assert.Contains("run 4", Read("threefold.1.log"));
        Assert.Contains("run 3", Read("threefold.2.log"));
        // GetFiles promises no order. Sorted by ordinal value the hyphen comes before the dot, and
        // digits before letters, which gives the order expected here.
        Assert.Equal(["threefold-copy.log", "threefold.1.log", "threefold.2.log", "threefold.log"],
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Lines_from_before_the_file_opened_come_first_and_a_long_run_stops_at_the_cap()
    {
        // The block closes the log before the file is read back.
        using (var log = new LogFile())
        {
            log.Write(new LogLine(LogLevel.Error, "said before the file was open"));
            Assert.True(log.Open(_dir, LogFile.OwnerName, out _));
            var line = new string('x', 200);
            // 10,000 lines of 200 characters are at least 2,000,000 bytes. That must stay above
            // LogFile.MaxBytes, or the closing line checked below is never written.
            for (var i = 0; i < 10_000; i++) log.Write(new LogLine(LogLevel.Debug, line));
        }
        var path = Path.Combine(_dir, "threefold.log");
        var lines = File.ReadAllLines(path);
        Assert.EndsWith("error said before the file was open", lines[0]);
        Assert.Contains("debug xxx", lines[1]);
        Assert.EndsWith("The log is full; the rest of this run is left out.", lines[^1]);
        // The closing line has to fit under the cap too, and the file must come within 1000 bytes
        // of it, so a log that stops far too early also fails.
        Assert.InRange(new FileInfo(path).Length, LogFile.MaxBytes - 1000, LogFile.MaxBytes);
    }

    /// <summary>Two games started together (two progress files, one log folder) turn the same
    /// files over at once: one finds a file gone that it had just seen, and must still open its own.</summary>
    [Fact]
    public void Runs_that_turn_the_files_over_at_once_all_open_their_file()
    {
        const int Runs = 8, Rounds = 40;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Lets the eight threads go together at the start of each of the 40 rounds, so that their
        // opens collide. A thread that died would leave the others waiting here for good.
        using var start = new Barrier(Runs);
        var threads = new Thread[Runs];
        for (var t = 0; t < Runs; t++)
        {
            threads[t] = new Thread(() =>
            {
                for (var round = 0; round < Rounds; round++)
                {
                    start.SignalAndWait();
                    using var log = new LogFile();
                    // Failures are collected rather than asserted: an exception on a plain thread
                    // would bring down the whole test process.
                    if (!log.Open(_dir, LogFile.OwnerName, out var error)) failures.Add(error!);
                }
            });
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();
        Assert.Empty(failures);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_said_in_one_line()
    {
        // A plain file stands where a parent folder is needed, so the folder cannot be made by any
        // user, root included.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "threefold-log-blocker"), "");
        using var log = new LogFile();
        Assert.False(log.Open(Path.Combine(Path.GetTempPath(), "threefold-log-blocker", "sub"), LogFile.OwnerName, out var error));
        Assert.Contains("the log goes to the terminal only", error);
    }
}

public class SystemFoldersTests
{
    private sealed class FakeEnvironment(string system, Dictionary<string, string> vars) : IEnvironment
    {
        public bool IsLinux => system == "linux";
        public bool IsMacOS => system == "macos";
        public string? Variable(string name) => vars.TryGetValue(name, out var v) ? v : null;
        /// <summary>
        /// Just these two homes are usable; null, an empty string and any other path are not.
        /// </summary>
        public bool IsUsable(string? folder) => folder is "/home/ann" or @"C:\Users\ann";

        /// <summary>
        /// An unset HOME gives an empty string. Asking for any folder but the user profile throws,
        /// which fails the test.
        /// </summary>
        public string Folder(Environment.SpecialFolder folder) =>
            folder == Environment.SpecialFolder.UserProfile ? Variable("HOME") ?? "" : throw new ArgumentOutOfRangeException(nameof(folder));

        /// <summary>
        /// XDG_DATA_HOME is returned as it stands, without a check for a relative path; the
        /// relative case in the table is about XDG_STATE_HOME.
        /// </summary>
        public string DataHome(Action<string> say) => system switch
        {
            "linux" => Variable("XDG_DATA_HOME") ?? (IsUsable(Variable("HOME")) ? "/home/ann/.local/share" : "/fallback"),
            "macos" => "/home/ann/Library/Application Support",
            _ => throw new ArgumentOutOfRangeException(nameof(system)),
        };
    }

    /// <summary>
    /// Null leaves a variable unset, while an empty string sets it to nothing. In the first row
    /// DataHome gives /home/ann/.local/share, and the program's own folder name is added to that.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string, string> Cases => new()
    {
        // system, HOME, XDG_DATA_HOME, XDG_STATE_HOME, the data folder, the log folder
        { "linux", "/home/ann", null, null, "/home/ann/.local/share/threefold", "/home/ann/.local/state/threefold" },
        { "linux", "/home/ann", "/data", "/state", "/data/threefold", "/state/threefold" },
        // A relative XDG folder is to be ignored.
        { "linux", "/home/ann", null, "state", "/home/ann/.local/share/threefold", "/home/ann/.local/state/threefold" },
        // No usable home: the logs stay with the progress, wherever its fallback put it.
        { "linux", "", null, null, "/fallback/threefold", "/fallback/threefold/logs" },
        { "macos", "/home/ann", null, null, "/home/ann/Library/Application Support/Threefold", "/home/ann/Library/Logs/Threefold" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_has_its_own_folders(string system, string? home, string? data, string? state, string dataFolder, string logFolder)
    {
        var vars = new Dictionary<string, string>();
        if (home != null) vars["HOME"] = home;
        if (data != null) vars["XDG_DATA_HOME"] = data;
        if (state != null) vars["XDG_STATE_HOME"] = state;
        var env = new FakeEnvironment(system, vars);
        // Compared as a pair, so a failure shows both folders at once. The messages passed to the
        // callbacks are ignored.
        Assert.Equal((dataFolder, logFolder), (SystemFolders.DataFolder(env, _ => { }), SystemFolders.LogFolder(env, _ => { })));
    }
}
