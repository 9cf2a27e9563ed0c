using Tasino.App.State;

namespace Tasino.App.Shop;

/// <summary>
/// The shop as the start-up and the guards call it, until the shop screens land: the desktop has no outside
/// store apps, and opening a section only shows that section's toast.
/// </summary>
public sealed class MarketMenuUI
{

    public static MarketMenuUI? Instance { get; set; }

    /// <summary>Where the shop's toasts go, handed over by the scene that creates the shop.</summary>
    public INotifySink Notify { get; init; } = SilentNotifySink.Instance;

    /// <summary>Whether the first outside store's app is installed: never beside the desktop app.</summary>
    public static bool IsBazaar() => false;

    /// <summary>Whether the second outside store's app is installed: never beside the desktop app.</summary>
    public static bool IsMyket() => false;

    /// <summary>Opens the shop at a section: 0 gems, 1 VIP, 2 coins, 3 remove-ads, 4 customisation.</summary>
    public void setBorder(int border)
    {
        var (text, seconds) = ToastOf(border);
        if (text.Length > 0)
            Notify.setNotify(text, seconds, NotifyColor.White, false);
    }

    public static (string Text, float Seconds) ToastOf(int border) => border switch
    {
        0 => (ShopTexts.NoGemsText, 2),
        2 => (ShopTexts.NoCoinsText, 2),
        3 => (ShopTexts.RemoveAdsText, 3),
        4 => (ShopTexts.CustomiseText, 3),
        _ => ("", 0),
    };
}
