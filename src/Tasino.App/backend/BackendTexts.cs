/*
 * Holds user-facing Persian wording as compile-time constants with no logic; the compiler copies
 * each value into the code that uses it, so an assembly that references this one shows a changed
 * text only after it is rebuilt.
 */
namespace Tasino.App.Backend;

/// <summary>The Persian texts of the backend screens and managers.</summary>
public static class BackendTexts
{
    // the login screen
    public const string SlowText = "سرعت اینترنت کم است\nلطفا از اینترنت بهتری استفاده کنید";
    /// <summary>
    /// Tells the user to contact support but not where; only the button label below names the
    /// channel, so keep the two in step.
    /// </summary>
    public const string BanText = "به نظر می‌رسد که اکانت شما مسدود شده است. اگر به اشتباه مسدود شده‌اید، می‌توانید برای رفع انسداد با پشتیبانی در ارتباط باشید.";
    public const string BanButtonText = "پشتیبانی تلگرام";
    public const string UpdateText = "نسخه جدید منتشر شد";
    public const string UpdateButtonText = "بروزرسانی";

    // joining and creating matches and rooms
    public const string NotAllowedText = "متأسفانه اجازه ورود ندارید";
    public const string GameJoinFailedText = "متأسفانه ورود به بازی امکانپذیر نیست";
    public const string RoomJoinFailedText = "متأسفانه ورود به روم امکانپذیر نیست";
    public const string LastGameGoneText = "ورود به بازی قبل امکانپذیر نیست، یک بازی جدید را شروع کنید";
    public const string LastRoomGoneText = "آخرین روم شما بسته شده است";
    public const string InvitedRoomGoneText = "این روم دیگر وجود ندارد";
    /// <summary>
    /// Blames a coming server update, while RoomCreateFailedText gives no cause and only asks for
    /// another try in a few minutes; the two game texts below differ the same way.
    /// </summary>
    public const string RoomServerBusyText = "در حال حاضر امکان ساخت روم وجود ندارد؛ سرور تا دقایقی دیگر بروزرسانی خواهد شد";
    public const string RoomCreateFailedText = "در حال حاضر امکان ساخت روم وجود ندارد، لطفا چند دقیقه دیگر دوباره تلاش کنید";
    public const string GameServerBusyText = "در حال حاضر امکان ساخت بازی وجود ندارد؛ سرور تا دقایقی دیگر بروزرسانی خواهد شد";
    public const string GameCreateFailedText = "در حال حاضر امکان ساخت بازی وجود ندارد، لطفا چند دقیقه دیگر دوباره تلاش کنید";
    public const string RoomBanAction = "ورود به روم";
    /// <summary>
    /// Looks the same on screen as RoomBanAction, but the trailing zero-width non-joiner makes the
    /// two strings unequal in an ordinal comparison such as ==.
    /// </summary>
    public const string RoomProfileAction = "ورود به روم\u200c";
    public const string CreateRoomAction = "ساخت روم";

    // the account
    public const string ErrorText = "خطایی رخ داده است";
}
