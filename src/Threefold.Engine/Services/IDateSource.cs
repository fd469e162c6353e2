namespace Threefold.Engine;

/// <summary>Where the local date and time of day come from: the machine's clock, or a test's.</summary>
public interface IDateSource
{
    /// <summary>The local date and time now.</summary>
    DateTime LocalNow { get; }
}
