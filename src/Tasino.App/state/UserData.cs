using System.Text.Json.Nodes;

namespace Tasino.App.State;

/// <summary>The player's own user record: a storage object the server writes, read at account loading.</summary>
public sealed class UserData
{
    /// <summary>Time-limited items: name to the server time (ms) until which it runs or from which it is free again.</summary>
    public Dictionary<string, double> assets { get; set; } = [];
    /// <summary>Chosen cosmetic asset: main type ("profile", "ludo") to kind to chosen asset id.</summary>
    public Dictionary<string, Dictionary<string, JsonNode?>> setting { get; set; } = [];
    /// <summary>Bans: kind to the server time until which it runs.</summary>
    public Dictionary<string, double> limit { get; set; } = [];
    public Dictionary<string, int> limitNum { get; set; } = [];
    public Dictionary<string, JsonNode?> auth { get; set; } = [];
    /// <summary>Owned Ludo assets: kind to asset id to owned-until time.</summary>
    public Dictionary<string, Dictionary<string, double>> ludo { get; set; } = [];
    /// <summary>Owned profile assets: kind to asset id to owned-until time.</summary>
    public Dictionary<string, Dictionary<string, double>> profile { get; set; } = [];
    public bool signature { get; set; }
    public string friendCode { get; set; } = "";

    /// <summary>Null when <paramref name="json"/> holds no object.</summary>
    public static UserData? FromJson(string? json) => JsonRead.ParseObject(json) is { } obj ? FromJson(obj) : null;

    public static UserData FromJson(JsonObject obj) => new()
    {
        assets = obj.GetDoubleMap("assets"),
        setting = obj.GetAnyMapMap("setting"),
        limit = obj.GetDoubleMap("limit"),
        limitNum = obj.GetIntMap("limitNum"),
        auth = obj.GetAnyMap("auth"),
        ludo = obj.GetDoubleMapMap("ludo"),
        profile = obj.GetDoubleMapMap("profile"),
        signature = obj.GetBool("signature"),
        friendCode = obj.GetString("friendCode"),
    };

    public string ToJson() => RecordJson.Write(this);

    /// <summary>An asset counts as owned while its owned-until time is later than <paramref name="now"/>.</summary>
    public static bool IsOwned(Dictionary<string, Dictionary<string, double>>? owned, string kind, string id, double now) =>
        owned is not null && owned.TryGetValue(kind, out var items) && items.TryGetValue(id, out var until) && until > now;

    /// <summary>The chosen asset id of a kind ("ludo"/"dice", "profile"/"frame"), or null.</summary>
    public string? ChosenAsset(string mainType, string kind) =>
        setting.TryGetValue(mainType, out var kinds) && kinds.TryGetValue(kind, out var node) && JsonRead.TryString(node, out var id)
            ? id
            : null;
}
