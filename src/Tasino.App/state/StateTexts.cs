namespace Tasino.App.State;

/// <summary>The Persian texts of the overlay and of the guards.</summary>
public static class StateTexts
{
    // the overlay
    public const string NoInternetMessage = "اتصال به اینترنت قطع شده است";
    public const string RetryText = "تلاش دوباره";

    // the guards: {0} is what the refused action is called (the fallback below when the caller names none)
    public const string NeedsMobile = "برای {0}، باید شماره موبایل خودتون رو ثبت کنید.";
    public const string NeedsVip = "برای {0}، نیاز به اشتراک VIP دارید.";
    public const string NeedsCoins = "برای {0}، سکه کافی ندارید.";
    public const string NeedsGems = "برای {0}، الماس کافی ندارید.";
    public const string NeedsLevel = "برای {0}، باید به سطح {1} برسید.";
    /// <summary>{0}: the time left, {1}: the refused action.</summary>
    public const string Banned = "شما تا {0} دیگر مسدود هستید و امکان {1} ندارید.";
    public const string ProfileMissing = "برای {0} باید این موارد را در پروفایل خود کامل کنید:\n";
    public const string MissingMobile = "* شماره موبایل\n";
    public const string MissingPicture = "* عکس\n";
    public const string MissingName = "* نام\n";
    public const string FallbackAction = "این کار";
    public const string FallbackLimitAction = "این کار را";

    // the time left of a ban, in its largest unit
    public const string Days = " {0} روز";
    public const string Hours = " {0} ساعت";
    public const string Minutes = " {0} دقیقه";
    public const string Seconds = " {0} ثانیه";

    public static readonly IReadOnlyList<string> LevelFeatureNames =
    [
        "ساخت روم", "ورود به روم", "ساخت بازی در روم", "بازی در روم",
        "ارسال درخواست دوستی", "ثبت قرار", "ساخت کلن", "ورود به کلن",
    ];

    public const string ProfileNote =
        "\n<u=true>توجه:</u>\nبرای اینکه بهتر بتوانید در محیط رومها بازی کنید و دوست پیدا کنید و یا در مواقعی که روم میسازید کاربران بیشتری به روم شما بیایند، بهتر است این موارد را انجام دهید:\n- نام خودتان را وارد نمایید.\n- عکس مناسبی از خودتان بگذارید (البته میتوانید از عکسهای آماده تاسینو نیز استفاده کنید)\n- امتیاز و سطح خود را با انجام بازی افزایش دهید.";
}
