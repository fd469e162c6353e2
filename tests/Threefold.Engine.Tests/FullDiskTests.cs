/*
 * Runs FilePreferences on a 256 KiB tmpfs with no room left and follows it from a damaged file,
 * through failing saves, to a save that works again. The test mounts the disk over its temporary
 * folder, Fill uses up the space, and Dispose unmounts it. The reported lines gather in _lines,
 * whose count is checked at each stage to show that nothing is said twice.
 */
using System.Diagnostics;
using System.Text;

namespace Threefold.Engine.Tests;

/// <summary>A disk that is full for real: a small memory-backed file system, mounted for the
/// test (which needs root on Linux).</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("threefold-full").FullName;
    private readonly List<string> _lines = new();
    /// <summary>
    /// Set only once the mount has succeeded, so that Dispose does not try to unmount an ordinary
    /// folder.
    /// </summary>
    private bool _mounted;

    private string PrefsPath => Path.Combine(_dir, "prefs.json");
    private string Filler => Path.Combine(_dir, "filler");

    public void Dispose()
    {
        // Unmounting comes first, since a folder that is a mount point cannot be deleted.
        if (_mounted) Run("umount", _dir);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Fills what is left of the disk.</summary>
    private void Fill()
    {
        try
        {
            using var stream = new FileStream(Filler, FileMode.Append);
            var block = new byte[4096];
            // The loop has no exit of its own: the IOException of a full disk ends it and is
            // swallowed below.
            while (true)
            {
                stream.Write(block);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException) { }
    }

    [RootFact]
    public void On_a_full_disk_no_partial_copy_is_left_the_failing_save_is_said_once_and_again_when_it_works()
    {
        Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", _dir));
        _mounted = true;
        // Damaged (cut short), and large enough that a copy of it cannot fit in what is left.
        var damaged = "{\"GameLevel\": 3, \"Notes\": \"" + new string('n', 60_000) + "\", \"Undo";
        File.WriteAllText(PrefsPath, damaged);
        Fill();

        var prefs = new FilePreferences(PrefsPath, _lines.Add);
        // The 3 stands before the cut, so it is read although the file is damaged.
        Assert.Equal(3, prefs.GetInt("GameLevel", 1));
        Assert.Contains("no copy of it could be kept", Assert.Single(_lines));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt*"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        prefs.SetInt("GameLevel", 4);
        prefs.Save();
        prefs.SetInt("GameLevel", 5);
        prefs.Save();
        // One line for the copy that failed and one for the first failed save; the second failed
        // save adds none.
        Assert.Equal(2, _lines.Count);
        Assert.Contains("could not be saved", _lines[1]);
        // A failed save must leave the old file whole, damage included, as it is the only record
        // on the disk.
        Assert.Equal(damaged, File.ReadAllText(PrefsPath, Encoding.UTF8));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // Deleting the filler frees the space, so the next save succeeds and is announced because
        // one had failed before it.
        File.Delete(Filler);
        prefs.SetInt("GameLevel", 6);
        prefs.Save();
        Assert.Equal(3, _lines.Count);
        Assert.Contains("saved to " + PrefsPath + " again", _lines[2]);
        prefs.Dispose();
        using var reopened = new FilePreferences(PrefsPath, _lines.Add);
        Assert.Equal(6, reopened.GetInt("GameLevel", 1));
        Assert.Equal(3, _lines.Count);
    }
}

/// <summary>A test that mounts a file system: skipped, saying why, unless it runs as root on Linux.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        // One missing condition is enough to skip: Linux, the user root, or the mount program.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/bin/mount"))
            Skip = "mounts a small file system to fill it, which needs root on Linux";
    }
}
