/*
 * Exercises the checks in GameStorage that decide whether a player may do something, and what they
 * show when the answer is no. A test sets fields on the storage, calls one guard, then compares
 * the returned value, the toasts recorded by the fixture's Notify and the screens recorded by its
 * Screens. The sense of the result differs: isCoin, isGem, isVIP, getAuth and isProfile return
 * true to allow, while isLimit and isLevelLimit return true to refuse. Bans are measured against
 * the fixture's server clock, so a test can let one run out by advancing it.
 */
using Tasino.App.State;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.State;

public class GuardTests
{
    /// <summary>
    /// Durations in milliseconds, the unit of ServerMs and of the ban end times.
    /// </summary>
    private const double Hour = 3_600_000, Minute = 60_000, Day = 86_400_000;

    private readonly StateFixture _f = new();

    private GameStorage S => _f.Storage;

    private Toast SingleToast() => Assert.Single(_f.Notify.Toasts);

    /// <summary>
    /// Having exactly the price is enough. A refusal names the action from x, and an empty x gives
    /// the general wording, but a null x refuses silently: no toast and no shop, even with border
    /// true. The shop opens only in rows with border true and pa 0.
    /// </summary>
    [Theory]
    // coins, price, x, border, PA, allowed, toast, shop
    [InlineData(50, 50, "ساخت روم", true, 0, true, null, null)]
    [InlineData(49, 50, "ساخت روم", true, 0, false, "برای ساخت روم، سکه کافی ندارید.", "shop 2")]
    [InlineData(49, 50, "ساخت روم", false, 0, false, "برای ساخت روم، سکه کافی ندارید.", null)]
    [InlineData(49, 50, "ساخت روم", true, 1, false, "برای ساخت روم، سکه کافی ندارید.", null)]
    [InlineData(49, 50, "", true, 0, false, "برای این کار، سکه کافی ندارید.", "shop 2")]
    [InlineData(49, 50, null, true, 0, false, null, null)]
    public void isCoin(long coins, int price, string? x, bool border, long pa, bool allowed, string? toast, string? shop)
    {
        S.myCoin = coins;
        S.PA = pa;

        Assert.Equal(allowed, S.isCoin(price, x, border));
        Assert.Equal(toast is null ? [] : [new Toast(toast, 3, NotifyColor.White, false)], _f.Notify.Toasts);
        Assert.Equal(shop is null ? [] : [shop], _f.Screens.Opened);
    }

    [Fact]
    public void The_guards_open_the_shop_four_times_a_run_and_keep_showing_the_toast()
    {
        S.myCoin = 49;
        // Five refusals give five toasts but four shop openings, since openMarketNum stops at 4.
        // The cap limits the shop and not the message.
        for (var i = 0; i < 5; i++)
            Assert.False(S.isCoin(50, "ساخت روم", true));

        Assert.Equal(5, _f.Notify.Toasts.Count);
        Assert.Equal(4, _f.Screens.Opened.Count);
        Assert.Equal(4, S.openMarketNum);
    }

    [Theory]
    [InlineData(10, 10, "x", true, null, null)]
    [InlineData(9, 10, "خرید", true, "برای خرید، الماس کافی ندارید.", "shop 0")]
    [InlineData(9, 10, null, true, null, null)]
    public void isGem(long gems, int price, string? x, bool border, string? toast, string? shop)
    {
        S.myGem = gems;
        // The toast alone cannot tell the expected answer: in the row with a null phrase there is
        // no toast, yet 9 gems against a price of 10 must still be refused.
        Assert.Equal(toast is null && gems >= price, S.isGem(price, x, border));
        Assert.Equal(toast is null ? [] : [toast], _f.Notify.Toasts.Select(t => t.Text));
        Assert.Equal(shop is null ? [] : [shop], _f.Screens.Opened);
    }

    /// <summary>
    /// Follows the coin guard's pattern: an empty phrase gives the general wording, border false
    /// keeps the shop shut, and a null phrase refuses without showing anything.
    /// </summary>
    [Theory]
    [InlineData(true, "x", true, true, null, null)]
    [InlineData(false, "چت صوتی", true, false, "برای چت صوتی، نیاز به اشتراک VIP دارید.", "shop 1")]
    [InlineData(false, "", false, false, "برای این کار، نیاز به اشتراک VIP دارید.", null)]
    [InlineData(false, null, true, false, null, null)]
    public void isVIP(bool vip, string? x, bool border, bool allowed, string? toast, string? shop)
    {
        S.VIP = vip;
        Assert.Equal(allowed, S.isVIP(x, border));
        Assert.Equal(toast is null ? [] : [toast], _f.Notify.Toasts.Select(t => t.Text));
        Assert.Equal(shop is null ? [] : [shop], _f.Screens.Opened);
    }

    /// <summary>
    /// Unlike the coin, gem and VIP guards, a null phrase here still shows the general toast and
    /// opens the profile editor.
    /// </summary>
    [Theory]
    [InlineData(true, "x", true, null)]
    [InlineData(false, "ثبت قرار", false, "برای ثبت قرار، باید شماره موبایل خودتون رو ثبت کنید.")]
    [InlineData(false, null, false, "برای این کار، باید شماره موبایل خودتون رو ثبت کنید.")]
    public void getAuth(bool mobile, string? x, bool allowed, string? toast)
    {
        S.isMobile = mobile;
        Assert.Equal(allowed, S.getAuth(x));
        Assert.Equal(toast is null ? [] : [new Toast(toast, 3, NotifyColor.White, false)], _f.Notify.Toasts);
        Assert.Equal(toast is null ? [] : ["editProfile"], _f.Screens.Opened);
    }

    /// <summary>
    /// The later of the "all" ban and the kind's own ban counts: 2 days for "all" beats 1 minute
    /// for "room". The toast names the largest whole unit, rounded down, so 3 h 20 min reads 3
    /// hours and 59 min 30 s reads 59 minutes. With only 500 ms left the player is already let
    /// through. Null and empty phrases both give the general wording. The double space before the
    /// number is part of the expected text.
    /// </summary>
    public static TheoryData<string, double, double?, string?, bool, string?> Limits => new()
    {
        // kind, "all" ends in, kind ends in (null: no key), phrase, banned, toast
        { "chat", 0, 3 * Hour + 20 * Minute, "چت آزاد", true, "شما تا  3 ساعت دیگر مسدود هستید و امکان چت آزاد ندارید." },
        { "chat", 0, 500, "چت آزاد", false, null },
        { "chat", 59 * Minute + 30_000, null, "چت آزاد", true, "شما تا  59 دقیقه دیگر مسدود هستید و امکان چت آزاد ندارید." },
        { "chat", Hour, null, "چت آزاد", true, "شما تا  1 ساعت دیگر مسدود هستید و امکان چت آزاد ندارید." },
        { "room", 0, Day + 5 * Hour, "", true, "شما تا  1 روز دیگر مسدود هستید و امکان این کار را ندارید." },
        { "room", 2 * Day, Minute, null, true, "شما تا  2 روز دیگر مسدود هستید و امکان این کار را ندارید." },
        { "report", 0, 45_000, "ارسال گزارش", true, "شما تا  45 ثانیه دیگر مسدود هستید و امکان ارسال گزارش ندارید." },
        { "clan", 0, -Minute, "ساخت کلن جدید", false, null },
        { "friend", 0, null, "x", false, null },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void isLimit(string kind, double allEndsIn, double? kindEndsIn, string? phrase, bool banned, string? toast)
    {
        var now = _f.Clock.ServerMs;
        // The "all" key is present in every row, with 0 standing for no ban. The kind's key is
        // added only when the row gives a time, which covers the case of a missing key.
        S.userData = new UserData { limit = { ["all"] = allEndsIn > 0 ? now + allEndsIn : 0 } };
        if (kindEndsIn is { } left)
            S.userData.limit[kind] = now + left;

        Assert.Equal(banned, S.isLimit(kind, phrase));
        Assert.Equal(toast is null ? [] : [new Toast(toast, 4, NotifyColor.White, false)], _f.Notify.Toasts);
    }

    [Fact]
    public void isLimit_without_a_user_record_or_a_limit_map_allows()
    {
        Assert.False(S.isLimit("chat", "x"));
        // A limit that is not a map has to read as no bans, not raise.
        S.userData = UserData.FromJson("""{"limit": "oops"}""");
        Assert.False(S.isLimit("chat", "x"));
        Assert.Empty(_f.Notify.Toasts);
    }

    [Fact]
    public void A_ban_ends_with_the_server_clock()
    {
        // Ten seconds of ban minus 9.5 leaves 500 ms, which is under a whole second and so counts
        // as over.
        S.userData = new UserData { limit = { ["chat"] = _f.Clock.ServerMs + 10_000 } };
        Assert.True(S.isLimit("chat", "x"));
        _f.Clock.Advance(9.5);
        Assert.False(S.isLimit("chat", "x"));
    }

    /// <summary>
    /// The feature number indexes the list of required levels, and a level below the entry is
    /// refused. With feature 1 and [1,5,...], level 4 is refused and told 5. The list may also
    /// arrive as a string holding the array. A missing key, text that is not JSON or an unreadable
    /// item leads back to the built-in levels, where features 6 and 7 need 3. An index outside the
    /// list, such as 9 or -1, allows.
    /// </summary>
    [Theory]
    // feature, remote settings, level, refused, toast
    [InlineData(6, null, 2, true, "برای ساخت کلن، باید به سطح 3 برسید.")]
    [InlineData(6, null, 3, false, null)]
    [InlineData(0, null, 1, false, null)]
    [InlineData(6, """{"LIMIT":[1,1,1,1,1,1,1,1]}""", 2, false, null)]
    [InlineData(1, """{"LIMIT":[1,5,1,1,1,1,1,1]}""", 4, true, "برای ورود به روم، باید به سطح 5 برسید.")]
    [InlineData(1, """{"LIMIT":"[1,5,1,1,1,1,1,1]"}""", 4, true, "برای ورود به روم، باید به سطح 5 برسید.")]
    [InlineData(7, """{"LIMIT":[1,1,"x"]}""", 2, true, "برای ورود به کلن، باید به سطح 3 برسید.")]
    [InlineData(6, """{"other":1}""", 2, true, "برای ساخت کلن، باید به سطح 3 برسید.")]
    [InlineData(6, "not json", 2, true, "برای ساخت کلن، باید به سطح 3 برسید.")]
    [InlineData(8, """{"LIMIT":[1,1,1,1,1,1,1,1,9]}""", 2, true, "برای این کار، باید به سطح 9 برسید.")]
    [InlineData(9, null, 1, false, null)]
    [InlineData(-1, null, 1, false, null)]
    public void isLevelLimit(int feature, string? remote, int level, bool refused, string? toast)
    {
        if (remote is not null)
            S.systemDataDic["messages"] = remote;
        S.myLevel = level;

        Assert.Equal(refused, S.isLevelLimit(feature));
        Assert.Equal(toast is null ? [] : [new Toast(toast, 4, NotifyColor.White, false)], _f.Notify.Toasts);
        Assert.Equal(refused ? ["help 11 1"] : [], _f.Screens.Opened);
    }

    [Fact]
    public void isLevelLimit_keeps_the_gates_it_read()
    {
        // Called for its side effect: the guard stores the list it used in levelLimit. The next
        // call reads the remote settings again and replaces the whole list, even with a shorter
        // one.
        S.isLevelLimit(0);
        Assert.Equal([1, 1, 1, 1, 1, 1, 3, 3], S.levelLimit);
        S.systemDataDic["messages"] = """{"LIMIT":[2,2]}""";
        S.isLevelLimit(0);
        Assert.Equal([2, 2], S.levelLimit);
    }

    /// <summary>
    /// A non-zero default avatar counts as a photo. A name of the form "user 12" counts as missing,
    /// just like an empty one. The missing lines keep a fixed order: mobile, photo, name.
    /// </summary>
    [Theory]
    // mobile, avatar, default avatar, name, allowed, missing lines
    [InlineData(true, "a.jpg", 0, "سارا", true, "")]
    [InlineData(true, "", 3, "سارا", true, "")]
    [InlineData(true, "a.jpg", 0, "کاربر ۱۲", false, "* نام\n")]
    [InlineData(false, "", 0, "", false, "* شماره موبایل\n* عکس\n* نام\n")]
    [InlineData(false, "a.jpg", 0, "سارا", false, "* شماره موبایل\n")]
    [InlineData(true, "", 0, "سارا", false, "* عکس\n")]
    public void isProfile(bool mobile, string avatar, int defaultAvatar, string name, bool allowed, string missing)
    {
        S.isMobile = mobile;
        S.myDefaultAvatar = defaultAvatar;
        S.myPlayerInfo = new PlayerInfo("u1", "5550001111", name, avatar, "{}", 0, 0, "fa", "", "");

        Assert.Equal(allowed, S.isProfile("ساخت روم"));
        if (allowed)
        {
            Assert.Empty(_f.Screens.Opened);
            return;
        }
        // Two screens open, in this order: the message listing what is missing, then the profile
        // editor.
        Assert.Equal(2, _f.Screens.Opened.Count);
        var message = _f.Screens.Opened[0];
        Assert.StartsWith("message برای ساخت روم باید این موارد را در پروفایل خود کامل کنید:\n" + missing + "\n<u=true>توجه:</u>\n", message);
        Assert.EndsWith("- امتیاز و سطح خود را با انجام بازی افزایش دهید.", message);
        Assert.Equal("editProfile", _f.Screens.Opened[1]);
    }

    [Fact]
    public void An_admin_passes_isProfile_regardless()
    {
        // This player has no avatar and only the generic name, so an ordinary user would be
        // refused; the user name in AdminUserNames is what lets the check pass.
        var f = new StateFixture(AppSettings.Defaults with { AdminUserNames = ["5550001111"] });
        f.Storage.myPlayerInfo = new PlayerInfo("u1", "5550001111", "کاربر", "", "", 0, 0, "", "", "");

        Assert.True(f.Storage.Admin());
        Assert.True(f.Storage.isProfile("x"));
        Assert.Empty(f.Screens.Opened);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("5550001111", true)]
    [InlineData("5550001112", false)]
    public void Admin(string? userName, bool admin)
    {
        // The empty entry in the list must not turn a player with an empty user name into an
        // admin. In the null row no player info is set, and the answer must be false as well.
        var f = new StateFixture(AppSettings.Defaults with { AdminUserNames = ["5550001111", ""] });
        if (userName is not null)
            f.Storage.myPlayerInfo = new PlayerInfo("u1", userName, "", "", "", 0, 0, "", "", "");
        Assert.Equal(admin, f.Storage.Admin());
    }

    [Fact]
    public void Guards_never_raise_when_the_overlay_fails()
    {
        // Each guard below has something to show, and showing it throws. False means refused for
        // the first four but allowed for isLimit and isLevelLimit, so when their toast fails the
        // player gets through despite the ban or the low level.
        _f.Notify.Throws = true;
        S.userData = new UserData { limit = { ["chat"] = _f.Clock.ServerMs + Hour } };
        S.myLevel = 1;

        Assert.False(S.getAuth("x"));
        Assert.False(S.isCoin(10, "x", true));
        Assert.False(S.isGem(10, "x", true));
        Assert.False(S.isVIP("x", true));
        Assert.False(S.isLimit("chat", "x"));
        Assert.False(S.isLevelLimit(6));
    }

    [Fact]
    public void Cached_users_answer_their_name_and_avatar()
    {
        // Only users held in allPlayerInfo are answered. An unknown id gives null, not an
        // exception or an empty string.
        S.allPlayerInfo["u2"] = new PlayerInfo("u2", "n", "نام", "pic", "", 0, 0, "", "", "");
        Assert.Equal(("نام", "pic"), (S.getGroupUserDisplayName("u2"), S.getGroupUserAvatarURL("u2")));
        Assert.Null(S.getGroupUserDisplayName("u3"));
        Assert.Null(S.getGroupUserAvatarURL("u3"));
    }
}
