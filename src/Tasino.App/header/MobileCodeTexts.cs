/*
 * Keeps the Persian wording of phone verification in one place, as constants and two small methods
 * that build a sentence around a number. Constants with a {0} slot have to pass through
 * string.Format before they are shown. Those that end in a newline can be joined one after another
 * into a longer text, each starting its own line.
 */
using Tasino.App.State;
namespace Tasino.App.Header;

/// <summary>The phone verification panel's texts.</summary>
public static class MobileCodeTexts
{
    public const string SendCode = "ارسال کد";
    public const string Intro = "برای تغییر پروفایل، دوستیابی و چت آزاد، باید شماره موبایل خودتون رو ثبت کنید.";
    /// <summary>
    /// A plain message with no slot, although its name ends like the templates below.
    /// </summary>
    public const string WrongFormat = "فرمت شماره موبایل اشتباه است";
    public const string WrongCodeLength = "کد اشتباه است";
    public const string Yours = "این شماره متعلق به همین اکانت است.";
    public const string Problem = "مشکلی پیش آمده است";
    /// <summary>
    /// The leading space separates the unit from the number before it, so "45" + SecondsSuffix
    /// reads as two words.
    /// </summary>
    public const string SecondsSuffix = " ثانیه";
    /// <summary>
    /// The price goes on a second line: formatted with 20, the last line reads 20💎.
    /// </summary>
    public const string ResendFormat = "ارسال مجدد کد\n{0}💎";
    public const string PaidFormat = "ارسال کد\n{0}💎";
    public const string RegisterTitle = "برای تغییر پروفایل، ورود به روم‌ها و دوستیابی، باید شماره موبایل خودتون رو ثبت کنید.\n";
    public const string CarefulLine = "لطفا در وارد کردن شماره دقت کنید و حتما شماره‌ای را ثبت کنید که به آن دسترسی دارید. هر 24 ساعت فقط یک‌بار به صورت رایگان کد ارسال می‌شود.\n";
    public const string PrivateLine = "این شماره فقط برای تایید هویت شماست و به هیچ عنوان برای دیگران قابل نمایش نیست.\n";
    /// <summary>
    /// The 24 hours are part of the wording, here and in CarefulLine, whereas LevelLineFormat takes
    /// its level as an argument; a different waiting time means editing both texts.
    /// </summary>
    public const string WaitDayLine = "برای ارسال رایگان کد، باید 24 ساعت از آخرین ارسال کد گذشته باشد.\n";
    public const string LevelLineFormat = "برای ارسال رایگان کد، باید به سطح {0} برسید.\n";
    public const string ChangeTitle = "برای تغییر اکانت، باید شماره‌ای را که در یک اکانت دیگر ثبت کرده‌اید را وارد کنید.\n";
    /// <summary>
    /// Has no closing newline, unlike ChangeTitle, so text appended after it would run on in the
    /// same line.
    /// </summary>
    public const string ChangeLineFormat = "برای هر بار پیامک {0} الماس از شما کسر می‌شود. برای تغییر اکانت به صورت رایگان می‌توانید از گزینه تغییر اکانت (با ایمیل) استفاده کنید.";
    public const string WrongNumber = "شماره موبایل اشتباه است";
    public const string MobileExist = "این شماره برای یک اکانت دیگر ثبت شده است";
    public const string NoGem = "برای ارسال مجدد کد ، الماس کافی ندارید.";
    public const string MobileNoExist = "هیچ اکانتی به این شماره متصل نیست.";
    public const string IsMobile = "شما قبلا شماره موبایل ثبت کرده‌اید";
    public const string WrongCode = "کد ارسالی اشتباه است";
    public const string WaitHoursFormat = "{0} ساعت دیگر دوباره تلاش کنید";
    public const string NumberPlaceholder = "09xxxxxxxxx";
    public const string CodePlaceholder = "کد ۶ رقمی";
    public const string Close = "×";

    public static string Sent(string number) => "کد تأیید به " + number + " ارسال شد";

    public static string Verified(string number) => "شماره " + number + " برای شما ثبت شد";
}
