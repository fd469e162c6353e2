namespace Threefold.Engine;

/// <summary>Run-ahead work that takes its own input where each of its frames reads input.</summary>
public interface IRunAheadInput
{
    void AtInput();
}
