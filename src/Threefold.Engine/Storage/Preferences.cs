using System.Text.Json;
using System.Text.Json.Nodes;

namespace Threefold.Engine;

/// <summary>
/// Persistent key-value preferences: integers and booleans by string key. Writes are kept in
/// memory and reach storage only on <see cref="Save"/> (or an orderly exit).
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue);
    bool GetBool(string key, bool defaultValue);
    void SetInt(string key, int value);
    void SetBool(string key, bool value);
    bool HasKey(string key);
    /// <summary>Writes every pending change to storage.</summary>
    void Save();
    /// <summary>Number of saves that reached storage (for tests and diagnostics).</summary>
    int SaveCount { get; }
    IReadOnlyDictionary<string, object> Snapshot();
}

/// <summary>Values held as ints or bools. A read of a key that holds the other type yields the
/// default and reports the damage once per key.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMismatch = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    public int SaveCount { get; protected set; }

    public int GetInt(string key, int defaultValue)
    {
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out var v)) return defaultValue;
            if (v is int i) return i;
            ReportMismatch(key, "an integer");
            return defaultValue;
        }
    }

    public bool GetBool(string key, bool defaultValue)
    {
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out var v)) return defaultValue;
            if (v is bool b) return b;
            ReportMismatch(key, "a boolean");
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) { lock (Gate) { Values[key] = value; _reportedMismatch.Remove(key); } }
    public void SetBool(string key, bool value) { lock (Gate) { Values[key] = value; _reportedMismatch.Remove(key); } }
    public bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (Gate) return new Dictionary<string, object>(Values, StringComparer.Ordinal);
    }

    public abstract void Save();

    private void ReportMismatch(string key, string expected)
    {
        if (!_reportedMismatch.Add(key)) return;
        OnTypeMismatch(key, expected);
    }

    protected virtual void OnTypeMismatch(string key, string expected) { }
}

/// <summary>Preferences that live only in memory; "saving" copies the values into
/// <see cref="Saved"/>, which is what a restarted game would read.</summary>
public sealed class MemoryPreferences : PreferenceStoreBase
{
    private Dictionary<string, object> _saved = new(StringComparer.Ordinal);

    public MemoryPreferences() { }

    public MemoryPreferences(IReadOnlyDictionary<string, object> initial)
    {
        foreach (var (k, v) in initial)
        {
            Values[k] = v;
            _saved[k] = v;
        }
    }

    /// <summary>The values as of the last save.</summary>
    public IReadOnlyDictionary<string, object> Saved { get { lock (Gate) return new Dictionary<string, object>(_saved); } }

    public override void Save()
    {
        lock (Gate)
        {
            _saved = new Dictionary<string, object>(Values, StringComparer.Ordinal);
            SaveCount++;
        }
    }

    /// <summary>What a new process would read: the saved values only.</summary>
    public MemoryPreferences Restarted() => new(Saved);
}

/// <summary>
/// Preferences in a JSON file (an object of key to integer or boolean). Saving writes a
/// temporary file beside the real one, flushes it to disk and renames it over the real one, so
/// a crash leaves either the old or the new file. A damaged file is set aside as
/// <c>NAME.corrupt</c> with one error line, and play goes on from defaults. A folder that cannot
/// be written costs an error line; the values stay in memory.
/// </summary>
public sealed class FilePreferences : PreferenceStoreBase
{
    private readonly Action<string> _error;
    private bool _dirty;
    private bool _setAside;

    public string FilePath { get; }

    public FilePreferences(string path, Action<string> error)
    {
        FilePath = path;
        _error = error;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error($"Preferences file {FilePath} could not be read ({e.Message}); playing from defaults.");
            return;
        }
        try
        {
            var node = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not a JSON object");
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (key, value) in node)
            {
                if (value is not JsonValue jv) throw new JsonException($"key '{key}' holds no plain value");
                if (jv.GetValueKind() is JsonValueKind.True or JsonValueKind.False) loaded[key] = jv.GetValue<bool>();
                else if (jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue<int>(out var i)) loaded[key] = i;
                else throw new JsonException($"key '{key}' holds neither an integer nor a boolean");
            }
            foreach (var (k, v) in loaded) Values[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            SetAside($"Preferences file {FilePath} is damaged ({e.Message})");
        }
    }

    protected override void OnTypeMismatch(string key, string expected) =>
        SetAside($"Preferences file {FilePath} holds a value of the wrong type under '{key}' (expected {expected})");

    /// <summary>Keeps the damaged file beside the real one, once, so nothing saved is lost.</summary>
    private void SetAside(string why)
    {
        var corrupt = FilePath + ".corrupt";
        var kept = "";
        if (!_setAside)
        {
            _setAside = true;
            try
            {
                File.Copy(FilePath, corrupt, overwrite: true);
                kept = $"; kept as {corrupt}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept = $"; could not keep a copy ({e.Message})";
            }
        }
        _error($"{why}{kept}; playing from defaults.");
    }

    public override void Save()
    {
        string json;
        lock (Gate)
        {
            var obj = new JsonObject();
            foreach (var (k, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
                obj[k] = v is bool b ? JsonValue.Create(b) : JsonValue.Create((int)v);
            json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }
        var temp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _error($"Preferences could not be saved to {FilePath} ({e.Message}); progress is kept for this session only.");
        }
    }

    public bool HasUnsavedChanges => _dirty;
}

/// <summary>Shortcuts to the running engine's preferences.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue) => Runtime.Current.Preferences.GetInt(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue) => Runtime.Current.Preferences.GetBool(key, defaultValue);
    public static void SetInt(string key, int value) => Runtime.Current.Preferences.SetInt(key, value);
    public static void SetBool(string key, bool value) => Runtime.Current.Preferences.SetBool(key, value);
    public static bool HasKey(string key) => Runtime.Current.Preferences.HasKey(key);
    public static void Save() => Runtime.Current.Preferences.Save();
}
