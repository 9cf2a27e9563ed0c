/*
 * Supplies the fixed wording for reporting a profile, a chat or a voice chat, as plain constants
 * plus one lookup. The sentences hold numbered placeholders and bold tags, so a caller formats
 * them before display; sendReport on the profile card hands ProfileLine to Report.Sentence
 * together with the player's name. Caution picks the warning from the report's type.
 */
namespace Tasino.App.Profile;

/// <summary>The Persian texts of the report dialog and of the lines that open it.</summary>
public static class ReportTexts
{
    public const string Send = "ارسال گزارش";
    public const string Close = "انصراف";
    public const string Sent = "گزارش با موفقیت ارسال شد";
    public const string NotSent = "گزارش ارسال نشد، لطفاً دوباره تلاش کنید";
    public const string TooSoon = "هر دو دقیقه فقط یک گزارش می‌توانید ارسال کنید";
    public const string AlreadyReported = "این مورد را در این ماه گزارش کرده‌اید";
    public const string EmptyProfile = "این پروفایل محتوایی برای گزارش ندارد";
    public const string BanAction = "ارسال گزارش";

    /// <summary>
    /// {0} takes what is being reported, for which ChatText and ChatPicture are worded, and {1} the
    /// name in bold; swapping the two would put the bold on the wrong word.
    /// </summary>
    public const string ChatLine = "شما در حال گزارش {0} <b=true>{1}</b> هستید.";
    public const string ProfileLine = "شما در حال گزارش پروفایل <b=true>{0}</b> هستید.";
    public const string VoiceLine = "شما در حال گزارش چت صوتی <b=true>{0}</b> هستید.";
    public const string ChatText = "چت";
    public const string ChatPicture = "عکس ارسالی";
    /// <summary>
    /// The leading line break lets this note be appended straight after one of the sentences above.
    /// </summary>
    public const string FriendNote = "\n<b=true>{0}</b> دوست شماست، در صورتی که او را گزارش کنید از دوستان شما حذف خواهد شد.";

    /// <summary>
    /// The match is exact and case-sensitive: "profile" gets its own warning, while null, "Profile"
    /// or an unlisted type falls to the general one and does not throw.
    /// </summary>
    public static string Caution(string? type) => type switch
    {
        "profile" => "لطفاً فقط در مواردی پروفایل را گزارش کنید که نام، عکس یا توضیحات کاربر نامناسب است؛ اگر قصد گزارش چت کاربر را دارید، بر روی همان چت کلیک کنید و دکمه گزارش را بزنید. در صورت گزارش اشتباه، اکانت شما محدود می‌شود.",
        "chat" => "لطفاً دقت کنید، موردی که گزارش می‌کنید باید حاوی محتوای نامناسب باشد. در صورت گزارش اشتباه، اکانت شما محدود می‌شود.",
        "room" => "لطفاً فقط در مواردی روم را گزارش کنید که مدیر روم اقدام به انتشار محتوای نامناسب کرده است؛ اگر قصد گزارش چت کاربری را دارید، بر روی همان چت کلیک کنید و دکمه گزارش را بزنید. در صورت گزارش اشتباه، اکانت شما محدود می‌شود.",
        "clan" => "لطفاً فقط در مواردی کلن را گزارش کنید که مدیر کلن اقدام به انتشار محتوای نامناسب کرده است؛ اگر قصد گزارش چت کاربر را دارید، بر روی همان چت کلیک کنید و دکمه گزارش را بزنید. در صورت گزارش اشتباه، اکانت شما محدود می‌شود.",
        _ => "اگر قصد گزارش چت کاربر را دارید، بر روی همان چت کلیک کنید و دکمه گزارش را بزنید. در صورت گزارش اشتباه، اکانت شما محدود می‌شود.",
    };
}
