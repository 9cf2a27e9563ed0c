using System.Globalization;
using Tasino.Protocol.Api;

namespace Tasino.App.State;

public sealed partial class GameStorage
{
    public const int MaxLevel = 1000;
    private const int LevelStep = 50;
    private const double MsPerDay = 86_400_000;
    private const double MsPerHour = 3_600_000;
    private const double MsPerMinute = 60_000;
    private const double MsPerSecond = 1000;

    /// <summary>Entry i is the score at which level i ends: 50·i·(i+1), for i = 0 … 1000.</summary>
    private static List<int> BuildLevels()
    {
        var levels = new List<int>(MaxLevel + 1);
        for (var i = 0; i <= MaxLevel; i++)
            levels.Add(LevelStep * i * (i + 1));
        return levels;
    }

    /// <summary>
    /// The first level from 1 whose threshold exceeds the score. A score past the last threshold is level 1000,
    /// so callers can always read thresholds L−1 and L.
    /// </summary>
    public int getLevel(long s)
    {
        for (var i = 1; i < LevelsList.Count; i++)
        {
            if (LevelsList[i] > s)
                return i;
        }
        return MaxLevel;
    }

    /// <summary>How far the score is between the thresholds of its level, 0 to 1; full past the last level.</summary>
    public float getLevelProgress(long s)
    {
        var level = getLevel(s);
        double from = LevelsList[level - 1], to = LevelsList[level];
        return (float)Math.Clamp((s - from) / (to - from), 0, 1);
    }

    /// <summary>The time left until the server time <paramref name="time"/> in its largest unit (" 3 ساعت"), or null when none is left.</summary>
    public string? getLimitData(double time)
    {
        var left = time - ServerNow();
        if (!(left > 0))
            return null;
        var days = Math.Floor(left / MsPerDay);
        if (days > 0)
            return Unit(StateTexts.Days, days);
        var hours = Math.Floor(left / MsPerHour);
        if (hours > 0)
            return Unit(StateTexts.Hours, hours);
        var minutes = Math.Floor(left / MsPerMinute);
        if (minutes > 0)
            return Unit(StateTexts.Minutes, minutes);
        var seconds = Math.Floor(left / MsPerSecond);
        return seconds > 0 ? Unit(StateTexts.Seconds, seconds) : null;
    }

    /// <summary>An Iranian mobile number: "09" and nine digits, Persian and Arabic-Indic digits counting as digits.</summary>
    public bool ValidateMobile(string? phone) => NormalizeMobile(phone) is not null;

    /// <summary>The number in ASCII digits when it is a valid mobile number, else null.</summary>
    public static string? NormalizeMobile(string? phone) => MobileNumbers.Normalize(phone);

    private static string Unit(string format, double count) =>
        string.Format(CultureInfo.InvariantCulture, format, (long)count);
}
