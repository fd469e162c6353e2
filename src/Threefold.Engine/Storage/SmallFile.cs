using System.Globalization;

namespace Threefold.Engine;

/// <summary>The small records the game keeps beside its preferences file (the level in
/// progress, the window's place).</summary>
public static class SmallFile
{
    /// <summary>The record of that ending beside the preferences: "prefs.json" keeps
    /// "prefs.resume.json" for the ending ".resume.json".</summary>
    public static string Beside(string prefsPath, string ending) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", Path.GetFileNameWithoutExtension(prefsPath) + ending);

    /// <summary>Writes the file whole, through a temporary name beside it, so a stop at any moment
    /// leaves the old file or the new one; a failure leaves no temporary file and is thrown.</summary>
    public static void WriteWhole(string path, string text)
    {
        var temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
