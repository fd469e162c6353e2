using System.Globalization;

namespace Threefold.Engine;

/// <summary>The record in a file, written whole through a temporary name so a stop at any
/// moment leaves the old record or the new one. No flush to the disk: a record at most a second
/// old is all a kill may cost, and a power cut may cost it too.</summary>
public sealed class FileResumeStore(string path, bool keeps, Action<string> error) : IResumeStore
{
    private bool _failureSaid;

    public string FilePath => path;
    public bool Keeps => keeps;

    /// <summary>"prefs.json" keeps its level in progress in "prefs.resume.json" beside it.</summary>
    public static string Beside(string prefsPath) => SmallFile.Beside(prefsPath, ".resume.json");

    public string? Read()
    {
        // A copy that does not own the save leaves the owner's level to the owner.
        if (!keeps) return null;
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error($"The level in progress in {path} could not be read ({e.Message}); starting without it.");
            return null;
        }
    }

    public void Write(string text)
    {
        if (!keeps) return;
        try
        {
            SmallFile.WriteWhole(path, text);
            _failureSaid = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failureSaid) return;
            _failureSaid = true;
            error($"The level in progress could not be kept in {path} ({e.Message}); a close will lose it.");
        }
    }

    public void Clear()
    {
        if (!keeps) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error($"The finished level's record {path} could not be removed ({e.Message}).");
        }
    }

    public string SetAside()
    {
        if (!keeps) return path;
        try
        {
            for (var n = 1; ; n++)
            {
                var name = n == 1 ? path + ".corrupt" : path + ".corrupt." + n.ToString(CultureInfo.InvariantCulture);
                if (File.Exists(name) || Directory.Exists(name)) continue;
                File.Move(path, name);
                return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} (it could not be moved aside: {e.Message})";
        }
    }
}
