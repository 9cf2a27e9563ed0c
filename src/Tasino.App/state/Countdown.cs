using System.Globalization;

namespace Tasino.App.State;

/// <summary>Time left as the app shows it: whole days, hours, minutes and seconds, each rounded down.</summary>
public static class Countdown
{
    /// <summary>Seconds in the first place, so that a right-to-left line reads days first.</summary>
    public const string ClockFormat = "{0:00} : {1:00} : {2:00} : {3:00}";
    public const double MsPerDay = 86_400_000;
    public const double MsPerHour = 3_600_000;
    public const double MsPerMinute = 60_000;
    public const double MsPerSecond = 1_000;

    public static (long Days, long Hours, long Minutes, long Seconds) Split(double ms)
    {
        var left = Math.Max(0, ms);
        var days = Math.Floor(left / MsPerDay);
        left -= days * MsPerDay;
        var hours = Math.Floor(left / MsPerHour);
        left -= hours * MsPerHour;
        var minutes = Math.Floor(left / MsPerMinute);
        left -= minutes * MsPerMinute;
        return ((long)days, (long)hours, (long)minutes, (long)Math.Floor(left / MsPerSecond));
    }

    /// <summary>"04 : 03 : 02 : 01" for 1 day, 2 hours, 3 minutes and 4 seconds.</summary>
    public static string Clock(double ms)
    {
        var (d, h, m, s) = Split(ms);
        return string.Format(CultureInfo.InvariantCulture, ClockFormat, s, m, h, d);
    }

    /// <summary>" 1 روز و  2 ساعت و  3 دقیقه و  4 ثانیه": every unit, largest first.</summary>
    public static string Words(double ms)
    {
        var (d, h, m, s) = Split(ms);
        return string.Format(CultureInfo.InvariantCulture, " {0} روز و  {1} ساعت و  {2} دقیقه و  {3} ثانیه", d, h, m, s);
    }
}
