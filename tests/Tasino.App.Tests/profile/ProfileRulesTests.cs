/*
 * Pins the pure functions behind the profile screens, ProfileRules above all, with Countdown.Clock
 * and ProfileMenuUI.Reply, by passing plain values and comparing the exact text or number. No
 * screen, server or running clock takes part: rules that depend on time get the fixed Now as an
 * argument. The cases sit on both sides of each limit, and next to them stand missing, malformed
 * or unknown inputs with the fallback they must give.
 */
using System.Text.Json.Nodes;
using Tasino.App.Profile;
using Tasino.App.State;

namespace Tasino.App.Tests.Profile;

/// <summary>What the profile screens decide from plain values, at the edges that matter.</summary>
public sealed class ProfileRulesTests
{
    /// <summary>
    /// Milliseconds since the Unix epoch, 02:53:20 UTC on 1 January 2025. It is a constant because
    /// the InlineData arguments below are computed from it, and attributes accept only constants.
    /// </summary>
    private const double Now = 1_735_700_000_000;

    /// <summary>
    /// Empty and null names fall back alike to the default word and the start of the user name:
    /// 1234567890 is cut to 12345, while 123 is used whole. A real name ignores the user name.
    /// </summary>
    [Theory]
    [InlineData("", "123", "کاربر-123")]
    [InlineData("", "1234567890", "کاربر-12345")]
    [InlineData(null, "12345", "کاربر-12345")]
    [InlineData("سارا", "1234567890", "سارا")]
    public void A_missing_display_name_shows_up_to_five_characters_of_the_user_name(string? dn, string un, string shown) =>
        Assert.Equal(shown, ProfileRules.ShownName(dn, un));

    /// <summary>
    /// The two long names have 15 and 16 letters, either side of the upper limit. The last case has
    /// an allowed length of 7 and is refused only because it contains the default word.
    /// </summary>
    [Theory]
    [InlineData("abc", null)]
    [InlineData("ابپتثجچحخدذرزژس", null)]
    [InlineData("ab", ProfileTexts.NameLength)]
    [InlineData("ابپتثجچحخدذرزژسش", ProfileTexts.NameLength)]
    [InlineData("کاربران", ProfileTexts.NameHasDefaultWord)]
    public void Names_of_three_to_fifteen_characters_without_the_default_word_pass(string name, string? refusal) =>
        Assert.Equal(refusal, ProfileRules.NameRefusal(name));

    /// <summary>
    /// The trimming happens in the test, before the call, so the rule is handed two letters; the
    /// caller is the one who trims.
    /// </summary>
    [Fact]
    public void Two_letters_among_spaces_are_trimmed_and_refused() =>
        Assert.Equal(ProfileTexts.NameLength, ProfileRules.NameRefusal("  ab  ".Trim()));

    [Theory]
    [InlineData(5, true)]
    [InlineData(70, true)]
    [InlineData(4, false)]
    [InlineData(71, false)]
    public void Descriptions_of_five_to_seventy_characters_pass(int length, bool passes) =>
        Assert.Equal(passes, ProfileRules.DescriptionRefusal(new string('ب', length)) is null);

    /// <summary>
    /// An empty name counts as a default one, so a player who never had a name also gets the free
    /// rename.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("کاربر-12345", true)]
    [InlineData("سارا", false)]
    public void Only_a_default_name_is_renamed_free(string name, bool free) => Assert.Equal(free, ProfileRules.FreeRename(name));

    /// <summary>
    /// Zero stands for no code: a user name that is not a number gives 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("1234567890", 1234567890L)]
    [InlineData("user_7", 0L)]
    [InlineData("", 0L)]
    public void The_referral_code_is_the_numeric_user_name(string userName, long code) => Assert.Equal(code, ProfileRules.ReferralCode(userName));

    /// <summary>
    /// Only the ending is compared, so the text before it may change freely, but the two spaces
    /// ahead of the link may not.
    /// </summary>
    [Fact]
    public void The_referral_text_names_the_code_and_the_link_after_two_spaces() =>
        Assert.EndsWith("کد معرف 42 رو بزن، ۱۰۰ سکه هدیه بگیر و بازی کن و لذت ببر  https://x.test", ProfileRules.ReferralShare(42, "https://x.test"));

    [Theory]
    [InlineData("a.b@mail.ir", true)]
    [InlineData("a@mail.c", false)]
    [InlineData("a b@mail.com", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void An_address_needs_two_letters_after_its_last_dot_and_no_space(string address, bool valid) =>
        Assert.Equal(valid, ProfileRules.ValidEmail(address));

    /// <summary>
    /// The third division is also the fallback, for an unknown letter as well as for null.
    /// </summary>
    [Theory]
    [InlineData("P", "لیگ برتر")]
    [InlineData("A", "لیگ دسته یک")]
    [InlineData("B", "لیگ دسته دو")]
    [InlineData("C", "لیگ دسته سه")]
    [InlineData("X", "لیگ دسته سه")]
    [InlineData(null, "لیگ دسته سه")]
    public void League_titles(string? league, string title) => Assert.Equal(title, ProfileRules.LeagueTitle(league));

    /// <summary>
    /// Zero is shown as hours, not minutes, although it is under an hour. 150 minutes are 2.5 hours
    /// and show as 2, and null shows a dash.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 ساعت")]
    [InlineData(59L, "59 دقیقه")]
    [InlineData(60L, "1 ساعت")]
    [InlineData(150L, "2 ساعت")]
    [InlineData(null, "-")]
    public void Play_time_is_minutes_under_an_hour_else_whole_hours(long? minutes, string shown) => Assert.Equal(shown, ProfileRules.PlayTime(minutes));

    /// <summary>
    /// 3 of 7 is 42.86 percent and shows as 42. Zero games gives the dash, which also avoids a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(3L, 7L, "42 درصد")]
    [InlineData(3L, 0L, "-")]
    [InlineData(null, 7L, "-")]
    public void The_win_share_is_truncated(long? won, long? games, string shown) => Assert.Equal(shown, ProfileRules.WinPercent(won, games));

    /// <summary>
    /// 33 of 100 is lowered to 30, and 10 of 10 is held at 95. 1 of 40 is 2.5 percent, too small
    /// for the steps of five, and shows as 3, so this share is not truncated like the win share. A
    /// missing second value gives the 95 ceiling, a missing first one 0, and only both missing give
    /// the dash.
    /// </summary>
    [Theory]
    [InlineData(7L, 10L, "بالای 70 درصد")]
    [InlineData(10L, 10L, "بالای 95 درصد")]
    [InlineData(1L, 40L, "بالای 3 درصد")]
    [InlineData(33L, 100L, "بالای 30 درصد")]
    [InlineData(7L, null, "بالای 95 درصد")]
    [InlineData(null, 10L, "0 درصد")]
    [InlineData(null, null, "-")]
    public void The_finished_share_is_lowered_to_fives_past_five_and_shown_at_most_95(long? games, long? second, string shown) =>
        Assert.Equal(shown, ProfileRules.FinishPercent(games, second));

    /// <summary>
    /// PF holds the frame number as text and the end of its hold in milliseconds. The first two
    /// cases end one second after and one second before Now; a wrong shape, a missing entry or a
    /// number that cannot be read gives frame 0.
    /// </summary>
    [Theory]
    [InlineData("""{"PF":["2", 1735700001000]}""", 2)]
    [InlineData("""{"PF":["2", 1735699999000]}""", 0)]
    [InlineData("""{"PF":"2"}""", 0)]
    [InlineData("""{}""", 0)]
    [InlineData("""{"PF":["x", 1835700000000]}""", 0)]
    public void A_frame_shows_only_while_it_is_held(string metadata, int frame) =>
        Assert.Equal(frame, ProfileRules.FrameIndex(JsonRead.ParseObject(metadata), Now));

    [Fact]
    public void Trophies_held_at_least_once_keep_the_table_order()
    {
        // The input lists ClWC first, yet the result has TC, RGC, ClWC, so the order comes from
        // the rule's table and not from the JSON. The zero count and the text value are left out.
        var held = ProfileRules.HeldTrophies(JsonRead.ParseObject("""{"ClWC":2,"TC":1,"LPC":0,"GWC":"x","RGC":4}"""));
        Assert.Equal([("تورنومنت", 1L), ("رومباز", 4L), ("کلن برتر", 2L)], held);
    }

    /// <summary>
    /// V is a time in milliseconds: 1735786401000 less Now is 86,401,000, one day and one second,
    /// written seconds first. Text that is not JSON reads like metadata without any counters.
    /// </summary>
    [Theory]
    [InlineData("""{"PA":7}""", "PA :  7\nGPA :  0\nSGPA :  0\nFPA :  0\nVIP :  ندارد")]
    [InlineData("""{"V":1735786401000}""", "PA :  0\nGPA :  0\nSGPA :  0\nFPA :  0\nVIP :  01 : 00 : 00 : 01\n")]
    [InlineData("""not json""", "PA :  0\nGPA :  0\nSGPA :  0\nFPA :  0\nVIP :  ندارد")]
    public void The_operators_view_lists_the_counters_and_the_vip_time(string metadata, string text) =>
        Assert.Equal(text, ProfileRules.AdminText(JsonRead.ParseObject(metadata), Now));

    [Fact]
    public void Notes_older_than_a_day_are_dropped_in_one_load()
    {
        const double day = 86_400_000;
        // The first entry is one millisecond past a day and the fresh one a minute short of it.
        // Two old entries show that a single call removes more than one, and a value that is not a
        // number goes with them.
        var stored = new JsonObject { ["old1"] = Now - day - 1, ["old2"] = Now - 2 * day, ["fresh"] = Now - day + 60_000, ["bad"] = "x" }.ToJsonString();
        Assert.Equal(["fresh"], ProfileRules.LiveNotes(stored, Now).Keys);
        Assert.Empty(ProfileRules.LiveNotes("", Now));
    }

    /// <summary>
    /// Zero means no recorded visit, so there is nothing to inquire about. The other two cases lie
    /// 1 hour and 25 hours before Now.
    /// </summary>
    [Theory]
    [InlineData(0, ProfileTexts.SeenLongAgo, false)]
    [InlineData(Now - 3_600_000, ProfileTexts.SeenToday, true)]
    [InlineData(Now - 90_000_000, ProfileTexts.SeenBefore, true)]
    public void The_coarse_last_seen_and_whether_the_inquiry_is_offered(double lv, string text, bool inquiry) =>
        Assert.Equal((text, inquiry), ProfileRules.LastSeen(lv, Now));

    [Fact]
    public void The_exact_last_seen_is_tehran_time_in_the_persian_calendar()
    {
        // 2025-01-01 00:00:00 UTC is 03:30 on 12 Dey 1403 in Tehran
        var ms = new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // The clock part also reads seconds first and unpadded, so 0:30:3 is half past three.
        // CreatedDate takes seconds, hence the division by 1000.
        Assert.Equal("12/10/1403   0:30:3       🎮 " + ProfileTexts.NoOpenGame, ProfileRules.LastSeenExact(ms, false));
        Assert.Equal("12 / 10 / 1403", ProfileRules.CreatedDate(ms / 1000));
    }

    /// <summary>
    /// 90,061 seconds are 86,400 + 3,600 + 60 + 1, one of each unit.
    /// </summary>
    [Fact]
    public void A_countdown_reads_seconds_first() => Assert.Equal("01 : 01 : 01 : 01", Countdown.Clock(90_061_000));

    /// <summary>
    /// The count of wrong codes matters only for WrongPassword: the fourth switches to the lockout
    /// message, shown for 60 seconds. A word without an entry is shown as it came, for 3 seconds,
    /// and leaves the panel open.
    /// </summary>
    [Theory]
    [InlineData("WrongPassword", 1, ProfileTexts.WrongCode, 2f, false)]
    [InlineData("WrongPassword", 4, ProfileTexts.TooManyWrong, 60f, false)]
    [InlineData("EmailIsYours", 0, ProfileTexts.EmailIsYours, 2f, true)]
    [InlineData("EmailIsYourAccount", 0, ProfileTexts.EmailIsYours, 2f, true)]
    [InlineData("EmailUsed", 0, ProfileTexts.EmailUsed, 2f, true)]
    [InlineData("EmailNotExist", 0, ProfileTexts.EmailNotExist, 2f, true)]
    [InlineData("EmailSet", 0, ProfileTexts.EmailSet, 2f, true)]
    [InlineData("AccountChanged", 0, ProfileTexts.AccountChanged, 2f, true)]
    [InlineData("Surprise", 0, "Surprise", 3f, false)]
    public void Each_reply_word_has_its_message_time_and_closing(string word, int wrong, string text, float seconds, bool closes)
    {
        var reply = ProfileMenuUI.Reply(word, wrong);
        Assert.Equal((text, seconds, closes), (reply.Text, reply.Seconds, reply.Closes));
    }

    [Fact]
    public void The_note_counter_counts_the_trimmed_text() => Assert.Equal("4/100", ProfileRules.NoteCounter("  سلام  "));
}
