/*
 * Checks that SmallFile.WriteWhole replaces a file completely or fails without leaving anything
 * behind, and that SmallFile.Beside derives a record's path from the preferences path.
 */
namespace Threefold.Engine.Tests;

public sealed class SmallFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own, and Dispose
    /// removes it with whatever was written.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("threefold-small-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_record_is_replaced_whole_and_a_failed_write_leaves_the_folder_as_it_was()
    {
        // The subfolder does not exist yet, so the first write has to create it.
        var path = Path.Combine(_dir, "new folder", "prefs.resume.json");
        SmallFile.WriteWhole(path, "old");
        SmallFile.WriteWhole(path, "new");
        Assert.Equal("new", File.ReadAllText(path));

        // A folder where the record belongs: the write fails and says so, and no temporary file is left.
        var blocked = Path.Combine(_dir, "prefs.window.json");
        Directory.CreateDirectory(blocked);
        Assert.ThrowsAny<IOException>(() => SmallFile.WriteWhole(blocked, "text"));
        Assert.Equal([Path.GetDirectoryName(path), blocked], Directory.GetFileSystemEntries(_dir).Order(StringComparer.Ordinal));
        Assert.Equal([path], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// Just the last extension gives way to the ending: my.save.json becomes my.save.window.json,
    /// and a name without one gets it appended.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/threefold/prefs.json", ".resume.json", "/home/ann/.local/share/threefold/prefs.resume.json")]
    [InlineData("/tmp/my.save.json", ".window.json", "/tmp/my.save.window.json")]
    [InlineData("/tmp/prefs", ".window.json", "/tmp/prefs.window.json")]
    public void A_record_lies_beside_the_preferences(string prefs, string ending, string record) =>
        Assert.Equal(record, SmallFile.Beside(prefs, ending));
}
