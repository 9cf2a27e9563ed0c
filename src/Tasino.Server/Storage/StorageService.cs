/*
 * Keeps JSON objects addressed by collection, key and owner, each with a version and read and
 * write permissions. User calls act under a caller id: input is checked first, then stored
 * permissions and versions are compared beside the change itself. User and server writes meet in
 * WriteInAsync, which runs inside one transaction, so a refused entry fails the whole batch.
 * Server calls skip the permission checks and may join a transaction their caller already holds;
 * that caller then commits or rolls back.
 */
using System.Data.Common;
using System.Text;
using System.Text.Json;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Storage;

/// <summary>One object as server code writes it: any owner (including <see cref="Clock.SystemUserId"/>), any permissions.</summary>
public sealed record ServerStorageWrite(
    string Collection, string Key, string UserId, string Value,
    int PermissionRead = StoragePermissionRead.OwnerRead, int PermissionWrite = StoragePermissionWrite.NoWrite, string? Version = null);

/// <summary>
/// Storage objects with versions and permissions. User calls are checked against the permissions;
/// server calls (<see cref="WriteAsServerAsync"/>) are not, and may take part in a larger transaction.
/// </summary>
public sealed class StorageService(IDatabase database, TimeProvider time)
{
    public const int MaxObjectsPerCall = 100;
    public const int MaxNameLength = 128;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters: 65,536 bytes pass, one more is refused.
    /// </summary>
    public const int MaxValueBytes = 64 * 1024;
    public const int MaxListLimit = 100;
    /// <summary>
    /// Given as a write's version, this demands that the object does not exist yet; see
    /// CheckVersion.
    /// </summary>
    public const string OnlyIfAbsent = "*";

    /// <summary>
    /// 32 hex digits, so a version can be neither empty nor "*", the two values CheckVersion treats
    /// specially.
    /// </summary>
    public static string NewVersion() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// Objects that are missing and objects the caller may not read are both left out without an
    /// error, so the result can be shorter than the request and must be matched by key, not by
    /// position.
    /// </summary>
    public async Task<IReadOnlyList<ApiStorageObject>> ReadAsync(string callerId, IReadOnlyList<StorageObjectId> ids)
    {
        CheckCount(ids);
        var result = new List<ApiStorageObject>();
        await using var connection = await database.OpenAsync();
        foreach (var id in ids)
        {
            CheckName("collection", id.Collection);
            CheckName("key", id.Key);
            // Naming no owner means the caller's own object.
            var owner = string.IsNullOrEmpty(id.UserId) ? callerId : id.UserId;
            var row = await StorageRepository.GetAsync(connection, id.Collection, id.Key, owner);
            if (row is not null && MayRead(callerId, row))
                result.Add(ToApi(row));
        }
        return result;
    }

    /// <summary>Server code's read: no permission check.</summary>
    public async Task<ApiStorageObject?> ReadAsServerAsync(string collection, string key, string userId, DbTransaction? transaction = null)
    {
        // Reading through the caller's transaction lets it see its own uncommitted writes. The
        // transaction must still be open, since a completed one no longer has a connection.
        if (transaction is not null)
            return await StorageRepository.GetAsync(transaction.Connection!, collection, key, userId, transaction) is { } row ? ToApi(row) : null;
        await using var connection = await database.OpenAsync();
        return await StorageRepository.GetAsync(connection, collection, key, userId) is { } found ? ToApi(found) : null;
    }

    /// <summary>
    /// The owner is the caller in every write, so a user cannot write under another's id. This
    /// method is not async: bad input throws at the call itself, before a transaction starts.
    /// </summary>
    public Task<IReadOnlyList<StorageAck>> WriteAsync(string callerId, IReadOnlyList<WriteStorageObject> objects)
    {
        CheckCount(objects);
        var writes = objects.Select(o =>
        {
            var read = o.PermissionRead ?? StoragePermissionRead.OwnerRead;
            // A user's object stays writable by its owner unless the request says otherwise,
            // whereas ServerStorageWrite defaults to NoWrite.
            var write = o.PermissionWrite ?? StoragePermissionWrite.OwnerWrite;
            if (read is < StoragePermissionRead.NoRead or > StoragePermissionRead.PublicRead)
                throw ApiException.BadRequest("permission_read must be 0, 1 or 2");
            if (write is < StoragePermissionWrite.NoWrite or > StoragePermissionWrite.OwnerWrite)
                throw ApiException.BadRequest("permission_write must be 0 or 1");
            // ToList runs the permission checks here, once; a lazy sequence would rerun them on
            // each pass.
            return new ServerStorageWrite(o.Collection, o.Key, callerId, o.Value, read, write, o.Version);
        }).ToList();
        foreach (var write in writes)
        {
            CheckWrite(write);
            // Checked before anything exists too: an object a user made first would otherwise stay theirs to edit.
            if (ServerCollections.Contains(write.Collection) && !OwnerWritable.Contains((write.Collection, write.Key)))
                throw ApiException.Forbidden($"collection {write.Collection} is written by the server only");
        }
        return database.InTransactionAsync((connection, transaction) => WriteInAsync(connection, transaction, writes, byOwner: true));
    }

    /// <summary>Server code's write: any object, versions still honoured.</summary>
    public Task<IReadOnlyList<StorageAck>> WriteAsServerAsync(IReadOnlyList<ServerStorageWrite> writes, DbTransaction? transaction = null)
    {
        // No count check applies to server writes: an empty list yields no acks, and a batch may
        // exceed MaxObjectsPerCall.
        foreach (var write in writes)
            CheckWrite(write);
        // Nothing is committed here. If an entry throws, earlier ones are already written in the
        // caller's transaction, which must be rolled back to undo them.
        if (transaction is not null)
            return WriteInAsync(transaction.Connection!, transaction, writes, byOwner: false);
        return database.InTransactionAsync((connection, tx) => WriteInAsync(connection, tx, writes, byOwner: false));
    }

    /// <summary>
    /// Entries are handled in order, and each one sees those before it. Two entries for the same
    /// new key, both with version "*", therefore fail at the second, because the first has just
    /// created the object.
    /// </summary>
    private async Task<IReadOnlyList<StorageAck>> WriteInAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<ServerStorageWrite> writes, bool byOwner)
    {
        // One timestamp is shared by the whole batch.
        var now = time.NowMs();
        var acks = new List<StorageAck>();
        foreach (var write in writes)
        {
            var existing = await StorageRepository.GetAsync(connection, write.Collection, write.Key, write.UserId, transaction);
            // The stored permission decides, not the one in the request, so an owner cannot reopen
            // a locked object by asking for OwnerWrite. An owner who saves an object with NoWrite
            // is likewise refused the next write.
            if (byOwner && existing is { PermissionWrite: StoragePermissionWrite.NoWrite })
                throw ApiException.Forbidden($"object {write.Collection}/{write.Key} is written by the server only");
            CheckVersion(write.Version, existing, write.Collection, write.Key);
            // Each write replaces the value and both permissions and gets a new version, even when
            // the value is unchanged; only the creation time carries over.
            var row = new StorageRow
            {
                Collection = write.Collection,
                Key = write.Key,
                UserId = write.UserId,
                Value = write.Value,
                Version = NewVersion(),
                PermissionRead = write.PermissionRead,
                PermissionWrite = write.PermissionWrite,
                CreateTime = existing?.CreateTime ?? now,
                UpdateTime = now,
            };
            await StorageRepository.UpsertAsync(connection, row, transaction);
            acks.Add(new StorageAck { Collection = row.Collection, Key = row.Key, Version = row.Version, UserId = row.UserId });
        }
        return acks;
    }

    /// <summary>Collections whose objects only server code creates or changes; the server trusts what it reads there.</summary>
    public static readonly IReadOnlySet<string> ServerCollections = new HashSet<string>(StringComparer.Ordinal)
    {
        NewAccountDefaults.UserDataCollection,
        Procedures.MatchStorage.Collection,
        Economy.RewardService.ClaimsCollection,
        Procedures.GetSystemStorageRpc.Collection,
        Procedures.Mobile.PhoneCodeStore.Collection,
        Procedures.Mobile.PhoneCodeStore.NumberLogCollection,
    };

    // Objects in those collections that the app itself writes: the device's push token.
    private static readonly HashSet<(string Collection, string Key)> OwnerWritable = [(NewAccountDefaults.UserDataCollection, "FCM")];

    // Server-written pointers that the owner may clear: the app deletes a stale "Match" entry when a join
    // shows the match is gone, so it stops offering a re-join. It still cannot write one.
    private static readonly HashSet<string> OwnerMayDelete = new(StringComparer.Ordinal) { "Match" };

    /// <summary>
    /// Looks only under the caller's own id. An object that is already gone is skipped, even when a
    /// version was given, so repeating a delete or listing an id twice succeeds.
    /// </summary>
    public Task DeleteAsync(string callerId, IReadOnlyList<StorageObjectId> ids)
    {
        CheckCount(ids);
        // All names are checked before the transaction opens.
        foreach (var id in ids)
        {
            CheckName("collection", id.Collection);
            CheckName("key", id.Key);
        }
        return database.InTransactionAsync(async (connection, transaction) =>
        {
            foreach (var id in ids)
            {
                var existing = await StorageRepository.GetAsync(connection, id.Collection, id.Key, callerId, transaction);
                if (existing is null)
                    continue;
                // The stored permission is what blocks a delete; OwnerMayDelete lifts that block
                // for a whole collection.
                if (existing.PermissionWrite == StoragePermissionWrite.NoWrite && !OwnerMayDelete.Contains(id.Collection))
                    throw ApiException.Forbidden($"object {id.Collection}/{id.Key} is written by the server only");
                // An empty version deletes whatever is stored. "*" has no special meaning here and
                // is compared like any other version.
                if (!string.IsNullOrEmpty(id.Version) && id.Version != existing.Version)
                    throw ApiException.Precondition($"version mismatch for {id.Collection}/{id.Key}");
                await StorageRepository.DeleteAsync(connection, id.Collection, id.Key, callerId, transaction);
            }
            // The transaction helper is used with a result; this one carries no meaning.
            return 0;
        });
    }

    /// <summary>
    /// Pages by key: the cursor holds the last key already returned, and the next page continues
    /// after it. A null cursor in the reply marks the last page.
    /// </summary>
    public async Task<StorageListReply> ListAsync(string callerId, string collection, string? userId, int limit, string? cursor)
    {
        CheckName("collection", collection);
        if (limit is < 1 or > MaxListLimit)
            throw ApiException.BadRequest($"limit must be 1 to {MaxListLimit}");
        var owner = string.IsNullOrEmpty(userId) ? callerId : userId;
        // Another user's collection is listed at PublicRead, one's own from OwnerRead up, in line
        // with MayRead.
        var minRead = owner == callerId ? StoragePermissionRead.OwnerRead : StoragePermissionRead.PublicRead;
        var afterKey = DecodeCursor(cursor);
        await using var connection = await database.OpenAsync();
        // One row beyond the page shows whether more follow. With limit 2 and three rows found,
        // two are returned and the cursor names the second; with exactly two found, the cursor is
        // null.
        var rows = await StorageRepository.ListAsync(connection, collection, owner, minRead, afterKey, limit + 1);
        var page = rows.Take(limit).ToList();
        return new StorageListReply
        {
            Objects = page.Select(ToApi).ToList(),
            Cursor = rows.Count > limit ? EncodeCursor(page[^1].Key) : null,
        };
    }

    /// <summary>
    /// NoRead hides an object even from its owner; only server reads return it.
    /// </summary>
    private static bool MayRead(string callerId, StorageRow row) =>
        row.PermissionRead == StoragePermissionRead.PublicRead
        || (row.PermissionRead == StoragePermissionRead.OwnerRead && row.UserId == callerId);

    /// <summary>
    /// An empty version skips the check, "*" needs the object to be absent, and anything else must
    /// equal the stored version. A real version given for a missing object fails too, since null
    /// does not equal it.
    /// </summary>
    private static void CheckVersion(string? expected, StorageRow? existing, string collection, string key)
    {
        if (string.IsNullOrEmpty(expected))
            return;
        var matches = expected == OnlyIfAbsent ? existing is null : existing?.Version == expected;
        if (!matches)
            throw ApiException.Precondition($"version mismatch for {collection}/{key}");
    }

    /// <summary>
    /// Null entries are refused first because the callers go on to read each item's properties.
    /// </summary>
    private static void CheckCount<T>(IReadOnlyList<T> items) where T : class
    {
        var count = items.Count;
        if (items.Any(item => item is null))
            throw ApiException.BadRequest("null entry in the list");
        if (count == 0)
            throw ApiException.BadRequest("no objects given");
        if (count > MaxObjectsPerCall)
            throw ApiException.BadRequest($"at most {MaxObjectsPerCall} objects per call");
    }

    /// <summary>
    /// The null check must come before the byte count, which throws on null. The value is parsed
    /// only to prove it is a JSON object, so "[]" and "5" are refused; the text is stored as given.
    /// </summary>
    private static void CheckWrite(ServerStorageWrite write)
    {
        CheckName("collection", write.Collection);
        CheckName("key", write.Key);
        if (write.Value is null)
            throw ApiException.BadRequest($"value of {write.Collection}/{write.Key} is missing");
        if (Encoding.UTF8.GetByteCount(write.Value) > MaxValueBytes)
            throw ApiException.BadRequest($"value of {write.Collection}/{write.Key} is larger than {MaxValueBytes} bytes");
        try
        {
            using var document = JsonDocument.Parse(write.Value);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw ApiException.BadRequest($"value of {write.Collection}/{write.Key} must be a JSON object");
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest($"value of {write.Collection}/{write.Key} is not valid JSON");
        }
    }

    /// <summary>
    /// Length is in UTF-16 units. Spaces and punctuation pass.
    /// </summary>
    private static void CheckName(string what, string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name.Any(char.IsControl))
            throw ApiException.BadRequest($"{what} must be 1 to {MaxNameLength} characters without control characters");
    }

    /// <summary>
    /// Base64 of the key's UTF-8 bytes: "abc" becomes "YWJj".
    /// </summary>
    private static string EncodeCursor(string key) => Convert.ToBase64String(Encoding.UTF8.GetBytes(key));

    /// <summary>
    /// Null means start from the first key. Only the Base64 form is checked; the decoded key need
    /// not exist, as it just marks a place in the order.
    /// </summary>
    private static string? DecodeCursor(string? cursor)
    {
        if (string.IsNullOrEmpty(cursor))
            return null;
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(cursor));
        }
        catch (FormatException)
        {
            throw ApiException.BadRequest("cursor is invalid");
        }
    }

    /// <summary>
    /// Turns the stored millisecond times and typed permissions into the reply's forms. It checks
    /// no permission, so callers must decide first who may see the row.
    /// </summary>
    public static ApiStorageObject ToApi(StorageRow row) => new()
    {
        Collection = row.Collection,
        Key = row.Key,
        UserId = row.UserId,
        Value = row.Value,
        Version = row.Version,
        PermissionRead = (int)row.PermissionRead,
        PermissionWrite = (int)row.PermissionWrite,
        CreateTime = Clock.FromMs(row.CreateTime),
        UpdateTime = Clock.FromMs(row.UpdateTime),
    };
}
