using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tasino.App.State;

namespace Tasino.App.Profile;

/// <summary>What the profile screens decide from plain values: names, figures, dates and the texts they show.</summary>
public static partial class ProfileRules
{
    public const string DefaultNameMark = "کاربر";
    public const int MinName = 3, MaxName = 15, MinDescription = 5, MaxDescription = 70, MaxNote = 100;
    private const int FallbackNameDigits = 5;
    private static readonly TimeSpan ShownOffset = new(3, 30, 0);
    private static readonly PersianCalendar Calendar = new();

    /// <summary>The shown name: the display name, else "کاربر-" and up to five characters of the user name.</summary>
    public static string ShownName(string? displayName, string? userName) =>
        !string.IsNullOrEmpty(displayName) ? displayName
            : ProfileTexts.FallbackNamePrefix + (userName ?? "")[..Math.Min(FallbackNameDigits, (userName ?? "").Length)];

    /// <summary>Why a typed name is refused (null when it may be sent); the caller trims it first.</summary>
    public static string? NameRefusal(string name) =>
        name.Contains(DefaultNameMark, StringComparison.Ordinal) ? ProfileTexts.NameHasDefaultWord
        : name.Length < MinName || name.Length > MaxName ? ProfileTexts.NameLength : null;

    public static string? DescriptionRefusal(string text) =>
        text.Length < MinDescription || text.Length > MaxDescription ? ProfileTexts.DescriptionLength : null;

    /// <summary>The first rename of an account still named by default is free.</summary>
    public static bool FreeRename(string? accountDisplayName) =>
        string.IsNullOrEmpty(accountDisplayName) || accountDisplayName.Contains(DefaultNameMark, StringComparison.Ordinal);

    /// <summary>The referral code: the numeric user name, else 0.</summary>
    public static long ReferralCode(string? userName) =>
        long.TryParse(userName, NumberStyles.None, CultureInfo.InvariantCulture, out var code) ? code : 0;

    public static string ReferralShare(long code, string link) =>
        string.Format(CultureInfo.InvariantCulture, ProfileTexts.ReferralShareFormat, code, link);

    public static bool ValidEmail(string? text) => !string.IsNullOrWhiteSpace(text) && EmailPattern().IsMatch(text);

    [GeneratedRegex(@"^[a-zA-Z0-9._%+-]+@[a-zA-Z0-9.-]+\.[a-zA-Z]{2,}$")]
    private static partial Regex EmailPattern();

    public static string LeagueTitle(string? league) => league switch
    {
        "P" => "لیگ برتر",
        "A" => "لیگ دسته یک",
        "B" => "لیگ دسته دو",
        _ => "لیگ دسته سه",
    };

    /// <summary>The trophies in the order their tiles are added: metadata key and title.</summary>
    public static readonly IReadOnlyList<(string Key, string Title)> Trophies =
    [
        ("TC", "تورنومنت"), ("RGC", "رومباز"), ("LPC", "لیگ برتر"), ("LAC", "لیگ دسته یک"),
        ("LBC", "لیگ دسته دو"), ("LCC", "لیگ دسته سه"), ("GWC", "کاربر برتر"), ("ClWC", "کلن برتر"),
    ];

    /// <summary>The trophies held at least once, in table order.</summary>
    public static IEnumerable<(string Title, long Count)> HeldTrophies(JsonObject? metadata) =>
        Trophies.Select(t => (t.Title, Count: metadata.GetLong(t.Key))).Where(t => t.Count >= 1);

    /// <summary>The frame shown: "PF" [index, expiry] while the expiry lies ahead, else the plain frame 0.</summary>
    public static int FrameIndex(JsonObject? metadata, double nowMs)
    {
        try
        {
            if (metadata?["PF"] is JsonArray { Count: >= 2 } pf && JsonRead.TryDouble(pf[1], out var until) && until > nowMs
                && int.TryParse(pf[0]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                return index;
        }
        catch (Exception)
        {
        }
        return 0;
    }

    /// <summary>Playing time from minutes: under an hour in minutes, else whole hours ("0 ساعت" for none).</summary>
    public static string PlayTime(long? minutes) => minutes switch
    {
        null => "-",
        >= 1 and <= 59 => minutes + " دقیقه",
        _ => minutes / 60 + " ساعت",
    };

    public static string WinPercent(long? won, long? games) =>
        won is null || games is not > 0 ? "-" : (100 * won.Value / games.Value).ToString(CultureInfo.InvariantCulture) + " درصد";

    /// <summary>The share of games finished, lowered to a multiple of five past 5 and shown as at most 95.</summary>
    public static string FinishPercent(long? games, long? secondCount)
    {
        if (games is null && secondCount is null)
            return "-";
        if (secondCount is null || secondCount == 0)
            return string.Format(CultureInfo.InvariantCulture, ProfileTexts.AboveFormat, 95);
        if (games is null)
            return "0 درصد";
        var p = Math.Ceiling(100.0 * games.Value / secondCount.Value);
        if (p > 5)
            p -= p % 5;
        return string.Format(CultureInfo.InvariantCulture, ProfileTexts.AboveFormat, p < 100 ? p : 95);
    }

    /// <summary>A server moment as the app shows dates: Tehran time in the Persian calendar.</summary>
    public static DateTime Shown(DateTimeOffset moment) => moment.UtcDateTime + ShownOffset;

    /// <summary>"day / month / year" of a creation time in seconds.</summary>
    public static string CreatedDate(long seconds)
    {
        var t = Shown(DateTimeOffset.FromUnixTimeSeconds(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{Calendar.GetDayOfMonth(t)} / {Calendar.GetMonth(t)} / {Calendar.GetYear(t)}");
    }

    /// <summary>The precise last-seen line: date, clock (second:minute:hour) and whether a game is open.</summary>
    public static string LastSeenExact(double ms, bool openGame)
    {
        var t = Shown(DateTimeOffset.FromUnixTimeMilliseconds((long)ms));
        var date = string.Create(CultureInfo.InvariantCulture, $"{Calendar.GetDayOfMonth(t)}/{Calendar.GetMonth(t)}/{Calendar.GetYear(t)}");
        var clock = string.Create(CultureInfo.InvariantCulture, $"{t.Second}:{t.Minute}:{t.Hour}");
        return date + "   " + clock + "       🎮 " + (openGame ? ProfileTexts.HasOpenGame : ProfileTexts.NoOpenGame);
    }

    /// <summary>The coarse last-seen line from "LV", and whether the paid inquiry is offered.</summary>
    public static (string Text, bool Inquiry) LastSeen(double lv, double nowMs) =>
        lv > 0 ? (Math.Floor((nowMs - lv) / Countdown.MsPerDay) < 1 ? ProfileTexts.SeenToday : ProfileTexts.SeenBefore, true)
            : (ProfileTexts.SeenLongAgo, false);

    /// <summary>The operator's view of a card: the purchase counters and the VIP time left.</summary>
    public static string AdminText(JsonObject? metadata, double nowMs)
    {
        var text = string.Concat(new[] { "PA", "GPA", "SGPA", "FPA" }.Select(k =>
            k + " :  " + (metadata.GetDoubleOrNull(k) ?? 0).ToString(CultureInfo.InvariantCulture) + "\n"));
        var left = metadata.GetDouble("V") - nowMs;
        return text + (left > 0 ? "VIP :  " + Countdown.Clock(left) + "\n" : "VIP :  ندارد");
    }

    /// <summary>Notes sent in the last 24 hours by recipient; older and unreadable entries dropped.</summary>
    public static Dictionary<string, double> LiveNotes(string? stored, double nowMs)
    {
        var notes = new Dictionary<string, double>(StringComparer.Ordinal);
        if (JsonRead.ParseObject(stored) is not { } obj)
            return notes;
        foreach (var id in obj.Select(p => p.Key).ToList())
        {
            var at = obj.GetDouble(id);
            if (at > 0 && at + Countdown.MsPerDay >= nowMs)
                notes[id] = at;
        }
        return notes;
    }

    public static string NoteCounter(string? text) => (text?.Trim().Length ?? 0).ToString(CultureInfo.InvariantCulture) + "/" + MaxNote;
}
