namespace Threefold.Desktop.Tests;

/// <summary>A test that needs a command-line tool: skipped, saying so, where it is not installed.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool)
    {
        if (!Tools.Have(tool)) Skip = Tools.Missing(tool);
    }
}
