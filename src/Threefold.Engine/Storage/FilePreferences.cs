using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Threefold.Engine;

/// <summary>
/// Preferences in a JSON file (an object of key to integer or boolean). Saving writes a
/// temporary file beside the real one, flushes it to disk and renames it over the real one, so
/// a crash leaves either the old or the new file. A symlinked file is written through to its
/// target, the same way beside the target.
///
/// One bad value (a fraction, a text, a number beyond the integer range) costs only that key:
/// it reads as its default, with one error line naming it, and the next save leaves it out. A
/// file that is not JSON at all is kept beside the real one as a numbered <c>NAME.corrupt</c>
/// copy (never over an earlier one) and play goes on from defaults. A path that is not a
/// regular file (a device, a pipe, a folder) is never read or replaced: one error line, and the
/// values stay in memory, as they do when the folder cannot be written.
/// </summary>
public sealed class FilePreferences : PreferenceStoreBase
{
    /// <summary>Read as the game's own asset files are read.</summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly Action<string> _error;
    private bool _dirty;
    private bool _setAside;
    private bool _refusalReported;

    public string FilePath { get; }

    public FilePreferences(string path, Action<string> error)
    {
        FilePath = path;
        _error = error;
        Load();
    }

    /// <summary>True while something read or written is not yet on disk as it should be.</summary>
    public bool HasUnsavedChanges => _dirty;

    private void Load()
    {
        string target;
        try
        {
            target = FileKinds.ResolveTarget(FilePath);
        }
        catch (IOException e)
        {
            _error($"Preferences file {FilePath} could not be followed ({e.Message}); progress is kept for this session only.");
            _refusalReported = true;
            return;
        }
        switch (FileKinds.Of(target))
        {
            case FileKind.Missing:
                return;
            case FileKind.Other or FileKind.Directory:
                ReportRefusal();
                return;
        }
        string text;
        try
        {
            text = File.ReadAllText(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error($"Preferences file {FilePath} could not be read ({e.Message}); playing from defaults.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            var bad = new List<string>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // Two values under one key: which one was meant cannot be known.
                if (loaded.ContainsKey(property.Name) || bad.Contains(property.Name))
                    throw new JsonException($"key '{property.Name}' appears twice");
                var value = property.Value;
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) loaded[property.Name] = value.GetBoolean();
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) loaded[property.Name] = i;
                else bad.Add(property.Name);
            }
            lock (Gate)
                foreach (var (k, v) in loaded) Values[k] = v;
            foreach (var key in bad)
            {
                var raw = doc.RootElement.GetProperty(key).GetRawText();
                _error($"Preferences file {FilePath}: '{key}' holds {Shorten(raw)}, which is neither a whole number nor true or false; it reads as its default.");
            }
            if (bad.Count > 0) _dirty = true;
        }
        catch (JsonException e)
        {
            SetAside($"Preferences file {FilePath} is damaged ({e.Message})");
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    protected override void OnTypeMismatch(string key, string expected, object value)
    {
        _dirty = true;
        var shown = value is bool b ? (b ? "true" : "false") : Convert.ToString(value, CultureInfo.InvariantCulture);
        _error($"Preferences file {FilePath}: '{key}' holds {shown}, not {expected}; it reads as its default.");
    }

    /// <summary>Keeps the damaged file beside the real one, once per run, under a name no
    /// earlier copy has, so nothing saved is ever lost.</summary>
    private void SetAside(string why)
    {
        var kept = "";
        if (!_setAside)
        {
            _setAside = true;
            try
            {
                kept = $"; kept as {KeepCopy()}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept = $"; could not keep a copy ({e.Message})";
            }
        }
        _error($"{why}{kept}; playing from defaults.");
    }

    private string KeepCopy()
    {
        for (var n = 1; ; n++)
        {
            var name = n == 1 ? FilePath + ".corrupt" : FilePath + ".corrupt." + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(name) || Directory.Exists(name)) continue;
            File.Copy(FilePath, name, overwrite: false);
            return name;
        }
    }

    private void ReportRefusal()
    {
        if (_refusalReported) return;
        _refusalReported = true;
        _error($"Preferences file {FilePath} is not a regular file, so it is neither read nor replaced; progress is kept for this session only.");
    }

    public override void Save()
    {
        string json;
        lock (Gate)
        {
            var obj = new JsonObject();
            var keys = new List<string>(Values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys)
                obj[k] = Values[k] is bool b ? JsonValue.Create(b) : JsonValue.Create((int)Values[k]);
            json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }
        string? temp = null;
        try
        {
            // A symlink stays a symlink: the file it leads to is the one replaced.
            var target = FileKinds.ResolveTarget(FilePath);
            if (FileKinds.Of(target) is FileKind.Other or FileKind.Directory)
            {
                _dirty = true;
                ReportRefusal();
                return;
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(target));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            temp = target + ".tmp";
            // Whatever lies under the temporary name (a stale file, a planted link) goes first.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            _dirty = false;
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            try { if (temp != null && File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _error($"Preferences could not be saved to {FilePath} ({e.Message}); progress is kept for this session only.");
        }
    }
}
