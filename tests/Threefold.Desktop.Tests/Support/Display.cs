namespace Threefold.Desktop.Tests;

/// <summary>Whether a window can be opened here: one probe for every test that needs one.</summary>
internal static class Display
{
    public const string Missing = "skipped: no display to open a window on (set DISPLAY, e.g. run under xvfb-run)";

    private static readonly Lazy<bool> Probe = new(() =>
    {
        var usable = DisplayProbe.Usable();
        DisplayProbe.Release();
        return usable;
    });

    public static bool Present => Probe.Value;
}
