using Threefold.Desktop;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Threefold.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, where no display is.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Present) Skip = "skipped: no display to open a window on (set DISPLAY, e.g. run under xvfb-run)";
    }
}

/// <summary>A table of window tests: skipped, with the reason, where no display is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Present) Skip = "skipped: no display to open a window on (set DISPLAY, e.g. run under xvfb-run)";
    }
}

internal static class Display
{
    private static readonly Lazy<bool> Probe = new(() =>
    {
        var ok = DisplayProbe.Usable();
        DisplayProbe.Release();
        return ok && (OperatingSystem.IsLinux() ? !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) : true);
    });

    public static bool Present => Probe.Value;
}
