namespace Threefold.Engine;

/// <summary>The machine's own local clock.</summary>
public sealed class SystemDate : IDateSource
{
    public DateTime LocalNow => DateTime.Now;
}
