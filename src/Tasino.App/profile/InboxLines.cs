using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

public enum InboxKind { Ad, System, Invitation, Note, Gift }

/// <summary>One line of the inbox: a notification row, or a native-ad slot with its number.</summary>
public sealed record InboxLine(InboxKind Kind, ApiNotification? Notification = null, PlayerInfo? Sender = null, string Age = "",
    string Text = "", string RoomId = "", int Ad = 0);

/// <summary>What the inbox lists of the stored notifications, and how old each one reads.</summary>
public static class InboxLines
{
    private const long Day = 86_400_000, Hour = 3_600_000, Minute = 60_000;

    /// <summary>The age of a row by the server clock; null when it lies more than 9 seconds ahead or does not parse.</summary>
    public static string? timeString1(string date, double serverNowMs) =>
        DateTimeOffset.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) ? Age(at, serverNowMs) : null;

    public static string? Age(DateTimeOffset at, double serverNowMs)
    {
        var ms = (long)Math.Floor(serverNowMs - at.ToUnixTimeMilliseconds());
        if (ms < 0)
            return ms >= -9000 ? BoardTexts.MomentsAgo : null;
        var d = ms / Day;
        if (d >= 1)
            return Format(BoardTexts.DaysAgo, d);
        var h = (ms - d * Day) / Hour;
        if (h >= 1)
            return Format(BoardTexts.HoursAgo, h);
        var m = (ms - d * Day - h * Hour) / Minute;
        return m >= 1 ? Format(BoardTexts.MinutesAgo, m) : BoardTexts.MomentsAgo;
    }

    private static string Format(string format, long n) => string.Format(CultureInfo.InvariantCulture, format, n);

    /// <summary>
    /// The line of one notification with its sender (null when unknown), or null when it gets no row: other codes, an
    /// empty text, an invitation without a room, or an invitation or note from no known sender.
    /// </summary>
    public static InboxLine? Of(ApiNotification n, PlayerInfo? sender, string age)
    {
        var content = JsonRead.ParseObject(n.Content);
        var text = content.GetString(n.Code == (int)NotificationCode.RoomInvitation ? "N" : "M");
        return (NotificationCode)n.Code switch
        {
            NotificationCode.RoomInvitation when sender is not null && content.GetString("ID").Length > 0 =>
                new InboxLine(InboxKind.Invitation, n, sender, age, text, content.GetString("ID")),
            NotificationCode.SystemMessage when text.Length > 0 => new InboxLine(InboxKind.System, n, null, age, text),
            NotificationCode.UserMessage when sender is not null && text.Length > 0 => new InboxLine(InboxKind.Note, n, sender, age, text),
            NotificationCode.UserGift when text.Length > 0 => new InboxLine(InboxKind.Gift, n, sender, age, text),
            _ => null,
        };
    }

    /// <summary>Whether a row of this code needs its sender fetched when the cache does not hold it.</summary>
    public static bool NeedsSender(ApiNotification n) =>
        !NotificationSender.IsFromServer(n.SenderId) && n.Code is (int)NotificationCode.RoomInvitation or (int)NotificationCode.UserMessage or (int)NotificationCode.UserGift;

    /// <summary>
    /// The lines, oldest first, with a native-ad slot at the top and one before every fourth row that has a sender,
    /// none when ads are removed.
    /// </summary>
    public static List<InboxLine> WithAds(IEnumerable<InboxLine> rows, bool adsRemoved)
    {
        var lines = new List<InboxLine>();
        var ads = 1;
        foreach (var row in rows)
        {
            if (!adsRemoved && row.Sender is not null && lines.Count % 4 == 0 && lines.Count > 0)
                lines.Add(new InboxLine(InboxKind.Ad, Ad: ads++));
            lines.Add(row);
        }
        if (!adsRemoved && lines.Count > 0)
            lines.Insert(0, new InboxLine(InboxKind.Ad, Ad: 0));
        return lines;
    }
}
