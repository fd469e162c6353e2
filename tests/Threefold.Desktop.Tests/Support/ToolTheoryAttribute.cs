namespace Threefold.Desktop.Tests;

/// <summary>A table of tests that needs a command-line tool: skipped, saying so, where it is not installed.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(string tool)
    {
        if (!Tools.Have(tool)) Skip = Tools.Missing(tool);
    }
}
