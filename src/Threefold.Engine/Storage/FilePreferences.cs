using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Threefold.Engine;

/// <summary>
/// Preferences in a JSON file (an object of key to integer or boolean; other values are kept as
/// they are for whoever wrote them). What is on disk is never lost:
/// <list type="bullet">
/// <item>One copy of the game owns the file, by an operating-system lock on <c>NAME.lock</c>
/// beside it (the system lets go of it when the process dies); another copy reads the file but
/// plays without saving.</item>
/// <item>Saving writes a temporary file of its own name beside the real one, flushes it, keeps
/// the last good file as <c>NAME.bak</c>, renames the new one over the real one and flushes the
/// folder, so a crash or a power cut leaves the old or the new file. The file's mode is kept; a
/// symlinked file is written through to its target.</item>
/// <item>A file that exists but cannot be read, is read-only, is not a regular file, or has a
/// name too long for the temporary names, is never replaced: one line says so, and progress
/// lasts for the session only.</item>
/// <item>Damage costs only what it touches (see <see cref="PrefsCodec"/>); the damaged file is
/// kept beside as a numbered <c>NAME.corrupt</c> copy, and the keys it cost are read from the
/// backup where that has them.</item>
/// </list>
/// With <c>onWorker</c>, saves run on a thread of their own from a snapshot of the values, so no
/// frame waits for the disk: <see cref="Save"/> writes at once, any other change within
/// <see cref="SaveDelay"/> (a burst of changes costs one write), and <see cref="Dispose"/>
/// writes what is left. Without it, only <see cref="Save"/> writes, there and then.
/// </summary>
public sealed class FilePreferences : PreferenceStoreBase, IDisposable
{
    /// <summary>How long a change waits for others to join it before it is written.</summary>
    public static readonly TimeSpan SaveDelay = TimeSpan.FromMilliseconds(400);
    private const int NameMax = 255;
    /// <summary>The longest ending a name takes: ".4194304-4294967295.bak.tmp" and the like.</summary>
    private const int LongestSuffix = 32;

    private readonly Action<string> _error;
    private readonly Action<string> _note;
    private readonly Func<string, byte[]> _read;
    private readonly string? _target;
    private string _tempStem = "";
    private FileStream? _lock;
    private string? _notSaving;
    private bool _ownsSave = true;
    /// <summary>The file on disk is one this game can read whole: worth keeping as the backup.</summary>
    private bool _diskGood = true;
    private bool _refusalReported;
    private bool _failing;
    private bool _setAside;
    private int _tempCount;

    // Under the gate: every change raises the version; the worker writes what it snapshots.
    private long _version, _attemptedVersion, _writtenVersion;
    private long _pendingSinceMs = -1;
    private bool _wantNow, _stopping;
    private readonly Thread? _worker;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public string FilePath { get; }

    public FilePreferences(string path, Action<string> error, bool onWorker = false, Action<string>? note = null)
        : this(path, error, onWorker, note, File.ReadAllBytes) { }

    /// <summary><paramref name="read"/> stands for the file system's read (tests give one that
    /// refuses, as the system does for a file of another user).</summary>
    internal FilePreferences(string path, Action<string> error, bool onWorker, Action<string>? note, Func<string, byte[]> read)
    {
        FilePath = path;
        _error = error;
        _note = note ?? error;
        _read = read;
        _target = Open();
        if (onWorker && _target != null && _notSaving == null)
        {
            _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "Preferences saver" };
            _worker.Start();
        }
    }

    /// <summary>True while something read or written is not yet on disk as it should be.</summary>
    public bool HasUnsavedChanges { get { lock (Gate) return _version != _writtenVersion; } }

    public override bool OwnsSave => _ownsSave;
    public override string? NotSaving => _notSaving;

    /// <summary>The backup of the last good file, beside it.</summary>
    public string BackupPath => (_target ?? FilePath) + ".bak";

    /// <summary>Finds the file, takes the lock and reads what can be read; the file that saves
    /// go to, or null when none may.</summary>
    private string? Open()
    {
        string target;
        try
        {
            target = FileKinds.ResolveTarget(FilePath);
        }
        catch (IOException e)
        {
            Refuse($"Preferences file {FilePath} could not be followed ({e.Message}); progress is kept for this session only.", "Your progress file could not be found, so nothing is saved.");
            return null;
        }
        if (Encoding.UTF8.GetByteCount(Path.GetFileName(target)) + LongestSuffix > NameMax)
        {
            Refuse($"Preferences file {FilePath} has a name too long to save beside under a temporary name; it is neither read nor replaced, and progress is kept for this session only.",
                "Your progress file's name is too long, so nothing is saved.");
            return null;
        }
        // Every copy's temporary files have names of their own.
        _tempStem = target + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-";
        var kind = FileKinds.Of(target);
        if (kind is FileKind.Other or FileKind.Directory)
        {
            ReportRefusal();
            return null;
        }
        TakeLock(target);
        if (kind == FileKind.Missing) return target;

        byte[] bytes;
        try
        {
            bytes = _read(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse($"Preferences file {FilePath} could not be read ({e.Message}); playing from defaults, and it is not replaced.",
                "Your progress file could not be read, so nothing is saved.");
            return null;
        }
        var result = PrefsCodec.Read(bytes);
        lock (Gate)
            foreach (var (k, v) in result.Values) Values[k] = v;
        foreach (var problem in result.Problems) _error($"Preferences file {FilePath}: {problem}.");
        if (result.Damaged) Recover(bytes, result);
        if (result.Repair) lock (Gate) _version++;
        _diskGood = !result.Damaged;
        if (_notSaving == null && ReadOnly(target))
            Refuse($"Preferences file {FilePath} is read-only, so it is read but never replaced; changes are kept for this session only.",
                "Your progress file is read-only, so nothing is saved.");
        return target;
    }

    /// <summary>One copy owns the file; the lock goes with the process, however it ends.</summary>
    private void TakeLock(string target)
    {
        var lockPath = target + ".lock";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(target));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(lockPath) && e is not (FileNotFoundException or DirectoryNotFoundException))
        {
            _ownsSave = false;
            _notSaving = "Another copy of the game is open, so this one saves nothing.";
            _error($"Preferences file {FilePath} is in use by another copy of the game; this one plays without saving.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock can be had where no file can be written either: the first save says so.
            return;
        }
        RemoveStaleTemporaries(target);
    }

    /// <summary>Temporary files of copies that died mid-save; only the owner may clear them.</summary>
    private static void RemoveStaleTemporaries(string target)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(target));
        if (string.IsNullOrEmpty(dir)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, Path.GetFileName(target) + ".*tmp"))
                File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Keeps the damaged file and reads what the backup has for the keys it cost: one line.</summary>
    private void Recover(byte[] damaged, PrefsCodec.Result result)
    {
        var line = new StringBuilder($"Preferences file {FilePath}: {string.Join("; ", result.Damage)}");
        // Only the owner writes beside the file.
        if (_ownsSave) line.Append(KeepDamaged(damaged));
        var restored = 0;
        try
        {
            if (File.Exists(BackupPath))
            {
                var backup = PrefsCodec.Read(File.ReadAllBytes(BackupPath));
                lock (Gate)
                    foreach (var (k, v) in backup.Values)
                        if (Values.TryAdd(k, v)) restored++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        line.Append(restored > 0
            ? $"; {restored} value{(restored == 1 ? "" : "s")} it lost {(restored == 1 ? "comes" : "come")} from the backup {BackupPath}."
            : "; what it lost plays from defaults.");
        _error(line.ToString());
    }

    /// <summary>Keeps the damaged file beside the real one, once per run, under a name no
    /// earlier copy has; a copy already kept of the same bytes is not made again. Written under a
    /// temporary name first, so a full disk leaves no partial copy that looks whole.</summary>
    private string KeepDamaged(byte[] bytes)
    {
        if (_setAside) return "";
        _setAside = true;
        string? temp = null;
        try
        {
            for (var n = 1; ; n++)
            {
                var name = n == 1 ? FilePath + ".corrupt" : FilePath + ".corrupt." + n.ToString(CultureInfo.InvariantCulture);
                if (Directory.Exists(name)) continue;
                if (File.Exists(name))
                {
                    if (SameBytes(name, bytes)) return $"; it was kept as {name} before";
                    continue;
                }
                temp = _tempStem + "corrupt.tmp";
                WriteDurably(temp, bytes, null);
                File.Move(temp, name, overwrite: false);
                return $"; it is kept as {name}";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return $"; no copy of it could be kept ({e.Message})";
        }
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        try
        {
            return new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Read-only by its mode (root could write it all the same) or by what the system
    /// lets this user do.</summary>
    private static bool ReadOnly(string target)
    {
        try
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(target) & UnixFileMode.UserWrite) == 0) return true;
            if ((File.GetAttributes(target) & FileAttributes.ReadOnly) != 0) return true;
            using var probe = new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private void Refuse(string line, string notSaving)
    {
        _notSaving = notSaving;
        _refusalReported = true;
        _error(line);
    }

    private void ReportRefusal()
    {
        _notSaving = "Your progress file is not a regular file, so nothing is saved.";
        if (_refusalReported) return;
        _refusalReported = true;
        _error($"Preferences file {FilePath} is not a regular file, so it is neither read nor replaced; progress is kept for this session only.");
    }

    protected override void OnTypeMismatch(string key, string expected, object value)
    {
        var shown = value is bool b ? (b ? "true" : "false") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        if (shown.Length > 40) shown = shown[..37] + "...";
        _error($"Preferences file {FilePath}: '{Escaped.Text(key)}' holds {Escaped.Text(shown)}, not {expected}; it reads as its default.");
    }

    protected override void OnChanged()
    {
        _version++;
        if (_pendingSinceMs < 0) _pendingSinceMs = _clock.ElapsedMilliseconds;
        if (_worker != null) Monitor.PulseAll(Gate);
    }

    /// <summary>Writes every change: on the worker (at once, without waiting for it), or here.</summary>
    public override void Save()
    {
        if (_worker == null)
        {
            WriteOnce();
            return;
        }
        lock (Gate)
        {
            _wantNow = true;
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until every change so far was written or tried (at most the given time).</summary>
    public bool Flush(TimeSpan limit)
    {
        if (_worker == null)
        {
            WriteOnce();
            return true;
        }
        var until = _clock.Elapsed + limit;
        lock (Gate)
        {
            var wanted = _version;
            _wantNow = true;
            Monitor.PulseAll(Gate);
            while (_attemptedVersion < wanted && _worker.IsAlive)
            {
                var left = until - _clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
        }
        return true;
    }

    private void WorkerLoop()
    {
        while (true)
        {
            lock (Gate)
            {
                while (true)
                {
                    var pending = _version != _attemptedVersion;
                    if (!pending && _stopping) return;
                    if (!pending) _wantNow = false;
                    var waited = pending ? _clock.ElapsedMilliseconds - _pendingSinceMs : 0;
                    if (pending && (_wantNow || _stopping || waited >= SaveDelay.TotalMilliseconds)) break;
                    Monitor.Wait(Gate, pending ? TimeSpan.FromMilliseconds(SaveDelay.TotalMilliseconds - waited) : Timeout.InfiniteTimeSpan);
                }
                _wantNow = false;
            }
            WriteOnce();
        }
    }

    /// <summary>One save of the values as they are now; changes made meanwhile wait for the next.</summary>
    private void WriteOnce()
    {
        IReadOnlyDictionary<string, object> snapshot;
        long version;
        lock (Gate)
        {
            version = _version;
            _pendingSinceMs = -1;
            if (_target == null || _notSaving != null)
            {
                _attemptedVersion = version;
                Monitor.PulseAll(Gate);
                return;
            }
            if (version == _writtenVersion)
            {
                _attemptedVersion = version;
                Monitor.PulseAll(Gate);
                return;
            }
            snapshot = new Dictionary<string, object>(Values, StringComparer.Ordinal);
        }
        var ok = Write(_target, PrefsCodec.Write(snapshot));
        lock (Gate)
        {
            _attemptedVersion = Math.Max(_attemptedVersion, version);
            if (ok)
            {
                _writtenVersion = Math.Max(_writtenVersion, version);
                SaveCount++;
            }
            Monitor.PulseAll(Gate);
        }
    }

    private bool Write(string target, byte[] json)
    {
        string? temp = null;
        try
        {
            // A symlink that came to stand where a file was, or a file that became a folder: left alone.
            if (FileKinds.Of(target) is FileKind.Other or FileKind.Directory)
            {
                ReportRefusal();
                return false;
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(target))!;
            Directory.CreateDirectory(dir);
            UnixFileMode? mode = null;
            if (!OperatingSystem.IsWindows() && File.Exists(target)) mode = File.GetUnixFileMode(target);
            temp = _tempStem + Interlocked.Increment(ref _tempCount).ToString(CultureInfo.InvariantCulture) + ".tmp";
            WriteDurably(temp, json, mode);
            if (_diskGood && File.Exists(target)) KeepBackup(target);
            File.Move(temp, target, overwrite: true);
            temp = null;
            SyncFolder(dir);
            _diskGood = true;
            if (_failing)
            {
                _failing = false;
                _note($"Preferences are saved to {FilePath} again.");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // Said once, not at every try; once more when saving works again.
            if (!_failing) _error($"Preferences could not be saved to {FilePath} ({e.Message}); progress is kept for this session until saving works again.");
            _failing = true;
            return false;
        }
    }

    /// <summary>The file as it is now, kept as the backup: a second name for the same file where
    /// the system allows one, else a copy; without one the save goes on.</summary>
    private void KeepBackup(string target)
    {
        var temp = _tempStem + Interlocked.Increment(ref _tempCount).ToString(CultureInfo.InvariantCulture) + ".bak.tmp";
        try
        {
            if (!OperatingSystem.IsLinux() || Link(target, temp) != 0)
                WriteDurably(temp, File.ReadAllBytes(target), null);
            File.Move(temp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            TryDelete(temp);
        }
    }

    /// <summary>A new file with these bytes, on disk before it returns.</summary>
    private static void WriteDurably(string path, byte[] bytes, UnixFileMode? mode)
    {
        // Whatever lies under the name (a stale file, a planted link) goes first.
        File.Delete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        if (mode != null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, mode.Value);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>A rename is on disk only once its folder is: flushed as atomic saves must be.</summary>
    private static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var fd = OpenFolder(dir, 0);
            if (fd < 0) return;
            FSync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    private static void TryDelete(string? path)
    {
        try { if (path != null && File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes what is left and lets go of the file for the next copy.</summary>
    public void Dispose()
    {
        if (_worker != null)
        {
            lock (Gate)
            {
                _stopping = true;
                Monitor.PulseAll(Gate);
            }
            _worker.Join(TimeSpan.FromSeconds(10));
        }
        _lock?.Dispose();
        _lock = null;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFolder([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
