/*
 * Holds Persian compile-time constants for connection, ban and update notices, with a button
 * caption paired to each of the last two.
 */
namespace Tasino.App.Backend;

/// <summary>The login screen's texts.</summary>
public static class LoginTexts
{
    public const string Offline = "اتصال به اینترنت قطع شده است";
    /// <summary>
    /// The \n splits the notice over two lines.
    /// </summary>
    public const string Slow = "سرعت اینترنت کم است\nلطفا از اینترنت بهتری استفاده کنید";
    public const string Ban = "به نظر می‌رسد که اکانت شما مسدود شده است. اگر به اشتباه مسدود شده‌اید، می‌توانید برای رفع انسداد با پشتیبانی در ارتباط باشید.";
    public const string BanButton = "پشتیبانی تلگرام";
    public const string Update = "نسخه جدید منتشر شد";
    public const string UpdateButton = "بروزرسانی";
}
