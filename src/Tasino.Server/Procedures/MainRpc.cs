/*
 * Changes one profile value of the calling user per request. HandleAsync finds the single key
 * besides the price and hands its value to the method for that key. The paid setters validate the
 * value, then open a transaction in which they lock the account row, compare with what is stored,
 * charge when a charge is due and write. The charge gets the same transaction as the write, so the
 * two stand or fall together. The name is a field of the account row, while the description, the
 * avatar number and the last-view time are keys in its metadata object.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Profiles;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures;

/// <summary>
/// A profile value, paid at the server's price: {key: value, "Price": n}. The stated price is ignored; a key the
/// server does not sell is refused and nothing changes. Replies the JSON string "true" when done and "unchanged"
/// when there was nothing to do; "LastUserView" replies its own object.
/// </summary>
internal sealed class MainRpc(
    IDatabase database, WalletService wallet, TimeProvider time, ServerSettings settings, PlayerStandings standings,
    LastSeenInquiry lastSeen, StoreCatalog? catalog = null)
    : IRpcHandler
{
    public const string LastViewKey = "LastView";
    public const string NameKey = "Name";
    public const string DescriptionKey = "Description";
    public const string AvatarKey = "Avatar";
    public const string MyAvatarKey = "MyAvatar";
    public const string LastUserViewKey = "LastUserView";
    private const string PriceKey = "Price";

    /// <summary>
    /// Both limits are inclusive and apply to the trimmed text, counted in UTF-16 units, so an
    /// emoji outside the basic plane counts as two.
    /// </summary>
    public const int NameMinLength = 3;
    public const int NameMaxLength = 15;
    public const int DescriptionMinLength = 5;
    public const int DescriptionMaxLength = 70;
    /// <summary>New accounts are named with this word; the first real name is free.</summary>
    private const string PlaceholderName = NewAccountDefaults.DisplayNamePrefix;

    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);

    public string Id => "mainRPC";

    public static string Done => ProcedureJson.String("true");
    public static string Unchanged => ProcedureJson.String("unchanged");

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        // The price is dropped before counting: {"Name": "Sara", "Price": 5} leaves one key, while
        // {"Price": 5} alone leaves none and is refused. Exactly one key means a request never
        // leads to more than one change or charge.
        var keys = body.Select(p => p.Key).Where(k => k != PriceKey).ToList();
        if (keys.Count != 1)
            throw ProcedureJson.Invalid("name exactly one profile key");
        var key = keys[0];
        var value = body[key];
        // Keys match case-sensitively. ValueText refuses a non-text value before the method runs;
        // the avatar gets the raw node because it may be a number or a text, and the value sent
        // with LastView is ignored in favour of the server's clock.
        return key switch
        {
            LastViewKey => await StampLastViewAsync(context.UserId),
            NameKey => await SetNameAsync(context.UserId, ValueText(value, key)),
            DescriptionKey => await SetDescriptionAsync(context.UserId, ValueText(value, key)),
            AvatarKey => await SetAvatarAsync(context.UserId, value),
            MyAvatarKey => await ConfirmUploadAsync(context.UserId, ValueText(value, key)),
            LastUserViewKey => await lastSeen.AskAsync(context.UserId, ValueText(value, key)),
            _ => throw ProcedureJson.Denied($"'{key}' is not a profile value the server sets"),
        };
    }

    private Task<string> StampLastViewAsync(string userId) =>
        database.InTransactionAsync(async (connection, tx) =>
        {
            var (_, metadata) = await LockAsync(connection, tx, userId);
            metadata["LV"] = time.NowMs();
            await SaveMetadataAsync(connection, tx, userId, metadata);
            return Done;
        });

    /// <summary>The upload itself set the picture: only the value it gave this user is confirmed.</summary>
    private async Task<string> ConfirmUploadAsync(string userId, string value)
    {
        // This path only reads, so it needs neither a transaction nor a row lock.
        await using var connection = await database.OpenAsync();
        var user = await UserRepository.GetAsync(connection, userId) ?? throw ApiException.NotFound("account not found");
        return AvatarNames.FileOf(userId, value) is not null && user.AvatarUrl == value
            ? Unchanged
            : throw ProcedureJson.Denied("a picture is set by uploading it to /v2/account/avatar");
    }

    private async Task<string> SetNameAsync(string userId, string raw)
    {
        var name = raw.Trim();
        // A stored name holding the placeholder marks the next rename as free, so accepting one
        // here would let a player rename without charge again.
        if (name.Contains(PlaceholderName, StringComparison.Ordinal))
            throw ProcedureJson.Invalid("the name must not contain the placeholder word");
        if (name.Length is < NameMinLength or > NameMaxLength || ProcedureJson.HasControl(name))
            throw ProcedureJson.Invalid(string.Create(CultureInfo.InvariantCulture, $"the name must be {NameMinLength} to {NameMaxLength} characters"));
        // Awaited before the transaction opens, so the account row is not locked meanwhile; only
        // an exception from it stops the change.
        await standings.RequireAsync(userId, ProfileBans.Profile);
        return await database.InTransactionAsync(async (connection, tx) =>
        {
            var (user, _) = await LockAsync(connection, tx, userId);
            // Compared before charging, so sending the same name twice costs nothing the second
            // time. The comparison is case-sensitive: "sara" after "Sara" is a new name.
            if (user.DisplayName == name)
                return Unchanged;
            // Decided from the locked row, not from anything the client sends, so a second request
            // that waited for the lock sees the first one's name and is charged.
            var firstName = string.IsNullOrEmpty(user.DisplayName) || user.DisplayName.Contains(PlaceholderName, StringComparison.Ordinal);
            if (!firstName)
                await ChargeAsync(userId, _catalog.PriceOf(StoreCatalog.NamePrice), NameKey, tx);
            user.DisplayName = name;
            user.UpdateTime = time.NowMs();
            await UserRepository.UpdateProfileAsync(connection, user, tx);
            return Done;
        });
    }

    private async Task<string> SetDescriptionAsync(string userId, string raw)
    {
        var text = raw.Trim();
        if (text.Length is < DescriptionMinLength or > DescriptionMaxLength || ProcedureJson.HasControl(text))
            throw ProcedureJson.Invalid(string.Create(CultureInfo.InvariantCulture, $"the description must be {DescriptionMinLength} to {DescriptionMaxLength} characters"));
        await standings.RequireAsync(userId, ProfileBans.Profile);
        return await database.InTransactionAsync(async (connection, tx) =>
        {
            var (_, metadata) = await LockAsync(connection, tx, userId);
            // A missing or non-text "D" counts as different. Unlike the name and the avatar, the
            // first description is charged too.
            if (metadata["D"] is JsonValue d && d.TryGetValue<string>(out var stored) && stored == text)
                return Unchanged;
            await ChargeAsync(userId, _catalog.PriceOf(StoreCatalog.DescriptionPrice), DescriptionKey, tx);
            metadata["D"] = text;
            await SaveMetadataAsync(connection, tx, userId, metadata);
            return Done;
        });
    }

    private Task<string> SetAvatarAsync(string userId, JsonNode? value)
    {
        // Takes 7 or "7". NumberStyles.None allows digits only, so "-7" and " 7" are refused, as
        // is a fraction such as 7.5.
        var id = value switch
        {
            JsonValue v when v.TryGetValue<int>(out var n) => n,
            JsonValue v when v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) => n,
            _ => throw ProcedureJson.Invalid("the avatar must be an avatar number"),
        };
        // Formatting the parsed number again gives the catalog key its plain form: "007" becomes 7
        // and is looked up as "7".
        var idText = id.ToString(CultureInfo.InvariantCulture);
        if (!_catalog.AvatarPrices.TryGetValue(idText, out var price))
            throw ProcedureJson.Invalid($"there is no avatar {idText}");
        return database.InTransactionAsync(async (connection, tx) =>
        {
            var (_, metadata) = await LockAsync(connection, tx, userId);
            // A missing or non-integer "a" reads as 0, which the charge below treats as no avatar
            // chosen yet.
            var current = metadata["a"] is JsonValue a && a.TryGetValue<int>(out var n) ? n : 0;
            if (current == id)
                return Unchanged;
            // The first ready-made avatar is free.
            if (current > 0)
                await ChargeAsync(userId, new Price(StoreCatalog.Coin, price), AvatarKey, tx);
            metadata["a"] = id;
            await SaveMetadataAsync(connection, tx, userId, metadata);
            return Done;
        });
    }

    private Task ChargeAsync(string userId, Price price, string item, DbTransaction tx) => wallet.ChargeProfileAsync(userId, price, item, tx);

    /// <summary>
    /// Callers change one key and write the whole metadata object back, so the row must stay locked
    /// from this read until the transaction ends. Without the lock, two requests could start from
    /// the same copy and the later write would drop the other's key.
    /// </summary>
    private async Task<(UserRow User, JsonObject Metadata)> LockAsync(DbConnection connection, DbTransaction tx, string userId)
    {
        var user = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect)
                   ?? throw ApiException.NotFound("account not found");
        return (user, AccountService.ParseObject(user.Metadata));
    }

    /// <summary>
    /// Replaces the stored metadata entirely: pass the object LockAsync returned in this same
    /// transaction, with its other keys intact.
    /// </summary>
    private Task SaveMetadataAsync(DbConnection connection, DbTransaction tx, string userId, JsonObject metadata) =>
        UserRepository.UpdateMetadataAsync(connection, userId, metadata.ToJsonString(), time.NowMs(), tx);

    /// <summary>
    /// A JSON null arrives as a null node and is refused like a number or an object. An empty text
    /// passes here and is left to the caller's own checks.
    /// </summary>
    private static string ValueText(JsonNode? value, string key) =>
        value is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw ProcedureJson.Invalid($"\"{key}\" must be a text");
}
