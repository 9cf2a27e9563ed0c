/*
 * Runs the shop's pure rules against fixed inputs, with no window, server or clock: the tests that
 * depend on time pass the moment or the remaining milliseconds in as an argument. Most tests make
 * one call and compare the whole result. The cosmetic list test builds its own store data and user
 * JSON for each row, so no state passes from one test to another. The wheel tests belong together:
 * one fixes the stop angle as numbers, the other feeds such angles back through the pointer
 * lookup.
 */
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Ads;

namespace Tasino.App.Tests.Shop;

/// <summary>The shop's rules as tables: wait texts, names, the list order, the wheel's stops, countdowns, frames and clips.</summary>
public sealed class ShopTablesTests
{
    /// <summary>
    /// Only minutes round up: 90,000 ms is one and a half minutes and reads 2, while 25 hours reads
    /// 1 day and 2 hours 5 minutes reads 2 hours. One minute or less is written as a word instead
    /// of a digit.
    /// </summary>
    [Theory]
    [InlineData(90_000, "2 دقیقه دیگر")]
    [InlineData(30_000, "یک دقیقه دیگر")]
    [InlineData(25 * 3_600_000.0, "1 روز دیگر")]
    [InlineData(2 * 3_600_000.0 + 300_000, "2 ساعت دیگر")]
    [InlineData(59_999, "یک دقیقه دیگر")]
    public void The_free_coins_wait_rounds_minutes_up_and_puts_a_space_before_the_rest(double leftMs, string lead) =>
        Assert.Equal(lead + " می‌توانید دوباره تبلیغ جایزه‌ای مشاهده کنید", ShopTexts.WaitText(leftMs));

    /// <summary>
    /// With tn 0 the result is the item's own name, with tn 1 the word for its kind. Each kind
    /// numbers its items separately, so frame 3 and die 11 share a name, and 20 names a piece but
    /// no die. An unknown main and type pair or an unnamed number gives an empty string, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("profile", "frame", 3, 0, "زمرد")]
    [InlineData("ludo", "dice", 11, 0, "زمرد")]
    [InlineData("profile", "frame", 7, 0, "پاییز")]
    [InlineData("ludo", "back", 1, 0, "پاییز")]
    [InlineData("ludo", "dice", 20, 1, "تاس")]
    [InlineData("ludo", "dice", 20, 0, "")]
    [InlineData("ludo", "nut", 20, 0, "یاکوزا")]
    [InlineData("ludo", "nut", 0, 2, "")]
    [InlineData("profile", "dice", 0, 0, "")]
    [InlineData("other", "frame", 0, 1, "")]
    public void Names_and_kind_words(string main, string type, int num, int tn, string expected) =>
        Assert.Equal(expected, AssetMarketMenuUI.getName(main, type, num, tn));

    /// <summary>
    /// Eight sectors of 45 degrees make the angle turns * 360 + index * 45 - 22.5, the last term
    /// being half a sector. Index 7 with 4 turns gives 1440 + 315 - 22.5 = 1732.5.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1057.5f)]
    [InlineData(7, 4, 1732.5f)]
    public void The_wheel_stops_where_its_sector_is_and_lingers_for_two_seconds_a_turn(int index, int turns, float angle) =>
        Assert.Equal(angle, SpinningWheel.Stop(index, turns), 3);

    [Fact]
    public void At_each_stop_angle_the_pointer_is_over_the_sector_the_server_named()
    {
        // Every sector is tried with a low and a high turn count, because whole turns must not
        // change which sector ends up under the pointer. If Stop and UnderPointer disagreed, the
        // wheel would show another prize than the index it was given.
        for (var i = 0; i < WheelArt.Sectors; i++)
            foreach (var turns in new[] { SpinningWheel.MinRotations, SpinningWheel.MaxRotations - 1 })
                Assert.Equal(i, WheelArt.UnderPointer(SpinningWheel.Stop(i, turns)));
        // The easing must start at exactly 0 and end at exactly 1, or a spin scaled by it would
        // jump at the start or miss its stop angle.
        Assert.Equal((0f, 1f), (SpinningWheel.Ease(0), SpinningWheel.Ease(1)));
    }

    [Fact]
    public void Countdowns_put_seconds_first_except_the_held_item_which_has_no_leading_zeros()
    {
        // 90,061,000 ms is one day, one hour, one minute and one second, so each of the four
        // fields reads 1 and only the padding differs between the two texts.
        Assert.Equal("01 : 01 : 01 : 01\n" + ShopTexts.WheelAgain, SpinningWheel.CountdownText(90_061_000));
        Assert.Equal("1 : 1 : 1 : 1", ShopItem.HeldText(90_061_000));
        // Five seconds alone shows the field order: the 5 comes first, and the empty larger units
        // stay as plain zeros.
        Assert.Equal("5 : 0 : 0 : 0", ShopItem.HeldText(5_000));
    }

    /// <summary>
    /// Each row holds the user JSON, prices to add, the current time, the expected item numbers and
    /// whether each is held. Holdings map an item number to its expiry, compared with the current
    /// time.
    /// </summary>
    public static TheoryData<string, string, double, int[], bool[]> Lists => new()
    {
        // nothing held: 0 first, chosen, then by price
        { "{}", "{}", 0, [0, 2, 1, 3], [true, false, false, false] },
        // a chosen holding that expired counts as choice 0 and is listed among the rest
        { """{"setting":{"ludo":{"dice":"1"}},"ludo":{"dice":{"1":500}}}""", "{}", 1000, [0, 2, 1, 3], [true, false, false, false] },
        // the choice first, another unexpired holding next, then the rest
        { """{"setting":{"ludo":{"dice":"3"}},"ludo":{"dice":{"3":5000,"1":5000}}}""", "{}", 1000, [3, 1, 2, 0], [true, true, false, true] },
        // a choice the price table does not list is still first, at price 0
        { """{"setting":{"ludo":{"dice":"9"}},"ludo":{"dice":{"9":5000}}}""", "{}", 1000, [9, 2, 1, 3, 0], [true, false, false, false, true] },
        // a table that lists 0 while another is chosen: a not-held 0 and a held 0
        { """{"setting":{"ludo":{"dice":"1"}},"ludo":{"dice":{"1":5000}}}""", """{"0":0}""", 1000, [1, 0, 2, 3, 0], [true, false, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_cosmetic_list_reads_choice_held_then_cheapest(string user, string extraPrices, double now, int[] order, bool[] held)
    {
        // Items 1 and 3 cost the same on purpose, so the rows also fix the order of equal prices:
        // 1 comes before 3.
        var prices = new Dictionary<string, int> { ["1"] = 300, ["2"] = 100, ["3"] = 300 };
        // Extra prices are merged into the table before the list is built. Only the last row uses
        // this, and its 0 then appears twice: once from the table as not held, once as the held
        // entry at the end.
        foreach (var (k, v) in JsonRead.ParseObject(extraPrices)!)
            prices[k] = (int)v!;
        var store = new StoreData { ludo = new() { ["dice"] = prices } };
        var list = AssetList.Build(store, UserData.FromJson(user), "ludo", "dice", now);
        Assert.Equal(order, list.Select(e => e.Num));
        Assert.Equal(held, list.Select(e => e.IsMine));
        // The first entry must be the chosen one in every row, also when the choice fell back to
        // 0.
        Assert.True(list[0].IsSet);
        if (order[0] == 9)
            Assert.Equal(0, list[0].Price);
    }

    /// <summary>
    /// PF is a pair of frame number, as a string, and expiry. At 1000 an expiry of 5000 shows frame
    /// 4 and one of 500 shows none. A value of another shape or empty metadata gives 0 too, without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("""{"PF":["4",5000]}""", 1000, 4)]
    [InlineData("""{"PF":["4",500]}""", 1000, 0)]
    [InlineData("""{"PF":"x"}""", 1000, 0)]
    [InlineData("", 1000, 0)]
    public void The_frame_shown_is_the_unexpired_one(string metadata, double now, int frame) =>
        Assert.Equal(frame, ProfileFrames.Of(metadata, now));

    [Fact]
    public void Each_look_differs_from_its_kinds_others_and_every_name_has_one()
    {
        // Comparing the number of distinct looks with the number of names catches a repeated look
        // as well as a name added without one.
        Assert.Equal(AssetNames.Count("profile", "frame"), AssetLooks.Frames.Distinct().Count());
        Assert.Equal(AssetNames.Count("ludo", "dice"), AssetLooks.Dice.Distinct().Count());
        Assert.Equal(AssetNames.Count("ludo", "back"), AssetLooks.Backs.Distinct().Count());
        // Pieces are compared by eyes, mouth and extra alone, so two that differ only in something
        // else count as the same look and fail here.
        Assert.Equal(AssetNames.Count("ludo", "nut"), AssetLooks.Pieces.Select(p => (p.Eyes, p.Mouth, p.Extra)).Distinct().Count());
        // themed on the name: the emerald die and frame are faceted green, the oak die grained
        Assert.Equal(LookPattern.Facets, AssetLooks.DiceOf(11).Pattern);
        Assert.Equal(LookPattern.Facets, AssetLooks.FrameOf(3).Pattern);
        Assert.Equal(LookPattern.Grain, AssetLooks.DiceOf(14).Pattern);
        Assert.Equal(LookPattern.Inlay, AssetLooks.FrameOf(10).Pattern);
    }

    [Fact]
    public void A_clip_file_gives_its_frames_relative_to_its_address_and_the_frame_at_a_moment()
    {
        var frames = AdClipPlayer.Parse("""{"frames":[{"picture":"a.png","ms":2000},{"picture":"https://x.test/b.png","ms":1000}]}""", new Uri("http://game.localhost:7350/files/clip.json"));
        Assert.Equal([new AdClipFrame("http://game.localhost:7350/files/a.png", 2000), new AdClipFrame("https://x.test/b.png", 1000)], frames);
        // Durations add up: the first frame covers 0 to 1999 ms and the second starts at 2000. At
        // 9000, past the 3000 ms total, the last frame stays.
        Assert.Equal([0, 0, 1, 1], new[] { 0.0, 1999, 2000, 9000 }.Select(ms => AdClipPlayer.FrameAt(frames, ms)));
        // A frame lasting 0 ms is left out, so a clip made only of such frames is empty.
        Assert.Empty(AdClipPlayer.Parse("""{"frames":[{"picture":"a.png","ms":0}]}""", new Uri("http://x.test/c.json")));
        Assert.False(AdClipPlayer.IsClip("https://x.test/video.mp4"));
    }

    [Fact]
    public void An_html_ads_web_view_sits_by_the_margins_of_its_panel_and_shows_its_text()
    {
        // The panel is x, y, width and height, and the margins are what remains around it: 1080 -
        // 40 - 980 = 60 at the right and 1920 - 200 - 1420 = 300 for the second value. Below, a
        // left edge of 2.5 becomes 2.
        Assert.Equal((40, 300, 60, 200), WebViewAD.Margins(new RectF(40, 200, 980, 1420), new RectF(0, 0, 1080, 1920)));
        Assert.Equal((2, 0, 0, 0), WebViewAD.Margins(new RectF(2.5f, 0, 1077.5f, 1920), new RectF(0, 0, 1080, 1920)));
        // Style and script elements go with their contents, other tags go but keep their text, and
        // the entity is decoded.
        Assert.Equal("تخفیف ویژه & بیشتر", WebViewAD.PlainText("<html><style>p{}</style><b>تخفیف ویژه</b> &amp; <i>بیشتر</i><script>x()</script></html>"));
    }
}
