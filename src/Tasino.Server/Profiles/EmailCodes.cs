using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Dapper;

namespace Tasino.Server.Profiles;

/// <summary>A sent e-mail code as the server keeps it: the address, a hash bound to user and address, expiry, wrong tries.</summary>
public sealed class EmailCodeRow
{
    public string UserId { get; set; } = "";
    public string Email { get; set; } = "";
    public string Hash { get; set; } = "";
    public long Expires { get; set; }
    public long Attempts { get; set; }
}

/// <summary>The recovery e-mail's codes (one live code per player), their sends, and the accounts' addresses.</summary>
public static partial class EmailCodes
{
    public const int MaxAddressLength = 254;
    private const long HourMs = 3_600_000;

    /// <summary>The address as the server keeps it (lower case, trimmed); null when it is no address.</summary>
    public static string? Normalize(string? typed)
    {
        var address = typed?.Trim().ToLowerInvariant();
        return address is { Length: > 0 and <= MaxAddressLength } && Address().IsMatch(address) ? address : null;
    }

    /// <summary>The send times of the last hour: the player's own, and those to the address.</summary>
    public static async Task<(List<long> User, List<long> Address)> SendsAsync(DbConnection c, DbTransaction tx, string userId, string email, long nowMs)
    {
        var since = nowMs - HourMs;
        var user = await c.QueryAsync<long>("SELECT create_time FROM email_sends WHERE user_id = @userId AND create_time > @since", new { userId, since }, tx);
        var address = await c.QueryAsync<long>("SELECT create_time FROM email_sends WHERE email = @email AND create_time > @since", new { email, since }, tx);
        return (user.AsList(), address.AsList());
    }

    /// <summary>Replaces the player's live code and counts the send; sends older than an hour are forgotten.</summary>
    public static async Task SaveAsync(DbConnection c, DbTransaction tx, string userId, string email, string code, long expires, long nowMs)
    {
        var hash = HashOf(userId, email, code);
        await c.ExecuteAsync("DELETE FROM email_codes WHERE user_id = @userId", new { userId }, tx);
        await c.ExecuteAsync(
            "INSERT INTO email_codes (user_id, email, hash, expires, attempts) VALUES (@userId, @email, @hash, @expires, 0)",
            new { userId, email, hash, expires }, tx);
        await c.ExecuteAsync("DELETE FROM email_sends WHERE create_time <= @old AND (user_id = @userId OR email = @email)",
            new { old = nowMs - HourMs, userId, email }, tx);
        await c.ExecuteAsync("INSERT INTO email_sends (user_id, email, create_time) VALUES (@userId, @email, @nowMs)",
            new { userId, email, nowMs }, tx);
    }

    public static Task<EmailCodeRow?> ReadAsync(DbConnection c, DbTransaction tx, string userId) =>
        c.QuerySingleOrDefaultAsync<EmailCodeRow>(
            "SELECT user_id, email, hash, expires, attempts FROM email_codes WHERE user_id = @userId", new { userId }, tx);

    public static Task CountWrongAsync(DbConnection c, DbTransaction tx, string userId) =>
        c.ExecuteAsync("UPDATE email_codes SET attempts = attempts + 1 WHERE user_id = @userId", new { userId }, tx);

    public static Task VoidAsync(DbConnection c, DbTransaction tx, string userId) =>
        c.ExecuteAsync("DELETE FROM email_codes WHERE user_id = @userId", new { userId }, tx);

    public static bool Matches(EmailCodeRow row, string code) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(row.Hash), Encoding.ASCII.GetBytes(HashOf(row.UserId, row.Email, code)));

    public static Task<string?> OwnerOfAsync(DbConnection c, DbTransaction tx, string email) =>
        c.QuerySingleOrDefaultAsync<string?>("SELECT id FROM users WHERE email = @email", new { email }, tx);

    public static Task SetAddressAsync(DbConnection c, DbTransaction tx, string userId, string email, long nowMs) =>
        c.ExecuteAsync("UPDATE users SET email = @email, update_time = @nowMs WHERE id = @userId", new { userId, email, nowMs }, tx);

    // The code is bound to the user and the address it went to: the same digits check for nobody else.
    private static string HashOf(string userId, string email, string code) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(userId + "\n" + email + "\n" + code)));

    [GeneratedRegex(@"^[a-z0-9._%+-]+@[a-z0-9.-]+\.[a-z]{2,}$", RegexOptions.CultureInvariant)]
    private static partial Regex Address();
}
