using System.Globalization;
using System.Text;

namespace Tasino.App.State;

// Guards never raise: each answers yes or no and, when the action is refused, shows its Persian toast.
public sealed partial class GameStorage
{
    private const float GuardToastSeconds = 3f;
    private const float LimitToastSeconds = 4f;
    private const int MaxShopOpens = 3;
    private const int LevelHelpTopic = 11;
    private const int LevelHelpPage = 1;
    private const string DefaultUserNameMark = "کاربر";
    private const string FirstStorePackage = "com.farsitel.bazaar";
    private const string SecondStorePackage = "ir.mservices.market";

    /// <summary>The level gates used when the remote settings send no "LIMIT".</summary>
    public static readonly IReadOnlyList<int> BuiltInLevelGates = [1, 1, 1, 1, 1, 1, 3, 3];

    /// <summary>True when a verified mobile number is registered; else asks for one and opens the profile editor.</summary>
    public bool getAuth(string? x)
    {
        if (isMobile)
            return true;
        try
        {
            Toast(string.Format(CultureInfo.InvariantCulture, StateTexts.NeedsMobile, OrFallback(x, StateTexts.FallbackAction)), GuardToastSeconds);
            Screens.editProfile();
        }
        catch (Exception)
        {
        }
        return false;
    }

    /// <summary>True while VIP runs. A null <paramref name="x"/> refuses silently.</summary>
    public bool isVIP(string? x, bool border)
    {
        if (VIP)
            return true;
        if (x is null)
            return false;
        Refuse(string.Format(CultureInfo.InvariantCulture, StateTexts.NeedsVip, OrFallback(x, StateTexts.FallbackAction)), border, ShopSectionVip);
        return false;
    }

    /// <summary>True when the wallet holds <paramref name="p"/> coins. A null <paramref name="x"/> refuses silently.</summary>
    public bool isCoin(int p, string? x, bool border)
    {
        if (myCoin >= p)
            return true;
        if (x is null)
            return false;
        Refuse(string.Format(CultureInfo.InvariantCulture, StateTexts.NeedsCoins, OrFallback(x, StateTexts.FallbackAction)), border, ShopSectionCoins);
        return false;
    }

    /// <summary>True when the wallet holds <paramref name="p"/> gems. A null <paramref name="x"/> refuses silently.</summary>
    public bool isGem(int p, string? x, bool border)
    {
        if (myGem >= p)
            return true;
        if (x is null)
            return false;
        Refuse(string.Format(CultureInfo.InvariantCulture, StateTexts.NeedsGems, OrFallback(x, StateTexts.FallbackAction)), border, ShopSectionGems);
        return false;
    }

    /// <summary>True for admins and for complete profiles (mobile, picture, a chosen name); else lists what is missing.</summary>
    public bool isProfile(string? t)
    {
        if (Admin())
            return true;
        var hasMobile = isMobile;
        var hasPicture = !string.IsNullOrEmpty(myPlayerInfo?.A) || myDefaultAvatar > 0;
        var name = myPlayerInfo?.DN;
        var hasName = !string.IsNullOrEmpty(name) && !name.Contains(DefaultUserNameMark, StringComparison.Ordinal);
        if (hasMobile && hasPicture && hasName)
            return true;
        try
        {
            var message = new StringBuilder().AppendFormat(CultureInfo.InvariantCulture, StateTexts.ProfileMissing, t);
            if (!hasMobile)
                message.Append(StateTexts.MissingMobile);
            if (!hasPicture)
                message.Append(StateTexts.MissingPicture);
            if (!hasName)
                message.Append(StateTexts.MissingName);
            message.Append(StateTexts.ProfileNote);
            Screens.setMessagePanel(message.ToString());
            Screens.editProfile();
        }
        catch (Exception)
        {
        }
        return false;
    }

    /// <summary>
    /// True when a ban of kind <paramref name="lType"/> (or of "all") still runs for at least a second;
    /// then shows how long it lasts.
    /// </summary>
    public bool isLimit(string lType, string? x)
    {
        try
        {
            var limits = userData?.limit;
            var all = limits?.GetValueOrDefault("all") ?? 0;
            var kind = limits?.GetValueOrDefault(lType) ?? 0;
            if (!(all > 0) && !(kind > 0))
                return false;
            var left = getLimitData(Math.Max(all, kind));
            if (left is null)
                return false;
            Toast(string.Format(CultureInfo.InvariantCulture, StateTexts.Banned, left, OrFallback(x, StateTexts.FallbackLimitAction)), LimitToastSeconds);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>True when the player's level is below the gate of feature <paramref name="t"/>; then explains the gate.</summary>
    public bool isLevelLimit(int t)
    {
        try
        {
            levelLimit = ReadLevelGates(RemoteSettings);
            if (t < 0 || t >= levelLimit.Length || myLevel >= levelLimit[t])
                return false;
            Screens.setHelp(LevelHelpTopic, LevelHelpPage);
            Toast(string.Format(CultureInfo.InvariantCulture, StateTexts.NeedsLevel, LevelFeatureName(t), levelLimit[t]), LimitToastSeconds);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Opens the shop at a section (0 gems, 1 VIP, 2 coins) while "PA" is 0, at most four times a run.</summary>
    public void openMarket(int x)
    {
        if (PA != 0 || openMarketNum > MaxShopOpens)
            return;
        Screens.setBorder(x);
        openMarketNum++;
    }

    /// <summary>Whether the player's user name is one of the admin names; false before the player record is loaded.</summary>
    public bool Admin()
    {
        var name = myPlayerInfo?.UN;
        return !string.IsNullOrEmpty(name) && adminUserName.Contains(name, StringComparer.Ordinal);
    }

    public string? getGroupUserDisplayName(string userID) =>
        allPlayerInfo.TryGetValue(userID, out var info) ? info.DN : null;

    public string? getGroupUserAvatarURL(string userID) =>
        allPlayerInfo.TryGetValue(userID, out var info) ? info.A : null;

    /// <summary>Opens the store's rating page when its app is installed, else the product's social-network page.</summary>
    public void CommentInMarket()
    {
        try
        {
            if (market == 1 && Device?.IsAppInstalled(FirstStorePackage) == true)
                CommentInBazar();
            else if (market == 2 && Device?.IsAppInstalled(SecondStorePackage) == true)
                CommentInMyket();
            else
                Device?.OpenUrl(_settings.SocialPageLink);
        }
        catch (Exception)
        {
        }
    }

    // Rating through the first store is not offered.
    public void CommentInBazar() { }

    public void CommentInMyket()
    {
        try
        {
            Device?.OpenUrl(_settings.StoreCommentLink);
            Analytics?.Send("CommentToMyket");
        }
        catch (Exception)
        {
        }
    }

    /// <summary>The "LIMIT" gates of the remote settings, or the built-in gates when they are missing or unreadable.</summary>
    public static int[] ReadLevelGates(string? remoteSettings)
    {
        var array = JsonRead.ParseObject(remoteSettings).GetArray("LIMIT");
        if (array is null)
            return [.. BuiltInLevelGates];
        var gates = new int[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            if (!JsonRead.TryInt(array[i], out gates[i]))
                return [.. BuiltInLevelGates];
        }
        return gates;
    }

    public static string LevelFeatureName(int t) => t >= 0 && t < StateTexts.LevelFeatureNames.Count ? StateTexts.LevelFeatureNames[t] : StateTexts.FallbackAction;

    private const int ShopSectionGems = 0;
    private const int ShopSectionVip = 1;
    private const int ShopSectionCoins = 2;

    private void Refuse(string text, bool border, int shopSection)
    {
        try
        {
            Toast(text, GuardToastSeconds);
            if (border)
                openMarket(shopSection);
        }
        catch (Exception)
        {
        }
    }

    private void Toast(string text, float seconds) => NotifySink.setNotify(text, seconds, NotifyColor.White, false);

    private static string OrFallback(string? x, string fallback) => string.IsNullOrEmpty(x) ? fallback : x;
}
