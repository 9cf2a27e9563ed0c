/*
 * Collects the sample screens' wording as constants, so a text is changed in one place. Those
 * ending in Format hold {0} and must be filled before display.
 */
namespace Tasino.App.Samples;

/// <summary>The texts the sample screens show.</summary>
public static class SampleTexts
{
    public const string LevelFormat = "lvl {0}";
    public const string Deck = "دسته";
    public const string Stored = "کارت‌های ذخیره";
    public const string BuyRandomCard = "خرید کارت";
    public const string FreeGems = "الماس رایگان";
    public const string ClearCards = "پاک کردن";
    public const string Use = "استفاده";
    public const string Upgrade = "ارتقا";
    public const string Back = "بازگشت";
    public const string Searching = "در جستجوی حریف";
    public const string Gems = "الماس";
    public const string WinHeader = "پیروز شدید";
    public const string LoseHeader = "باختید";
    /// <summary>
    /// A reward of 25 reads "+25"; the sign is fixed, so the text suits gains only.
    /// </summary>
    public const string RewardFormat = "+{0}";
    public const string TimerFormat = "{0} ثانیه";
    public const string Login = "ورود";
    public const string Username = "نام کاربری";
    public const string Password = "رمز عبور";
    public const string Trophies = "جام‌ها";
}
