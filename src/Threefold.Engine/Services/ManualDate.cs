namespace Threefold.Engine;

/// <summary>A date and time that only moves when told: the calendar under a test's control.</summary>
public sealed class ManualDate(DateTime start) : IDateSource
{
    public DateTime LocalNow { get; set; } = start;

    /// <summary>Noon of the given yyyymmdd day.</summary>
    public void SetDay(int yyyymmdd) => LocalNow = GameDate.DateOf(yyyymmdd)!.Value.ToDateTime(new TimeOnly(12, 0));

    public void Advance(TimeSpan by) => LocalNow += by;
}
