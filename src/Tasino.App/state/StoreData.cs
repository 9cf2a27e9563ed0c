using System.Text.Json.Nodes;

namespace Tasino.App.State;

/// <summary>The shop catalogue from the system data key "productIDs".</summary>
public sealed class StoreData
{
    public Dictionary<string, Dictionary<string, int>> coins { get; set; } = [];
    public Dictionary<string, Dictionary<string, int>> gems { get; set; } = [];
    public Dictionary<string, int> vips { get; set; } = [];
    /// <summary>Prices of single actions: "sms", "name", "des", "avatar", "roomPic", "hotP".</summary>
    public Dictionary<string, int> otherIDs { get; set; } = [];
    public Dictionary<string, Dictionary<string, JsonNode?>> tasinoIDs { get; set; } = [];
    public string[] coinIDs { get; set; } = [];
    public string[] gemIDs { get; set; } = [];
    public string[] vipIDs { get; set; } = [];
    /// <summary>Ludo asset prices: kind to asset id to price.</summary>
    public Dictionary<string, Dictionary<string, int>> ludo { get; set; } = [];
    /// <summary>Profile asset prices: kind to asset id to price.</summary>
    public Dictionary<string, Dictionary<string, int>> profile { get; set; } = [];
    public string[] productIdsArray { get; set; } = [];

    /// <summary>Null when <paramref name="json"/> holds no object.</summary>
    public static StoreData? FromJson(string? json) => JsonRead.ParseObject(json) is { } obj ? FromJson(obj) : null;

    public static StoreData FromJson(JsonObject obj) => new()
    {
        coins = obj.GetIntMapMap("coins"),
        gems = obj.GetIntMapMap("gems"),
        vips = obj.GetIntMap("vips"),
        otherIDs = obj.GetIntMap("otherIDs"),
        tasinoIDs = obj.GetAnyMapMap("tasinoIDs"),
        coinIDs = obj.GetStringArray("coinIDs"),
        gemIDs = obj.GetStringArray("gemIDs"),
        vipIDs = obj.GetStringArray("vipIDs"),
        ludo = obj.GetIntMapMap("ludo"),
        profile = obj.GetIntMapMap("profile"),
        productIdsArray = obj.GetStringArray("productIdsArray"),
    };

    public string ToJson() => RecordJson.Write(this);
}
