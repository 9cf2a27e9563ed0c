using System.Buffers.Text;
using System.Text;
using System.Text.Json;
using Tasino.Server.Http;

namespace Tasino.Server.Leaderboards;

/// <summary>
/// A page cursor: the key of the record it was cut at (score, write time, owner) and the way it points. The next
/// page starts after that key, whatever moved meanwhile, so pages never repeat a record that stood still.
/// </summary>
internal sealed record LeaderboardCursor(bool Forward, long Score, long UpdateTime, string OwnerId)
{
    public static LeaderboardCursor After(LeaderboardRecord r) => new(true, r.Score, r.UpdateTime, r.OwnerId);
    public static LeaderboardCursor Before(LeaderboardRecord r) => new(false, r.Score, r.UpdateTime, r.OwnerId);

    public string Encode() =>
        Base64Url.EncodeToString(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new object[] { Forward ? "n" : "p", Score, UpdateTime, OwnerId })));

    /// <summary>Null for none; a refusal (code 3) for anything this server did not make.</summary>
    public static LeaderboardCursor? Decode(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            using var document = JsonDocument.Parse(Base64Url.DecodeFromChars(text));
            var parts = document.RootElement;
            if (parts.ValueKind == JsonValueKind.Array && parts.GetArrayLength() == 4 && parts[0].GetString() is "n" or "p"
                && parts[3].GetString() is { Length: > 0 and <= LeaderboardStore.MaxIdLength } owner)
                return new LeaderboardCursor(parts[0].GetString() == "n", parts[1].GetInt64(), parts[2].GetInt64(), owner);
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
        }
        throw ApiException.BadRequest("invalid cursor");
    }
}
