using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Server.Data;

namespace Tasino.Server.Ludo.Services;

/// <summary>The records the board reads of an account: PlayerInfo and the chosen die and piece skins.</summary>
public static class LudoPlayerRecords
{
    private const long MsPerSecond = 1000;

    /// <summary>PlayerInfo with all ten keys; missing texts are empty.</summary>
    public static string PlayerInfo(UserRow user) =>
        LudoJson.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("ID", user.Id);
            w.WriteString("UN", user.Username);
            w.WriteString("DN", user.DisplayName ?? "");
            w.WriteString("A", user.AvatarUrl ?? "");
            w.WriteString("M", user.Metadata);
            w.WriteNumber("CT", user.CreateTime / MsPerSecond);
            w.WriteNumber("UT", user.UpdateTime / MsPerSecond);
            w.WriteString("LT", user.LangTag ?? "");
            w.WriteString("L", user.Location ?? "");
            w.WriteString("TZ", user.Timezone ?? "");
            w.WriteEndObject();
        }, 512 + user.Metadata.Length);

    /// <summary>
    /// The die and piece skins chosen in the user's own data ("setting" "ludo" "dice"/"nut"), each only while the
    /// user owns it ("ludo" kind → asset id → owned until, server ms).
    /// </summary>
    public static (LudoSkin Dice, LudoSkin Nut) Skins(string? userDataJson, long nowMs)
    {
        if (string.IsNullOrEmpty(userDataJson))
            return (LudoSkin.None, LudoSkin.None);
        JsonObject data;
        try
        {
            if (JsonNode.Parse(userDataJson) is not JsonObject parsed)
                return (LudoSkin.None, LudoSkin.None);
            data = parsed;
        }
        catch (JsonException)
        {
            return (LudoSkin.None, LudoSkin.None);
        }
        return (Skin(data, "dice", nowMs), Skin(data, "nut", nowMs));
    }

    private static LudoSkin Skin(JsonObject data, string kind, long nowMs)
    {
        var chosen = Text(data["setting"]?["ludo"]?[kind]);
        if (chosen is null || !int.TryParse(chosen, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index <= 0)
            return LudoSkin.None;
        if (data["ludo"]?[kind] is not JsonObject owned || owned[chosen] is not JsonValue until
            || !until.TryGetValue<double>(out var untilMs) || untilMs <= nowMs)
            return LudoSkin.None;
        return new LudoSkin(index, untilMs);
    }

    private static string? Text(JsonNode? node)
    {
        if (node is not JsonValue value)
            return null;
        if (value.TryGetValue<string>(out var text))
            return text;
        return value.TryGetValue<long>(out var number) ? number.ToString(CultureInfo.InvariantCulture) : null;
    }
}
