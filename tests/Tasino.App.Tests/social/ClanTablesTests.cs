/*
 * Checks the clan screens' pure rules against tables: ages and Persian dates, score to level,
 * founding names, markup escaping and the ranked member list. Times, zones and metadata are all
 * passed in, so the results do not depend on the machine's clock or time zone. Scores enter as
 * metadata JSON, as a group or user carries them, so those tests cover the reading of bad values
 * along with the arithmetic.
 */
using System.Globalization;
using Tasino.App.Social;
using Tasino.App.State;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Social;

public sealed class ClanTablesTests
{
    /// <summary>
    /// Units are cut, not rounded: 3 hours 59 minutes reads 3 hours. A negative age is a moment
    /// ahead of the clock; up to 9 seconds ahead still reads as now, but at 10 the caller's full
    /// date is used instead.
    /// </summary>
    public static TheoryData<double, string> Ages => new()
    {
        { 30_000, ClanTexts.Now },
        { 61_000, "1 دقیقه قبل" },
        { 3 * 3_600_000 + 59 * 60_000, "3 ساعت قبل" },
        { 25 * 3_600_000, "1 روز قبل" },
        { -5_000, ClanTexts.Now },
        { -9_000, ClanTexts.Now },
        { -10_000, "FULL" },
    };

    [Theory, MemberData(nameof(Ages))]
    public void Relative_time_reads_the_largest_whole_unit(double ageMs, string expected) =>
        Assert.Equal(expected, ClanTimes.Relative(ageMs, "FULL"));

    [Fact]
    public void Full_date_is_built_from_the_persian_calendar()
    {
        // A zone made here with a fixed offset of 210 minutes has no daylight saving and needs no
        // zone data from the system.
        var tehran = TimeZoneInfo.CreateCustomTimeZone("plus-3-30", TimeSpan.FromMinutes(210), "plus-3-30", "plus-3-30");
        // Noon UTC becomes 15:30 in that zone on the first day of 1403. The text puts seconds
        // first, so it begins with 00 : 30 : 15.
        Assert.Equal("00 : 30 : 15   1 / 1 / 1403", ClanTimes.FullDate(new DateTimeOffset(2024, 3, 20, 12, 0, 0, TimeSpan.Zero), tehran));
    }

    // the last day of each month of 1403 (a leap year: Esfand has 30 days)
    public static TheoryData<int, int> MonthEnds => new() { { 1, 31 }, { 2, 31 }, { 6, 31 }, { 7, 30 }, { 11, 30 }, { 12, 30 } };

    [Theory, MemberData(nameof(MonthEnds))]
    public void Each_months_last_day_reads_right(int month, int lastDay)
    {
        // Hour 10, minute 5 and second 7 all differ, so a swapped field would show. The expected
        // text pads the time to two digits but leaves day and month unpadded.
        var day = new PersianCalendar().ToDateTime(1403, month, lastDay, 10, 5, 7, 0);
        var moment = new DateTimeOffset(day, TimeSpan.Zero);
        Assert.Equal($"07 : 05 : 10   {lastDay} / {month} / 1403", ClanTimes.FullDate(moment, TimeZoneInfo.Utc));
        Assert.Equal($"{lastDay} / {month} / 1403", ClanTimes.Day(moment, TimeZoneInfo.Utc));
    }

    /// <summary>
    /// Level n is 100 * n points wide: level 2 starts at 100, and 101 fills 1/200 of it. Level 1000
    /// starts at 49,950,000 and is full at 50,050,000; beyond that both level and bar stay put. A
    /// number in a string counts, unreadable text counts as 0.
    /// </summary>
    public static TheoryData<string, int, float> Scores => new()
    {
        { "{}", 1, 0f },
        { """{"S": 99}""", 1, 0.99f },
        { """{"S": 100}""", 2, 0f },
        { """{"S": "101"}""", 2, 1 / 200f },
        { """{"S": "x"}""", 1, 0f },
        { """{"S": 50050000}""", 1000, 1f },
        { """{"S": 60000000}""", 1000, 1f },
    };

    [Theory, MemberData(nameof(Scores))]
    public void Score_gives_level_and_bar(string metadata, int level, float bar)
    {
        var storage = new GameStorage();
        var score = ClanInfo.Of(new ApiGroup { Metadata = metadata }).Score;
        Assert.Equal(level, storage.getLevel(score));
        Assert.Equal(bar, storage.getLevelProgress(score), 3);
    }

    /// <summary>
    /// Null means the name is accepted. Length is counted after trimming and must be 5 to 15, so
    /// four letters with spaces around them still fail. The app name check depends on case: the
    /// all-capitals form passes.
    /// </summary>
    [Theory]
    [InlineData("abcd", ClanTexts.NameLength)]
    [InlineData("  abcd  ", ClanTexts.NameLength)]
    [InlineData("abcde", null)]
    [InlineData("abcdefghijklmno", null)]
    [InlineData("abcdefghijklmnop", ClanTexts.NameLength)]
    [InlineData("myTasino", ClanTexts.NameHasAppName)]
    [InlineData("TASINO", null)]
    public void Founding_names(string name, string? refusal) => Assert.Equal(refusal, ClanRules.CheckFounding(name, ""));

    [Fact]
    public void Names_inside_markup_are_escaped() =>
        Assert.DoesNotContain("<color", Tasino.Engine.Text.RichText.Escape("<color=red>x"), StringComparison.Ordinal);

    // metadata of four members in page order: equal scores keep that order, a missing or unreadable one counts 0
    private static readonly string[] Page = ["""{"S":5,"CS":10}""", """{"S":9}""", """{"S":7,"CS":10}""", """{"CS":"x","S":9}"""];

    [Theory]
    [InlineData(ClanScoreKind.Clan, "m0:10 m2:10 m1:0 m3:0")]
    [InlineData(ClanScoreKind.All, "m1:9 m3:9 m2:7 m0:5")]
    public void Score_list_ranks_highest_first_and_keeps_the_page_order_of_ties(ClanScoreKind kind, string expected)
    {
        // Ids follow the position in the page, so the expected strings show directly how tied
        // members are ordered.
        var members = Page.Select((m, i) => new GroupUser { User = new ApiUser { Id = "m" + i, Username = "m" + i, Metadata = m }, State = 2 });
        var rows = ClanModel.Ranked(members, kind);
        Assert.Equal(expected, string.Join(" ", rows.Select(r => r.Player.ID + ":" + r.Value)));
        // Ranks run on without gaps or sharing: the two members tied at 10 get 1 and 2.
        Assert.Equal([1, 2, 3, 4], rows.Select(r => r.Rank));
    }
}
