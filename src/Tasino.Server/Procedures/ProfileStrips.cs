using System.Text.Json.Nodes;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Ludo.Services;

namespace Tasino.Server.Procedures;

/// <summary>
/// The home screen's profile strips, from the users: the newest accounts with a picture ("newProfiles"), the
/// profiles made hot until a time ("hotProfiles"), and the record of each of them ("profilesInfo").
/// </summary>
internal sealed class ProfileStrips(IDatabase database, TimeProvider time)
{
    public const int NewProfilesShown = 30;
    public const int HotProfilesShown = 30;
    /// <summary>Server-written metadata: the server time (ms) until which the profile is hot.</summary>
    public const string HotUntilKey = "HP";

    public async Task<Dictionary<string, string>> ReadAsync()
    {
        var now = time.NowMs();
        await using var connection = await database.OpenAsync();
        var newest = await UserRepository.NewestWithPictureAsync(connection, NewProfilesShown, now);
        var hot = new List<(UserRow User, long Until)>();
        foreach (var user in await UserRepository.WithMetadataKeyAsync(connection, HotUntilKey, HotProfilesShown, now))
            if (HotUntil(user) is { } until && until > now)
                hot.Add((user, until));

        var info = new JsonObject();
        foreach (var user in hot.Select(h => h.User).Concat(newest))
            info[user.Id] ??= JsonNode.Parse(LudoPlayerRecords.PlayerInfo(user));
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["newProfiles"] = new JsonObject { ["newProfiles"] = new JsonArray([.. newest.Select(u => (JsonNode)u.Id)]) }.ToJsonString(),
            ["hotProfiles"] = new JsonObject(hot.Select(h => KeyValuePair.Create(h.User.Id, (JsonNode?)h.Until))).ToJsonString(),
            ["profilesInfo"] = info.ToJsonString(),
        };
    }

    private static long? HotUntil(UserRow user)
    {
        try
        {
            return JsonNode.Parse(user.Metadata)?[HotUntilKey] is JsonValue v && v.TryGetValue<double>(out var until) ? (long)until : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
