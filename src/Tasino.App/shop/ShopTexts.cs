/*
 * Holds the wording of the shop, wheel and ad screens, plus small helpers that pick or fill a
 * text. Several constants are fragments with a space at one or both ends, because callers join
 * them directly to a number or a name; trimming one would run the words together. Texts with {0}
 * are templates and need Format before they are shown.
 */
using System.Globalization;
using Tasino.App.State;

namespace Tasino.App.Shop;

/// <summary>The Persian texts of the shop, the wheel and the ads.</summary>
public static class ShopTexts
{
    public const string NoGemsText = "الماس کافی ندارید";
    public const string NoCoinsText = "سکه کافی ندارید";
    public const string RemoveAdsText = "همه تبلیغات بازی رو حذف کن";
    public const string CustomiseText = "مهره، تاس و پس‌زمینه بازی رو شخصی‌سازی کن";

    public const string Title = "فروشگاه";
    public static readonly string[] TabNames = ["الماس", "VIP", "سکه", "حذف تبلیغات", "شخصی‌سازی"];
    public const string NotOfferedText = "این بخش فعلاً در این نسخه خریدی ندارد";
    public const string FreeCoinsTitle = "سکه رایگان";
    /// <summary>
    /// The amount is written into the text, here and in CoinRewardText, so a change of the reward
    /// has to reach both.
    /// </summary>
    public const string FreeCoinsInfo = "5 سکه";
    public const string FreeWord = "رایگان";
    public const string WatchText = "تماشای ویدئو";
    public const string PermanentWord = "دائمی";
    /// <summary>
    /// Follows the day count directly, as in "30" plus this suffix, hence the leading space.
    /// </summary>
    public const string DaysSuffix = " روز";
    public const string CustomiseButton = "شخصی‌سازی";

    // the rewarded clips
    public const string VideoErrorText = "خطا در دریافت ویدئو";
    public const string CoinRewardText = "5 سکه دریافت کردید";
    public const string VipRewardText = "5 دقیقه VIP دریافت کردید";
    public const string WheelRewardText = "جایزه گردونه ۲ برابر خواهد شد";
    /// <summary>
    /// The position is the reward kind: 0 free coins, 1 free VIP, 2 the doubled wheel prize. A new
    /// kind goes at the end, or the existing numbers would pick the wrong hint.
    /// </summary>
    private static readonly string[] ClosedEarly =
    [
        "برای دریافت سکه رایگان، باید ویدئو را تا انتها تماشا کنید",
        "برای دریافت VIP رایگان، باید ویدئو را تا انتها تماشا کنید",
        "برای 2 برابر کردن جایزه گردونه، باید ویدئو را تا انتها تماشا کنید",
    ];

    /// <summary>The closed-early hint of reward kind <paramref name="kind"/>; empty for any other kind.</summary>
    public static string ClosedEarlyText(int kind) => kind >= 0 && kind < ClosedEarly.Length ? ClosedEarly[kind] : "";

    // the wait before the next free-coins clip
    public const string DaysLater = "{0} روز دیگر";
    public const string HoursLater = "{0} ساعت دیگر";
    public const string MinutesLater = "{0} دقیقه دیگر";
    public const string OneMinuteLater = "یک دقیقه دیگر";
    public const string AgainText = " می‌توانید دوباره تبلیغ جایزه‌ای مشاهده کنید";

    /// <summary>The wait text for <paramref name="leftMs"/> ms: days and hours rounded down, minutes up.</summary>
    public static string WaitText(double leftMs)
    {
        // Seconds are dropped, since the minute branch makes up for them by adding one.
        var (d, h, m, _) = Countdown.Split(leftMs);
        // Only the largest unit that is not zero is named: 1 day 5 hours reads 1 day, and 2 hours
        // 59 minutes reads 2 hours. 90 seconds is m = 1 and reads 2 minutes, and an exact 5
        // minutes reads 6. Below a minute, zero included, the fixed one-minute text is used.
        var lead = d >= 1 ? Format(DaysLater, d)
            : h >= 1 ? Format(HoursLater, h)
            : m >= 1 ? Format(MinutesLater, m + 1)
            : OneMinuteLater;
        return lead + AgainText;
    }

    // the full-screen ads
    public const string CloseText = "بستن";
    /// <summary>
    /// Filled by the clip countdown with seconds rounded up, so 0 appears only once the clip's
    /// length is reached.
    /// </summary>
    public const string SecondsLeft = "{0} ثانیه";
    public const string OpenLinkText = "باز کردن";
    /// <summary>
    /// Labels house pictures, and is the fallback when a network ad brings no text for its action
    /// button.
    /// </summary>
    public const string ClickText = "کلیک کنید";

    // the cosmetic shop
    public const string LudoTab = "لودو";
    public const string ProfileTab = "پروفایل";
    public const string ChosenMark = "✔ انتخاب شما";
    public const string ChooseText = "انتخاب";
    public const string NotHeld = " فاقد اشتراک ";
    public const string Public = " عمومی ";
    public const string BuyThis = "خرید این ";
    public const string BoughtAndChosen = " با موفقیت خرید و انتخاب شد";
    public const string Chosen = " انتخاب شد";
    public const string AlreadyChosen = " قبلاً انتخاب شده است";
    public const string NotYours = "شما این محصول را ندارید";
    /// <summary>
    /// Ends in a space, and the tail starts with one, leaving room for a word between the two.
    /// </summary>
    public const string ChoiceWaitLead = "باید یک دقیقه از انتخاب ";
    public const string ChoiceWaitTail = " قبلی گذشته باشد";

    // the prize wheel
    public const string WheelTitle = "گردونه شانس";
    public const string WheelPrompt = "روی گردونه کلیک کنید";
    public const string WheelWaiting = "در حال دریافت اطلاعات";
    public const string WheelAgain = "تا فعال‌سازی مجدد گردونه";
    public const string WheelPrize = "{0} سکه از گردونه دریافت کردید";
    public const string WheelError = "مشکلی پیش آمده است";
    public const string TurnText = "چرخاندن";

    /// <summary>
    /// The invariant culture keeps numbers the same whatever the device's language. Only one value
    /// is passed, so a template that uses {1} would throw.
    /// </summary>
    public static string Format(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
