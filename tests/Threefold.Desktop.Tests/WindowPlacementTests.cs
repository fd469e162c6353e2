/*
 * Checks how a window's opening size and place are chosen from a remembered record, a size asked
 * for, the desktop scale and the monitors. A table of cases goes through WindowPlacement.Choose,
 * with the whole result compared at once. A second test puts damaged text in a temporary file and
 * expects WindowPlacement.Read to give null, the same value the table passes for a first start.
 */
namespace Threefold.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// The monitors lie side by side, so a remembered x of 2500 falls on the second and 9000 on
    /// neither.
    /// </summary>
    private static readonly ScreenRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 3840, 2160)];

    /// <summary>
    /// The 547 by 972 case: 540 by 960 doubled is 1080 by 1920, too high for a 1080 screen; 90% of
    /// 1080 is 972, and 972 * 540 / 960 = 546.75 rounds to 547.
    /// </summary>
    public static TheoryData<string, int[]?, int[]?, float, int, (int, int, int?, int?, bool)> Cases => new()
    {
        // what, remembered (x, y, width, height, full screen), asked size, desktop scale, current monitor, expected (w, h, x, y, full screen)
        { "a first start at 96 dpi", null, null, 1, 0, (540, 960, null, null, false) },
        { "a first start at 192 dpi: the same physical size", null, null, 2, 1, (1080, 1920, null, null, false) },
        { "192 dpi on a small screen: 90% of its height", null, null, 2, 0, (547, 972, null, null, false) },
        { "remembered", [100, 50, 600, 900, 0], null, 1, 0, (600, 900, 100, 50, false) },
        { "remembered on the second monitor", [2500, 100, 1000, 1800, 1], null, 2, 0,
            (1000, 1800, 2500, 100, true) },
        { "a place on no monitor is forgotten", [9000, -400, 600, 900, 0], null, 1, 0, (600, 900, null, null, false) },
        { "larger than its screen: cut to it", [10, 10, 2500, 1500, 0], null, 1, 0, (1920, 1080, 10, 10, false) },
        { "the command line's size wins", [10, 10, 600, 900, 0], [300, 500], 1, 0, (300, 500, 10, 10, false) },
        { "no smaller than the least size", [10, 10, 20, 30, 0], null, 1, 0, (270, 480, 10, 10, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_remembered_clamped_and_at_the_desktops_scale(string what, int[]? stored, int[]? asked, float scale,
        int current, (int W, int H, int? X, int? Y, bool Full) expected)
    {
        var record = stored == null ? null : new WindowRecord { X = stored[0], Y = stored[1], Width = stored[2], Height = stored[3], FullScreen = stored[4] == 1 };
        var place = WindowPlacement.Choose(record, asked == null ? null : (asked[0], asked[1]), scale, TwoMonitors, current);
        // The tuples compare element by element, so an expected null for X or Y is met only by
        // null, not by 0.
        Assert.True(expected == (place.Width, place.Height, place.X, place.Y, place.FullScreen), $"{what}: {place}");
    }

    [Theory]
    [InlineData("{\"X\":1,")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_damaged_record_costs_only_the_remembered_place(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "threefold-window-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        try
        {
            Assert.Null(WindowPlacement.Read(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
