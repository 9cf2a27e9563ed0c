/*
 * Supplies the fixed wording that the chat bar and the voice controls put on labels, buttons and
 * toasts. Some entries also serve as the label argument of account checks such as getAuth,
 * isLimit, isGem and isVIP. Entries with {0} or {1} are format templates, so their placeholders
 * must stay in step with the arguments callers pass.
 */
namespace Tasino.App.Ludo;

/// <summary>The Persian texts of a match's chat, its admin tools, its switches and its voice controls.</summary>
public static class ChatTexts
{
    // phrase tabs: the keys the server fills them under, shown as they are
    public const string TabGeneral = "عمومی";
    public const string TabBanter = "لاتی";
    public const string TabEmoji = "ایموجی";

    // admin tools
    public const string AdminSeat = "🎮";
    public const string BlockedSeat = "🚫";
    public const string ChatSeat = "💬";
    public const string GameAdmin = "مدیر بازی";
    public const string OnlyAdminBlocks = "فقط مدیر بازی به گزینه مسدودسازی دسترسی دارد";
    public const string DeleteMessages = "حذف پیام‌های قبلی";
    public const string OnlyAdminDeletes = "فقط مدیر اجازه حذف پیام‌های قبلی را دارد.";
    public const string BlockedOverlay = "شما توسط مدیر بازی مسدود شده‌اید و دیگر نمی‌توانید چت کنید.";
    public const string DeleteButton = "🧹 حذف پیام‌های قبلی   💎{0}";
    public const string DeleteButtonNoPrice = "🧹 حذف پیام‌های قبلی";

    // chat controls
    public const string ChatIcon = "💬";
    public const string Close = "✖";
    public const string JumpToLatest = "⬇";

    // chat bar and pictures
    public const string FreeChat = "چت آزاد";
    public const string TooLong = "پیام شما باید کمتر از ۱۰۰ کاراکتر باشد";
    /// <summary>
    /// Filled with the trimmed length, so "hi " shows 2/100. The 100 is plain text here and in
    /// TooLong, so both must change together with GameScript.ChatMaxLength.
    /// </summary>
    public const string Counter = "{0}/100";
    public const string Placeholder = "پیام خود را بنویسید...";
    public const string Send = "ارسال";
    public const string SendPicture = "ارسال عکس";
    /// <summary>
    /// ShowChatBar fills in the shop's price each time it sets the bar's visibility; without a shop
    /// entry the label reads 0.
    /// </summary>
    public const string PicturePrice = "{0} 💎";
    public const string PictureIcon = "🖼️";
    public const string GalleryError = "خطای دریافت عکس از گالری";
    public const string TryAgain = "مشکلی پیش آمده، مجدداً تلاش کنید";
    public const string UploadFailed = "آپلود ناموفق بود";
    public const string ChooserTitle = "انتخاب عکس";
    public const string ChooserEmpty = "عکسی در پوشه تصاویر پیدا نشد";
    public const string Cancel = "انصراف";

    // gifts
    public const string CoinsForMe = "شما در حال خرید <color=red>{0}</color> سکه درون بازی برای حساب خود هستید.";
    /// <summary>
    /// {0} is the coin count and {1} the receiver. CoinsForMe takes only the count, so the two
    /// templates are not interchangeable.
    /// </summary>
    public const string CoinsFor = "شما در حال خرید <color=red>{0}</color> سکه درون بازی برای <u=true>{1}</u> هستید.";
    public const string Pay = "پرداخت   💎{0}";
    public const string GiftLabel = "هدیه سکه";

    // voice
    public const string VoiceChat = "چت صوتی";
    public const string SpeakersOff = "صدای گویندگان بسته شد";
    public const string SpeakersOn = "صدای گویندگان باز شد";
    public const string NeedSpeaker = "برای استفاده از میکروفون، باید اسپیکر فعال باشد";
    /// <summary>
    /// Shown only in a room, to a player who passed the other checks but is not among the allowed
    /// speakers.
    /// </summary>
    public const string NotSpeaker = "شما جزو گویندگان نیستید.";
    public const string PermissionSettings = "به بخش Permissions (مجوزها) بروید و Microphone (میکروفن) را روشن کنید";
    public const string PermissionTitle = "مجوز میکروفن";
    public const string PermissionAllow = "اجازه دسترسی تاسینو به میکروفن";
    public const string Speaking = "🎙️ در حال صحبت...";
    public const string SpeakerIcon = "🔈";
    public const string MicrophoneIcon = "🎤";
    public const string SettingsIcon = "⚙️";
}
