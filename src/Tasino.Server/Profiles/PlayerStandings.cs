using Tasino.Server.Accounts;
using Tasino.Server.Procedures;
using Tasino.Server.Rooms;

namespace Tasino.Server.Profiles;

/// <summary>The features whose level gate the profile actions apply, by their index in the "LIMIT" remote setting.</summary>
public static class ProfileFeatures
{
    public const int FriendRequest = 4;
    public const int PrivateNote = 5;
}

/// <summary>The ban kinds ("limit" of the user's own data) the profile actions read.</summary>
public static class ProfileBans
{
    public const string Profile = "profile";
    public const string Friend = "friend";
    public const string Report = "report";

    /// <summary>Every kind an operator may set.</summary>
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>(StringComparer.Ordinal)
    {
        RoomBans.All, Profile, RoomBans.Room, RoomBans.Chat, Friend, "clan", Report,
    };
}

/// <summary>
/// What the server's own records say of a player before a profile action: bans, VIP, level, operator rights, a
/// verified mobile number and a complete profile (the same items the app checks before it calls).
/// </summary>
public sealed record PlayerStanding(RoomAccount Account, bool MobileVerified)
{
    public bool IsLimited(string kind, long nowMs) => Account.IsBanned(kind, nowMs);

    /// <summary>A verified number, a picture or a ready-made avatar, and a name that is no longer the placeholder.</summary>
    public bool ProfileComplete =>
        Account.Operator
        || (MobileVerified && (Account.AvatarUrl.Length > 0 || Account.DefaultAvatar > 0)
            && Account.DisplayName.Length > 0 && !Account.DisplayName.Contains(NewAccountDefaults.DisplayNamePrefix, StringComparison.Ordinal));
}

public sealed class PlayerStandings(IRoomAccounts accounts, AccountService users, TimeProvider time)
{
    public async Task<PlayerStanding?> GetAsync(string userId) =>
        await accounts.GetAsync(userId) is { } account && await users.GetUserAsync(userId) is { } user
            ? new PlayerStanding(account, user.CustomId is not null)
            : null;

    public int LevelGate(int feature) => accounts.LevelGate(feature);

    /// <summary>The standing of the calling player; refused (7) when it fails any of the given rules.</summary>
    public async Task<PlayerStanding> RequireAsync(string userId, string? ban, bool mobile = true)
    {
        var standing = await GetAsync(userId) ?? throw ProcedureJson.Invalid("no such account");
        if (ban is not null && standing.IsLimited(ban, time.GetUtcNow().ToUnixTimeMilliseconds()))
            throw ProcedureJson.Denied($"this account may not do that now (\"{ban}\" limit)");
        if (mobile && !standing.MobileVerified)
            throw ProcedureJson.Denied("a verified mobile number is needed");
        return standing;
    }
}
