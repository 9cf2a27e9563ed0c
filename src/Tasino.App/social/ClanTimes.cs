using System.Globalization;

namespace Tasino.App.Social;

/// <summary>The times the clan screens show: relative ages and full dates in the Persian calendar.</summary>
public static class ClanTimes
{
    private const double MsPerDay = 86_400_000, MsPerHour = 3_600_000, MsPerMinute = 60_000;
    // a message this far ahead of the server clock still reads "now"
    private const double AheadTolerance = -9000;
    private static readonly PersianCalendar Calendar = new();

    /// <summary>The age of a message <paramref name="ageMs"/> old, or the full date when it lies ahead of the clock.</summary>
    public static string Relative(double ageMs, string fullDate)
    {
        if (ageMs < 0)
            return ageMs >= AheadTolerance ? ClanTexts.Now : fullDate;
        var days = Math.Floor(ageMs / MsPerDay);
        if (days >= 1)
            return Format(ClanTexts.DaysAgo, days);
        var hours = Math.Floor((ageMs - days * MsPerDay) / MsPerHour);
        if (hours >= 1)
            return Format(ClanTexts.HoursAgo, hours);
        var minutes = Math.Floor((ageMs - hours * MsPerHour) / MsPerMinute);
        return minutes >= 1 ? Format(ClanTexts.MinutesAgo, minutes) : ClanTexts.Now;
    }

    /// <summary>Seconds first, as it reads largest-first right to left: "00 : 30 : 15   1 / 1 / 1403".</summary>
    public static string FullDate(DateTimeOffset moment, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(moment, zone).DateTime;
        return string.Create(CultureInfo.InvariantCulture,
            $"{local.Second:00} : {local.Minute:00} : {local.Hour}   {Calendar.GetDayOfMonth(local)} / {Calendar.GetMonth(local)} / {Calendar.GetYear(local)}");
    }

    /// <summary>A clan's creation date: "12 / 5 / 1403".</summary>
    public static string Day(DateTimeOffset moment, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(moment, zone).DateTime;
        return string.Create(CultureInfo.InvariantCulture, $"{Calendar.GetDayOfMonth(local)} / {Calendar.GetMonth(local)} / {Calendar.GetYear(local)}");
    }

    private static string Format(string format, double count) => string.Format(CultureInfo.InvariantCulture, format, (long)count);
}
