namespace Tasino.Server.Ludo;

/// <summary>Server-side players that fill a public match nobody else joins in time.</summary>
public static class LudoBots
{
    private static readonly string[] Names =
    [
        "آرش", "نیلوفر", "کامران", "سارا", "بهراد", "مهسا", "پویا", "الهام", "رضا", "شیوا",
        "امید", "ترانه", "سینا", "مریم", "فرهاد", "نگار", "کیان", "هستی", "بردیا", "یاسمن",
    ];

    // the app's ready-made avatars are numbered; the metadata's "a" picks one
    private const int AvatarCount = 20;

    public static bool IsBotId(string userId) => userId.StartsWith("bot-", StringComparison.Ordinal);

    /// <summary>A bot seat with a plausible Persian name (none of <paramref name="taken"/>) and a ready-made avatar.</summary>
    public static LudoSeat Create(string matchId, int index, IDice dice, IReadOnlyCollection<string>? taken = null)
    {
        // two bots of one table never share a name
        var free = taken is null ? Names : Names.Where(n => !taken.Contains(n)).ToArray();
        var name = free.Length > 0 ? free[dice.Pick(free.Length)] : Names[dice.Pick(Names.Length)];
        var id = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"bot-{matchId}-{index}");
        var userName = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"player{1000 + dice.Pick(9000)}");
        return new LudoSeat(id, userName, PlayerInfo(id, userName, name, 1 + dice.Pick(AvatarCount)), IsBot: true);
    }

    /// <summary>A PlayerInfo record (ID, UN, DN, A, M) as the app reads it.</summary>
    public static string PlayerInfo(string id, string userName, string displayName, int avatar) =>
        LudoJson.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("ID", id);
            w.WriteString("UN", userName);
            w.WriteString("DN", displayName);
            w.WriteString("A", "");
            w.WriteString("M", LudoJson.Write(m =>
            {
                m.WriteStartObject();
                m.WriteNumber("a", avatar);
                m.WriteEndObject();
            }));
            w.WriteEndObject();
        });

    /// <summary>The display name ("DN") a bot seat shows.</summary>
    public static string DisplayName(LudoSeat seat)
    {
        using var info = System.Text.Json.JsonDocument.Parse(seat.PlayerInfoJson);
        return info.RootElement.TryGetProperty("DN", out var dn) ? dn.GetString() ?? "" : "";
    }
}
