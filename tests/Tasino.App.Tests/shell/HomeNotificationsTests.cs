/*
 * Checks the pure helpers behind the home screen: which action a notification leads to, the text
 * of the reset countdown, the next time a cron expression fires, and the next position of the
 * rotating banners. The helpers are static methods of MainMenuController, called with plain
 * values, so no server, scene or clock is started. Times go in as milliseconds, while the next
 * reset comes back in seconds. The two banner tests feed each returned position into the next
 * call, as a running rotation would.
 */
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.Protocol.Api;
using Xunit;

namespace Tasino.App.Tests.Shell;

public sealed class HomeNotificationsTests
{
    /// <summary>
    /// Stands for a sender other than the system. The table pairs codes 2, 4 and 12 with both
    /// senders, so those rows differ only in who sent them.
    /// </summary>
    private const string User = "5b3c7f0e-1111-2222-3333-444455556666";

    /// <summary>
    /// The result depends on three inputs, not on the code alone. Persistent notifications go to
    /// the inbox even for code 12, which opens the admin message when it is live and from the
    /// system. Live codes 2, 4 and 12 from a user give None, so a player can't trigger them on
    /// another's screen.
    /// </summary>
    public static TheoryData<string, int, bool, string, HomeNotificationAction> Codes => new()
    {
        { "friend accepted", -3, false, User, HomeNotificationAction.FriendAccepted },
        { "friend request", -2, false, User, HomeNotificationAction.FriendRequest },
        { "other friend code", -1, false, User, HomeNotificationAction.None },
        { "message toast", 1, false, NotificationSender.SystemUserId, HomeNotificationAction.Toast },
        { "wallet", 2, false, NotificationSender.SystemUserId, HomeNotificationAction.Wallet },
        { "join match", 4, false, NotificationSender.SystemUserId, HomeNotificationAction.JoinMatch },
        { "account update", 8, false, NotificationSender.SystemUserId, HomeNotificationAction.RefreshAccount },
        { "admin message", 12, false, NotificationSender.SystemUserId, HomeNotificationAction.AdminMessage },
        { "no coins", 16, false, NotificationSender.SystemUserId, HomeNotificationAction.ShopCoins },
        { "no gems", 17, false, NotificationSender.SystemUserId, HomeNotificationAction.ShopGems },
        { "session codes belong to the connection", 15, false, NotificationSender.SystemUserId, HomeNotificationAction.None },
        { "persistent goes to the inbox whatever its code", 12, true, NotificationSender.SystemUserId, HomeNotificationAction.Inbox },
        { "a user's room invitation goes to the inbox", 10, true, User, HomeNotificationAction.Inbox },
        { "a user cannot pull anyone into a match", 4, false, User, HomeNotificationAction.None },
        { "a user cannot change a wallet", 2, false, User, HomeNotificationAction.None },
        { "a user cannot open the admin panel", 12, false, User, HomeNotificationAction.None },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_code_maps_to_its_action(string name, int code, bool persistent, string sender, HomeNotificationAction expected)
    {
        // The row's name goes into Subject only to label the case; the assertion doesn't look at
        // it.
        var n = new ApiNotification { Code = code, Persistent = persistent, SenderId = sender, Subject = name };
        Assert.Equal(expected, MainMenuController.ActionOf(n));
    }

    [Fact]
    public void The_countdown_shows_seconds_first_and_three_digit_days()
    {
        // 1 day, 2 hours, 3 minutes and 4 seconds are 93,784,000 ms. The four parts differ, so a
        // swapped pair would show in the text.
        const double ms = ((1 * 24 + 2) * 60 + 3) * 60_000 + 4_000;
        Assert.Equal("04 : 03 : 02 : 01", MainMenuController.Countdown(ms));
        Assert.Equal("00 : 00 : 00 : 100", MainMenuController.Countdown(100 * 86_400_000.0));
    }

    [Fact]
    public void The_next_reset_moves_on_once_the_server_clock_passes_it()
    {
        // Fridays 20:30 UTC; 2026-12-25 is a Friday
        const string cron = "30 20 * * 5";
        var reset = new DateTimeOffset(2026, 12, 25, 20, 30, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        Assert.Equal(reset / 1000.0, MainMenuController.NextReset(cron, reset - 1000));
        // At the exact moment of the reset the answer is already a week on, so a countdown can't
        // stick at zero.
        Assert.Equal((reset + 7 * 86_400_000L) / 1000.0, MainMenuController.NextReset(cron, reset));
        // Text that can't be read as a cron expression gives null, not an exception.
        Assert.Null(MainMenuController.NextReset("not a cron", reset));
        Assert.Null(MainMenuController.NextReset("", reset));
    }

    /// <summary>
    /// Three banners make four stops, 0, 1/3, 2/3 and 1, before the return to 0. A single banner
    /// still alternates between 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0f, 1f / 3, 2f / 3, 1f, 0f })]
    [InlineData(1, new[] { 0f, 1f, 0f })]
    public void The_banner_rotation_steps_to_the_end_and_starts_again(int count, float[] expected)
    {
        var position = 0f;
        var seen = new List<float> { position };
        for (var i = 1; i < expected.Length; i++)
            seen.Add(position = MainMenuController.NextBannerPosition(position, count));
        // The steps are summed in single precision, so positions are compared within a small
        // tolerance.
        Assert.Equal(expected, seen, (a, b) => Math.Abs(a - b) < 1e-5);
    }

    [Fact]
    public void With_ten_banners_rounding_goes_back_to_zero_after_nine_tenths()
    {
        // Ten additions of 0.1f come to slightly more than 1, so the stop at 1 that three banners
        // reach is left out here. The eleven recorded positions run from 0 to about 0.9 and then
        // 0.
        var position = 0f;
        var seen = new List<float>();
        for (var i = 0; i < 11; i++)
        {
            seen.Add(position);
            position = MainMenuController.NextBannerPosition(position, 10);
        }
        Assert.Equal(0f, seen[^1]);
        Assert.True(seen[^2] < 1f);
    }
}
