using System.Globalization;
using System.Text;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// The log of one run in a file, for bug reports: every line, the debug trace too, each with
/// its time and level. The last <see cref="KeptRuns"/> runs are kept (NAME.log is this run's,
/// NAME.1.log the one before, ...), each at most <see cref="MaxBytes"/>; a run that says more
/// ends its file with a line saying the rest was left out. Lines logged before the file could
/// be opened (while the game was still finding out whether it owns the save) wait in memory
/// and come first.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long MaxBytes = 1024 * 1024;
    public const int KeptRuns = 3;
    public const string OwnerName = "threefold";
    /// <summary>A copy that does not own the save logs here, and never turns the owner's files over.</summary>
    public const string CopyName = "threefold-copy";
    private const string FullLine = "The log is full; the rest of this run is left out.";

    private readonly object _gate = new();
    private readonly List<LogLine> _early = new();
    private StreamWriter? _writer;
    private long _written;
    private bool _full;
    private bool _opened;

    public string? FilePath { get; private set; }

    /// <summary>Takes lines before <see cref="Open"/> and writes them to the file after.</summary>
    public void Write(LogLine line)
    {
        lock (_gate)
        {
            if (!_opened)
            {
                // Bounded all the same: a run that never opens its file must not grow without end.
                if (_early.Count < 1000) _early.Add(line);
                return;
            }
            WriteLocked(line);
        }
    }

    /// <summary>Opens this run's file in <paramref name="folder"/>, turning the older runs'
    /// files over first; false with the reason when the folder cannot be written (the game then
    /// logs to the terminal only).</summary>
    public bool Open(string folder, string name, out string? error)
    {
        error = null;
        lock (_gate)
        {
            _opened = true;
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, name + ".log");
                for (var n = KeptRuns - 1; n >= 1; n--)
                {
                    var from = n == 1 ? path : Numbered(folder, name, n - 1);
                    try
                    {
                        if (File.Exists(from)) File.Move(from, Numbered(folder, name, n), overwrite: true);
                    }
                    catch (FileNotFoundException)
                    {
                        // Another run starting at the same moment turned this one over first.
                    }
                }
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
                _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"The log file could not be written in {folder} ({e.Message}); the log goes to the terminal only.";
                _early.Clear();
                return false;
            }
            foreach (var line in _early) WriteLocked(line);
            _early.Clear();
            return true;
        }
    }

    private static string Numbered(string folder, string name, int n) =>
        Path.Combine(folder, name + "." + n.ToString(CultureInfo.InvariantCulture) + ".log");

    private void WriteLocked(LogLine line)
    {
        if (_writer == null || _full) return;
        var text = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LevelName(line.Level) + " " + line.Text;
        var bytes = Encoding.UTF8.GetByteCount(text) + 1;
        try
        {
            if (_written + bytes > MaxBytes - FullLine.Length - 32)
            {
                _full = true;
                _writer.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " info  " + FullLine);
                return;
            }
            _writer.WriteLine(text);
            _written += bytes;
        }
        catch (IOException)
        {
            // A full disk or a vanished file: the terminal still has the line.
            _full = true;
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Error => "error",
        LogLevel.Debug => "debug",
        _ => "info ",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
