/*
 * Tests how notifications become inbox rows, without a server. InboxLines turns a time into an
 * age, one notification into a row or null, and a list of rows into one with ad slots; the
 * theories cover each of these apart. The last class gives notifications directly to the reward
 * popup and checks when it shows.
 */
using Tasino.App.Tests.Shell;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Profile;

public sealed class InboxTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 31, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A time slightly in the future is accepted: 5 seconds ahead still reads as a moment ago,
    /// while 10 seconds ahead gives no age. Units are rounded down, so 239,000 ms is 3 minutes and
    /// 61 minutes is 1 hour.
    /// </summary>
    public static TheoryData<double, string?> Ages => new()
    {
        // milliseconds since the notification → its age
        { -5_000, "چند لحظه قبل" },
        { -10_000, null },
        { 59_000, "چند لحظه قبل" },
        { 3 * 60_000 + 59_000, "3 دقیقه قبل" },
        { 61 * 60_000, "1 ساعت قبل" },
        { 25 * 3_600_000, "1 روز قبل" },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void A_rows_age_reads_in_its_largest_unit_by_the_server_clock(double ago, string? age)
    {
        var now = T0.ToUnixTimeMilliseconds() + ago;
        Assert.Equal(age, InboxLines.timeString1(T0.ToString("O", System.Globalization.CultureInfo.InvariantCulture), now));
        // A date that cannot be parsed gives null instead of throwing.
        Assert.Null(InboxLines.timeString1("not a date", now));
    }

    /// <summary>
    /// The default sender "b" matches the ID of the player used as the known sender. The Id follows
    /// from the code, so two notifications of one code share it.
    /// </summary>
    private static ApiNotification N(int code, string content, string sender = "b") =>
        new() { Id = "n" + code, Code = code, Content = content, SenderId = sender, CreateTime = T0 };

    /// <summary>
    /// An invitation (10) needs a room id and a known sender, a note (13) a known sender. System
    /// texts (11) and gifts (14) do without the sender, but an empty system text gives no row. Code
    /// 12 gets none even with text and sender, and broken JSON gives null.
    /// </summary>
    public static TheoryData<int, string, bool, InboxKind?> Rows => new()
    {
        // code, content, sender known → the row
        { 10, """{"N": "روم", "ID": "m1"}""", true, InboxKind.Invitation },
        { 10, """{"N": "روم"}""", true, null },
        { 10, """{"N": "روم", "ID": "m1"}""", false, null },
        { 11, """{"M": "سلام"}""", false, InboxKind.System },
        { 11, """{"M": ""}""", false, null },
        { 13, """{"M": "یادداشت"}""", true, InboxKind.Note },
        { 13, """{"M": "یادداشت"}""", false, null },
        { 14, """{"M": "۱۰ سکه"}""", false, InboxKind.Gift },
        { 14, "not json", true, null },
        { 12, """{"M": "مدیر"}""", true, null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_code_gets_its_row_only_with_the_text_room_and_sender_it_needs(int code, string content, bool known, InboxKind? kind)
    {
        var sender = known ? new PlayerInfo { ID = "b", UN = "1", DN = "بابک" } : null;
        Assert.Equal(kind, InboxLines.Of(N(code, content), sender, "")?.Kind);
    }

    [Fact]
    public void An_ad_slot_heads_the_list_and_one_comes_before_every_fourth_row_from_a_player_none_without_ads()
    {
        var b = new PlayerInfo { ID = "b" };
        var rows = Enumerable.Range(0, 6).Select(i => new InboxLine(InboxKind.Note, Sender: b, Text: "n" + i)).ToList();
        // Slot 0 heads the list and slot 1 stands between the fourth and the fifth row. An empty
        // list gets no slot at all, not even the heading one.
        Assert.Equal("A0 N N N N A1 N N", Show(InboxLines.WithAds(rows, adsRemoved: false)));
        Assert.Equal("N N N N N N", Show(InboxLines.WithAds(rows, adsRemoved: true)));
        Assert.Empty(InboxLines.WithAds([], adsRemoved: false));
    }

    /// <summary>
    /// Writes a list as one string, with A and the slot number for an ad and N for any other kind,
    /// so a failure shows the whole order.
    /// </summary>
    private static string Show(IEnumerable<InboxLine> lines) => string.Join(' ', lines.Select(l => l.Kind == InboxKind.Ad ? "A" + l.Ad : "N"));
}

[Collection(AppStatics.Name)]
public sealed class NotificationPopupTests
{
    /// <summary>
    /// The second case has the same content as the first, so the code alone keeps the popup closed.
    /// In the third the code fits, but unreadable content must leave it hidden without throwing.
    /// </summary>
    [Theory]
    [InlineData(7, """{"reward": 25}""", true)]
    [InlineData(2, """{"reward": 25}""", false)]
    [InlineData(7, "not json", false)]
    public void Only_a_reward_notification_shows_the_popup_with_its_coins(int code, string content, bool shown)
    {
        using var ui = new Tasino.Engine.Testing.ScreenHarness();
        var popup = new NotificationPopup();
        ui.Root.AddChild(popup.CreateNode());
        // The popup's node is in the tree and has had a frame before the notification arrives.
        ui.Steps(1);
        popup.NotificationReceived(new ApiNotification { Code = code, Subject = "جایزه", Content = content });
        Assert.Equal(shown, popup.IsShown);
        if (shown)
            Assert.Equal(("جایزه", "Received reward: 25"), (popup.Title, popup.Description));
    }
}
