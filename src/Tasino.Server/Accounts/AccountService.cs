/*
 * Creates accounts at device login, and reads and edits them through the user, device, session and
 * storage repositories. Reads open a connection of their own, while changes run in a transaction;
 * the profile and metadata edits read the row with forUpdate first, because what they write
 * depends on what they read. A mistake of the caller surfaces as an ApiException and a broken
 * internal rule as an InvalidOperationException. No state is kept between calls, so everything a
 * method decides rests on the rows it has just read.
 */
using System.Data.Common;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Storage;

namespace Tasino.Server.Accounts;

/// <summary>Accounts: creation at device login, reads, profile edits, and metadata changes by server code.</summary>
public sealed class AccountService(IDatabase database, TimeProvider time)
{
    public const int MinDeviceIdLength = 10;
    public const int MaxDeviceIdLength = 128;
    private const int UsernameAttempts = 20;
    /// <summary>
    /// Bounds of the random user names: this one is included and the next is not, so each value has
    /// ten digits and no leading zero.
    /// </summary>
    private const long FirstTenDigit = 1_000_000_000L;
    private const long PastTenDigit = 10_000_000_000L;

    /// <summary>Finds the device's account, creating it when asked. Null: unknown device and no creation.</summary>
    public async Task<(UserRow User, bool Created)?> FindOrCreateByDeviceAsync(string deviceId, bool create, string? username)
    {
        // A known device is answered here without a transaction. The block disposes of the
        // connection before the creation path starts.
        await using (var connection = await database.OpenAsync())
        {
            var ownerId = await UserRepository.FindDeviceOwnerAsync(connection, deviceId);
            if (ownerId is not null)
                return (await UserRepository.GetAsync(connection, ownerId) ?? throw new InvalidOperationException("device without user"), false);
        }
        if (!create)
            return null;
        // Checked only on the way to creating an account: a known device has returned above, so a
        // user name sent with its login has no effect.
        if (username is not null)
            AccountValidation.CheckUsername(username);

        return await database.InTransactionAsync<(UserRow, bool)?>(async (connection, transaction) =>
        {
            // Another login of the same device may have won the race.
            var ownerId = await UserRepository.FindDeviceOwnerAsync(connection, deviceId, transaction);
            // The account made by the other login is returned with Created false, and the user
            // name passed here is dropped.
            if (ownerId is not null)
                return (await UserRepository.GetAsync(connection, ownerId, transaction) ?? throw new InvalidOperationException("device without user"), false);

            var now = time.NowMs();
            var user = new UserRow
            {
                Id = Guid.NewGuid().ToString(),
                LangTag = NewAccountDefaults.LangTag,
                Metadata = NewAccountDefaults.Metadata(),
                Wallet = NewAccountDefaults.Wallet(),
                CreateTime = now,
                UpdateTime = now,
            };
            if (username is not null)
            {
                // A chosen name gets a single attempt, because a clash is for the caller to
                // resolve. Random names are retried in the other branch.
                user.Username = username;
                if (!await UserRepository.TryInsertAsync(connection, user, transaction))
                    throw ApiException.AlreadyExists("username is already in use");
            }
            else if (!await InsertWithRandomUsernameAsync(connection, user, transaction))
                throw new InvalidOperationException("no free user name found");
            // The display name is built from the user name, which is settled only once an insert
            // has succeeded. That is why the row needs this second write.
            user.DisplayName = NewAccountDefaults.DisplayNameFor(user.Username);
            await UserRepository.UpdateProfileAsync(connection, user, transaction);

            // The owner check above cannot rule out a link made since then. A false here ends this
            // login with an error instead of reporting an account the device does not belong to.
            if (!await UserRepository.TryLinkDeviceAsync(connection, deviceId, user.Id, now, transaction))
                throw ApiException.AlreadyExists("device is already linked");
            // Written in the same transaction and with the same timestamp as the user row, so an
            // account and its data record come into being together. A change to one of them should
            // stay inside this delegate.
            await StorageRepository.UpsertAsync(connection, new StorageRow
            {
                Collection = NewAccountDefaults.UserDataCollection,
                Key = NewAccountDefaults.UserDataKey,
                UserId = user.Id,
                Value = NewAccountDefaults.UserData(),
                Version = StorageService.NewVersion(),
                PermissionRead = StoragePermissionRead.OwnerRead,
                PermissionWrite = StoragePermissionWrite.NoWrite,
                CreateTime = now,
                UpdateTime = now,
            }, transaction);
            return (user, true);
        });
    }

    /// <summary>
    /// Each attempt overwrites Username on the same object, so after true it holds the name that
    /// was stored. After 20 clashes the answer is false, which the caller turns into an exception.
    /// </summary>
    private static async Task<bool> InsertWithRandomUsernameAsync(DbConnection connection, UserRow user, DbTransaction transaction)
    {
        for (var attempt = 0; attempt < UsernameAttempts; attempt++)
        {
            user.Username = RandomTenDigits();
            if (await UserRepository.TryInsertAsync(connection, user, transaction))
                return true;
        }
        return false;
    }

    private static string RandomTenDigits()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        // The remainder lies between 0 and 8,999,999,999, so adding the lower bound gives
        // 1,000,000,000 to 9,999,999,999; a remainder of 5 becomes 1000000005. The 64-bit range is
        // so much larger than the divisor that the modulo hardly favours any value.
        var value = (long)(BitConverter.ToUInt64(bytes) % (ulong)(PastTenDigit - FirstTenDigit));
        return (FirstTenDigit + value).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null for an unknown user, where GetAccountAsync throws NotFound.
    /// </summary>
    public async Task<UserRow?> GetUserAsync(string userId)
    {
        await using var connection = await database.OpenAsync();
        return await UserRepository.GetAsync(connection, userId);
    }

    public async Task<ApiAccount> GetAccountAsync(string userId)
    {
        await using var connection = await database.OpenAsync();
        var user = await UserRepository.GetAsync(connection, userId) ?? throw ApiException.NotFound("account not found");
        var devices = await UserRepository.DevicesOfAsync(connection, userId);
        // DisableTime is set only while IsBannedAt holds for the current time; it then carries the
        // row's UpdateTime, not the end of the ban.
        return new ApiAccount
        {
            User = ToApiUser(user),
            Wallet = user.Wallet,
            Devices = devices.Select(id => new ApiDevice { Id = id }).ToList(),
            CustomId = user.CustomId,
            Email = user.Email,
            DisableTime = user.IsBannedAt(time.NowMs()) ? Clock.FromMs(user.UpdateTime) : null,
        };
    }

    /// <summary>
    /// Nothing here ties the result to the order or number of the inputs, so match the users by id
    /// or name and not by position.
    /// </summary>
    public async Task<IReadOnlyList<ApiUser>> GetUsersAsync(IReadOnlyCollection<string> ids, IReadOnlyCollection<string> usernames)
    {
        await using var connection = await database.OpenAsync();
        var rows = await UserRepository.GetManyAsync(connection, ids, usernames);
        return rows.Select(ToApiUser).ToList();
    }

    /// <summary>The owner's own profile edit: never metadata or wallet. Answers the picture value it cleared, if any.</summary>
    public Task<string?> UpdateProfileAsync(string userId, UpdateAccountRequest request)
    {
        AccountValidation.Check(request);
        return database.InTransactionAsync(async (connection, transaction) =>
        {
            var user = await UserRepository.GetAsync(connection, userId, transaction, forUpdate: true, database.Dialect)
                       ?? throw ApiException.NotFound("account not found");
            // Operator rights follow the user name, and a new display name is sold through a remote procedure:
            // a plain account update may only keep them, and may only clear the picture.
            if (request.Username is { } username && username != user.Username)
                throw ApiException.Forbidden("the user name cannot be changed");
            if (request.DisplayName is { } displayName && displayName != user.DisplayName)
                throw ApiException.Forbidden("the display name is changed through the shop");
            // Null keeps the picture, an empty string clears it, and sending back the present
            // value is accepted. Any other value is refused.
            if (request.AvatarUrl is { Length: > 0 } avatar && avatar != user.AvatarUrl)
                throw ApiException.Forbidden("a picture is set by uploading it");
            var before = (user.AvatarUrl, user.LangTag, user.Location, user.Timezone);
            // Null means the field was not sent and keeps what is stored. An empty string counts
            // as a value and overwrites it.
            user.AvatarUrl = request.AvatarUrl ?? user.AvatarUrl;
            user.LangTag = request.LangTag ?? user.LangTag;
            user.Location = request.Location ?? user.Location;
            user.Timezone = request.Timezone ?? user.Timezone;
            // An update that changes nothing must not move update_time either.
            if (before == (user.AvatarUrl, user.LangTag, user.Location, user.Timezone))
                return null;
            user.UpdateTime = time.NowMs();
            await UserRepository.UpdateProfileAsync(connection, user, transaction);
            // Given the check above, a picture that differs by now was cleared, so its old value
            // goes back to the endpoint, which passes it to the avatar store after the
            // transaction. A stored null replaced by an empty string also counts as a change, but
            // still answers null.
            return before.AvatarUrl != user.AvatarUrl ? before.AvatarUrl : null;
        });
    }

    /// <summary>
    /// Changes the account metadata (server code only). <paramref name="mutate"/> edits the object in place;
    /// pass <paramref name="transaction"/> to make the change part of a larger one.
    /// </summary>
    public async Task<JsonObject> UpdateMetadataAsync(string userId, Action<JsonObject> mutate, DbTransaction? transaction = null)
    {
        // The work joins the caller's transaction on its connection, and the commit stays with the
        // caller. Connection is null on a transaction that has already completed, so it must still
        // be open.
        if (transaction is not null)
            return await UpdateMetadataInAsync(transaction.Connection!, transaction, userId, mutate);
        return await database.InTransactionAsync((connection, tx) => UpdateMetadataInAsync(connection, tx, userId, mutate));
    }

    private async Task<JsonObject> UpdateMetadataInAsync(DbConnection connection, DbTransaction transaction, string userId, Action<JsonObject> mutate)
    {
        var user = await UserRepository.GetAsync(connection, userId, transaction, forUpdate: true, database.Dialect)
                   ?? throw ApiException.NotFound("account not found");
        // Stored text that is not a JSON object is read as an empty one, so mutate must cope with
        // missing keys. If mutate throws, the write below is not reached.
        var metadata = ParseObject(user.Metadata);
        mutate(metadata);
        await UserRepository.UpdateMetadataAsync(connection, userId, metadata.ToJsonString(), time.NowMs(), transaction);
        return metadata;
    }

    public async Task SetBanAsync(string userId, bool banned, string? reason, DateTimeOffset? until)
    {
        await database.InTransactionAsync(async (connection, transaction) =>
        {
            var now = time.NowMs();
            // An unknown user shows only as zero changed rows, since no row is read beforehand.
            if (await UserRepository.SetBanAsync(connection, userId, banned, reason, until?.ToUnixTimeMilliseconds(), now, transaction) == 0)
                throw ApiException.NotFound("user not found");
            // The sessions are revoked in the transaction that sets the ban, so the two belong
            // together. Lifting a ban leaves the sessions as they are.
            if (banned)
                await SessionRepository.RevokeAllOfUserAsync(connection, userId, now, transaction);
            // The value is ignored; the delegate just has to return something.
            return 0;
        });
    }

    /// <summary>
    /// Gives an empty object for malformed text and also for valid JSON of another kind: null, a
    /// number or [1] all become {}. Callers therefore need no null check, but cannot tell bad text
    /// from an empty object.
    /// </summary>
    internal static JsonObject ParseObject(string json)
    {
        try
        {
            return JsonNode.Parse(json) as JsonObject ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    /// <summary>
    /// Also serves the lookup of other users, so a field added here is shown to more than the
    /// owner. Wallet, devices and e-mail are filled in by GetAccountAsync instead.
    /// </summary>
    public static ApiUser ToApiUser(UserRow user) => new()
    {
        Id = user.Id,
        Username = user.Username,
        DisplayName = user.DisplayName,
        AvatarUrl = user.AvatarUrl,
        LangTag = user.LangTag,
        Location = user.Location,
        Timezone = user.Timezone,
        Metadata = user.Metadata,
        CreateTime = Clock.FromMs(user.CreateTime),
        UpdateTime = Clock.FromMs(user.UpdateTime),
    };
}
