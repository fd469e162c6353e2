namespace Threefold.Desktop.Tests;

/// <summary>A table of window tests: skipped, with the reason, where no display is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Present) Skip = Display.Missing;
    }
}
