namespace Tasino.App.Shop;

/// <summary>The Persian texts of the shop.</summary>
public static class ShopTexts
{
    public const string NoGemsText = "الماس کافی ندارید";
    public const string NoCoinsText = "سکه کافی ندارید";
    public const string RemoveAdsText = "همه تبلیغات بازی رو حذف کن";
    public const string CustomiseText = "مهره، تاس و پسزمینه بازی رو شخصیسازی کن";
}
