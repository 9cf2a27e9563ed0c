/*
 * Holds the shell's Persian wording as shared static data, with no logic or mutable counters of
 * its own. Single texts are compile-time constants, so an assembly that uses one carries its own
 * copy until it is rebuilt. Lists are static readonly arrays, built once and shared by their
 * readers. Texts with numbered placeholders are patterns that need formatting before they are
 * shown.
 */
namespace Tasino.App.Shell;

/// <summary>The shell's texts: the app's name, the home screen's bar, buttons, notices, panels and the help topics.</summary>
public static class ShellTexts
{
    public const string Title = "تاسینو";
    public const string Home = "خانه";
    public const string Leaderboards = "برترین‌ها";
    public const string Friends = "دوستان";
    public const string Rooms = "روم‌ها";
    public const string Clans = "کلن‌ها";
    public const string Solo = "بازی تکی";
    public const string Team = "بازی تیمی";
    /// <summary>
    /// UnfinishedGame quotes this caption word for word, so a change here has to be repeated there
    /// or the notice names a button that players can't find.
    /// </summary>
    public const string ReturnToMatch = "بازگشت به بازی";
    public const string Close = "بستن";
    public const string LeaveMatch = "خروج";
    /// <summary>
    /// Runs from two players upwards, so index 0 is two players and index 2 is four: count = index
    /// + 2. Reordering breaks that relation. Readonly fixes only the reference; a write to an
    /// element would reach every reader.
    /// </summary>
    public static readonly string[] PlayerCounts = ["دو نفره", "سه نفره", "چهار نفره"];

    /// <summary>
    /// The colour tags are markup inside the text, so a label that doesn't interpret them would
    /// show them literally.
    /// </summary>
    public const string UnfinishedGame =
        "شما یک بازی ناتمام دارید، برای بازگشت به بازی در صفحه خانه کلید <color=red>بازگشت به بازی</color> را بزنید";

    // notifications, panels and strips of the home screen

    public const string CoinsAdded = "{0} سکه اضافه شد";
    /// <summary>
    /// Formatting with 5 puts 5 before the words. The pattern takes one argument; a {1} added here
    /// would throw a FormatException when only one is passed.
    /// </summary>
    public const string GemsAdded = "{0} الماس اضافه شد";
    public const string ForcedUpdate = "این بروزرسانی اجباری است";
    public const string UpdateButton = "بروزرسانی";
    public const string LeaveClanFirst = "برای ورود به کلن، ابتدا باید از کلن خود خارج شوید";
    /// <summary>
    /// Reads "until the end of the season" and has no placeholder, so the remaining time must come
    /// from a separate text.
    /// </summary>
    public const string NextReset = "تا پایان فصل";
    /// <summary>
    /// Needs four numbers; fewer throw a FormatException. Each is padded to two digits but not cut:
    /// 1, 2, 3, 120 gives "01 : 02 : 03 : 120". Fractions are rounded, so 59.7 shows as 60.
    /// </summary>
    public const string CountdownFormat = "{0:00} : {1:00} : {2:00} : {3:00}";

    // the help menu

    public const string HelpOpenVideo = "دیدن ویدیوی آموزشی در مرورگر";

    /// <summary>The help menu's topics: key (as in the "HELP" setting), tab label and text, in tab order.</summary>
    public static readonly (string Key, string Tab, string Text)[] HelpTopics =
    [
        ("profile", "پروفایل", "در پروفایل، نام، تصویر و قاب خود را می‌بینید و تغییر می‌دهید. امتیاز، سطح، لیگ و جام‌های شما هم همین‌جا نشان داده می‌شود."),
        ("shop", "فروشگاه", "در فروشگاه با سکه و الماس، تاس، مهره، پس‌زمینه، قاب و اشتراک VIP می‌خرید. قیمت‌ها را سرور تعیین می‌کند."),
        ("vip", "VIP", "اشتراک VIP برای مدتی مشخص امکانات بیشتری می‌دهد، مانند دیدن پروفایل بازیکنان تازه و امتیاز بیشتر در تورنومنت."),
        ("customize", "شخصی‌سازی", "تاس، مهره و پس‌زمینه بازی را از میان چیزهایی که خریده‌اید انتخاب کنید تا در بازی‌ها نشان داده شوند."),
        ("ludo", "منچ", "در منچ با آمدن شش، یک مهره وارد بازی می‌شود. مهره‌ها را دور صفحه به خانه برسانید؛ فرود روی مهره حریف آن را به خانه اول برمی‌گرداند."),
        ("tournament", "تورنومنت", "با بردن بازی‌ها امتیاز تورنومنت می‌گیرید. برترین بازیکن هر دوره جایزه تورنومنت را می‌برد."),
        ("league", "لیگ", "بازیکنان در لیگ برتر و دسته‌های یک تا سه رقابت می‌کنند. در پایان هر فصل بهترین‌ها بالا می‌روند و ضعیف‌ترها پایین می‌آیند."),
        ("roomRegular", "قوانین روم", "در روم‌ها با احترام گفتگو کنید. توهین، تبلیغ و مزاحمت باعث اخراج و محدود شدن حساب می‌شود."),
        ("room", "روم", "روم جای گفتگو و بازی با دیگران است. می‌توانید روم بسازید، دوستان را دعوت کنید و از همان‌جا بازی منچ راه بیندازید."),
        ("clan", "کلن", "کلن گروهی از بازیکنان با چت و امتیاز مشترک است. به یک کلن بپیوندید یا کلن خودتان را بسازید."),
        ("report", "گزارش", "اگر بازیکنی قوانین را زیر پا گذاشت، از پروفایل او گزارش بدهید. گزارش‌ها را مدیران بررسی می‌کنند."),
        ("level", "سطح", "با بازی کردن امتیاز و سطح می‌گیرید. بعضی امکانات، مانند روم‌ها و کلن‌ها، از سطح مشخصی باز می‌شوند."),
        ("privacy", "حریم خصوصی", "شماره موبایل و اطلاعات حساب شما به بازیکنان دیگر نشان داده نمی‌شود و فقط برای ورود و بازیابی حساب به کار می‌رود."),
        ("support", "پشتیبانی", "برای مشکل در حساب، خرید یا بازی با پشتیبانی تماس بگیرید و شناسه کاربری خود را بنویسید."),
    ];
}
