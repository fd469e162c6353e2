using System.Globalization;

namespace Threefold.Engine;

/// <summary>The running engine's calendar, and days written as yyyymmdd numbers (the form the
/// preferences keep them in).</summary>
public static class GameDate
{
    public static DateTime Now => Runtime.Current.Date.LocalNow;

    /// <summary>Today's local date as yyyymmdd.</summary>
    public static int Today => DayNumber(DateOnly.FromDateTime(Now));

    public static int DayNumber(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The date a yyyymmdd number names, or null for one that names no day.</summary>
    public static DateOnly? DateOf(int yyyymmdd) =>
        DateOnly.TryParseExact(yyyymmdd.ToString("00000000", CultureInfo.InvariantCulture), "yyyyMMdd",
            CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;

    /// <summary>The day after a yyyymmdd day (which must name one).</summary>
    public static int NextDay(int yyyymmdd) => DayNumber(DateOf(yyyymmdd)!.Value.AddDays(1));

    /// <summary>Time from now until the next local midnight.</summary>
    public static TimeSpan UntilTomorrow()
    {
        var now = Now;
        return now.Date.AddDays(1) - now;
    }
}
