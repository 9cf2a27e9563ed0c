using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Hosting;
using Tasino.Server.Storage;

namespace Tasino.Server.Procedures.Mobile;

/// <summary>Which kind of code: registering a number, or moving this device to the account of a registered one.</summary>
public enum PhoneCodeKind
{
    Register,
    Change,
}

/// <summary>A sent code as the server keeps it: the number it went to, a hash of the code, its expiry and its tries.</summary>
public sealed record PhoneCodeSecret(string Number, string Hash, long ExpiresMs, int Attempts);

/// <summary>
/// The phone-code records. The app reads "Mobile"/"mobileToken" (or "mobileTokenChange"): {"mobile": number}, its
/// update time being when the code went out. The code itself lives beside it in an object only server code reads,
/// bound to the user and the number; the sends of each player and to each number are counted for the limits.
/// </summary>
public sealed class PhoneCodeStore(StorageService storage)
{
    public const string Collection = "Mobile";
    public const string RegisterKey = "mobileToken";
    public const string ChangeKey = "mobileTokenChange";
    private const string SecretSuffix = "Secret";
    private const string SendLogKey = "sends";
    /// <summary>Per-number send counts, owned by the server.</summary>
    public const string NumberLogCollection = "MobileSends";
    private const long DayMs = 86_400_000;

    public static string KeyOf(PhoneCodeKind kind) => kind == PhoneCodeKind.Register ? RegisterKey : ChangeKey;

    /// <summary>When the last code of this kind went out, ms; null when none did.</summary>
    public async Task<long?> LastSentAsync(string userId, PhoneCodeKind kind, DbTransaction tx) =>
        await storage.ReadAsServerAsync(Collection, KeyOf(kind), userId, tx) is { } row ? row.UpdateTime.ToUnixTimeMilliseconds() : null;

    public async Task<PhoneCodeSecret?> ReadSecretAsync(string userId, PhoneCodeKind kind, DbTransaction tx)
    {
        if (await storage.ReadAsServerAsync(Collection, KeyOf(kind) + SecretSuffix, userId, tx) is not { } row)
            return null;
        var o = AccountService.ParseObject(row.Value);
        return o["mobile"]?.GetValue<string>() is { } number && o["hash"]?.GetValue<string>() is { } hash
            ? new PhoneCodeSecret(number, hash, o["expires"]?.GetValue<long>() ?? 0, o["attempts"]?.GetValue<int>() ?? 0)
            : null;
    }

    /// <summary>Records a new code: the app's record, the secret beside it, and one more send for the player and the number.</summary>
    public Task SaveSentAsync(string userId, PhoneCodeKind kind, string number, string code, long expiresMs, IReadOnlyList<long> userSends,
        IReadOnlyList<long> numberSends, DbTransaction tx) =>
        storage.WriteAsServerAsync(
        [
            new ServerStorageWrite(Collection, KeyOf(kind), userId, new JsonObject { ["mobile"] = number }.ToJsonString()),
            SecretWrite(userId, kind, new PhoneCodeSecret(number, HashOf(userId, number, code), expiresMs, 0)),
            new ServerStorageWrite(Collection, SendLogKey, userId, TimesJson(userSends), StoragePermissionRead.NoRead),
            new ServerStorageWrite(NumberLogCollection, number, Clock.SystemUserId, TimesJson(numberSends), StoragePermissionRead.NoRead),
        ], tx);

    public Task SaveAttemptAsync(string userId, PhoneCodeKind kind, PhoneCodeSecret secret, DbTransaction tx) =>
        storage.WriteAsServerAsync([SecretWrite(userId, kind, secret)], tx);

    /// <summary>A used code is void; the app's record stays, since its time starts the next free code's wait.</summary>
    public Task VoidAsync(string userId, PhoneCodeKind kind, PhoneCodeSecret secret, DbTransaction tx) =>
        SaveAttemptAsync(userId, kind, secret with { ExpiresMs = 0 }, tx);

    /// <summary>The send times of the last day: the player's own, or those to <paramref name="number"/>.</summary>
    public async Task<List<long>> SendsAsync(string? userId, string? number, long nowMs, DbTransaction tx)
    {
        var row = userId is not null
            ? await storage.ReadAsServerAsync(Collection, SendLogKey, userId, tx)
            : await storage.ReadAsServerAsync(NumberLogCollection, number!, Clock.SystemUserId, tx);
        if (row is null || AccountService.ParseObject(row.Value)["times"] is not JsonArray times)
            return [];
        return times.Select(t => t?.GetValue<long>() ?? 0).Where(t => t > nowMs - DayMs).ToList();
    }

    public static bool Matches(PhoneCodeSecret secret, string userId, string code) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(secret.Hash), Encoding.ASCII.GetBytes(HashOf(userId, secret.Number, code)));

    private static ServerStorageWrite SecretWrite(string userId, PhoneCodeKind kind, PhoneCodeSecret secret) =>
        new(Collection, KeyOf(kind) + SecretSuffix, userId, new JsonObject
        {
            ["mobile"] = secret.Number, ["hash"] = secret.Hash, ["expires"] = secret.ExpiresMs, ["attempts"] = secret.Attempts,
        }.ToJsonString(), StoragePermissionRead.NoRead);

    private static string TimesJson(IReadOnlyList<long> times) =>
        new JsonObject { ["times"] = new JsonArray(times.Select(t => (JsonNode)t).ToArray()) }.ToJsonString();

    // The code is bound to the user and the number it was sent to: the same digits check for nobody else.
    private static string HashOf(string userId, string number, string code) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(userId + "\n" + number + "\n" + code)));
}
