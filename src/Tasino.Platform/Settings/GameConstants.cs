/*
 * Ties each stored preference name to a value type and a default, so callers pass a PrefKey
 * instead of a bare string. The key's type argument selects the Get or Set overload at compile
 * time, and that overload forwards the name, plus the default on reads, to the matching
 * ISecurePrefs method. Get and Set exist for string, int, double and bool; a PrefKey of another
 * type can still be checked or deleted, but not read or written. The names are the stored keys
 * themselves, so renaming one leaves the value saved under the old name unread.
 */
namespace Tasino.Platform.Settings;

/// <summary>Names of the <see cref="ISecurePrefs"/> keys the app uses.</summary>
public static class GameConstants
{
    public const string DeviceIdKey = "nakama.deviceId";
    public const string LastReadNotificationKey = "lastReadNotification";
    public const string LastReadClanMessage = "lastReadClanMessage";
    public const string MyId = "myId";
    public const string DeviceStart = "deviceStart";
    public const string PrivateMessage = "privateMessage";
    public const string RewardedAdTime = "rewardedAdTime";
    public const string ReportTime = "reportTime";
    public const string LastReport = "lastReport";

    public static readonly string AuthTokenKey = "nakama.authToken";
    public static readonly string RefreshTokenKey = "nakama.refreshToken";
    public static readonly string CommentToBazaar = "commentToBazaar";
}

/// <summary>A prefs key with its value type and the default a read answers when the key is absent.</summary>
public sealed record PrefKey<T>(string Name, T Default);

/// <summary>Every key of the prefs with its type and default.</summary>
public static class PrefKeys
{
    /// <summary>Kept by the desktop device identity; separate from the connection's own copy.</summary>
    public static readonly PrefKey<string> DeviceIdentity = new("tasino.deviceIdentity", "");

    /// <summary>
    /// The name differs from that of DeviceIdentity, so writing or deleting one of the two leaves
    /// the other as it was.
    /// </summary>
    public static readonly PrefKey<string> DeviceId = new(GameConstants.DeviceIdKey, "");
    public static readonly PrefKey<string> AuthToken = new(GameConstants.AuthTokenKey, "");
    public static readonly PrefKey<string> RefreshToken = new(GameConstants.RefreshTokenKey, "");
    public static readonly PrefKey<double> LastReadNotification = new(GameConstants.LastReadNotificationKey, 0);
    public static readonly PrefKey<double> LastReadClanMessage = new(GameConstants.LastReadClanMessage, 0);
    public static readonly PrefKey<string> MyId = new(GameConstants.MyId, "");
    public static readonly PrefKey<double> DeviceStart = new(GameConstants.DeviceStart, 0);
    public static readonly PrefKey<string> PrivateMessage = new(GameConstants.PrivateMessage, "");
    public static readonly PrefKey<double> RewardedAdTime = new(GameConstants.RewardedAdTime, 0);
    public static readonly PrefKey<double> ReportTime = new(GameConstants.ReportTime, 0);
    public static readonly PrefKey<string> LastReport = new(GameConstants.LastReport, "");
    public static readonly PrefKey<string> LastMessage = new("lastMessage", "");
    public static readonly PrefKey<string> LastMessage0 = new("lastMessage0", "");
    /// <summary>
    /// A profile that has never stored this reads false, so a caller cannot tell "off" from "not
    /// set yet" without Has.
    /// </summary>
    public static readonly PrefKey<bool> LudoVibration = new("ludoVibration", false);
    public static readonly PrefKey<bool> LudoSound = new("ludoSound", false);
    public static readonly PrefKey<int> CommentToBazaar = new(GameConstants.CommentToBazaar, 0);
    /// <summary>No default is given for the wheel multiplier; 1 (no bonus) is the neutral read.</summary>
    public static readonly PrefKey<int> WheelCoefficient = new("wheelCoefficient", 1);

    /// <summary>Server time in ms until which an asset item may not be chosen again.</summary>
    public static PrefKey<double> AssetCooldown(string kind, string id) => new(kind + id, 0);
}

public static class PrefKeyExtensions
{
    /// <summary>
    /// The default travels with the key, so all reads through the same PrefKey agree on what an
    /// absent value means.
    /// </summary>
    public static string Get(this ISecurePrefs prefs, PrefKey<string> key) => prefs.GetString(key.Name, key.Default);
    public static int Get(this ISecurePrefs prefs, PrefKey<int> key) => prefs.GetInt(key.Name, key.Default);
    public static double Get(this ISecurePrefs prefs, PrefKey<double> key) => prefs.GetDouble(key.Name, key.Default);
    public static bool Get(this ISecurePrefs prefs, PrefKey<bool> key) => prefs.GetBool(key.Name, key.Default);

    /// <summary>
    /// Setting a value equal to the default still stores it: Has then answers true, although Get
    /// returns the same as before.
    /// </summary>
    public static void Set(this ISecurePrefs prefs, PrefKey<string> key, string value) => prefs.SetString(key.Name, value);
    public static void Set(this ISecurePrefs prefs, PrefKey<int> key, int value) => prefs.SetInt(key.Name, value);
    /// <summary>
    /// NaN and the infinities throw ArgumentOutOfRangeException, as SetDouble demands, so check a
    /// computed time before storing it.
    /// </summary>
    public static void Set(this ISecurePrefs prefs, PrefKey<double> key, double value) => prefs.SetDouble(key.Name, value);
    public static void Set(this ISecurePrefs prefs, PrefKey<bool> key, bool value) => prefs.SetBool(key.Name, value);

    /// <summary>
    /// Looks at the name and ignores T. If "ludoSound" holds the number 1, Has answers true while
    /// Get finds no boolean and answers the default, false.
    /// </summary>
    public static bool Has<T>(this ISecurePrefs prefs, PrefKey<T> key) => prefs.HasKey(key.Name);
    /// <summary>
    /// After this, Get answers the key's default again.
    /// </summary>
    public static void Delete<T>(this ISecurePrefs prefs, PrefKey<T> key) => prefs.DeleteKey(key.Name);
}
