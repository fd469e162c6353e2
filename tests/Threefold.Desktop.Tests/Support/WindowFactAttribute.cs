namespace Threefold.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, where no display is.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Present) Skip = Display.Missing;
    }
}
