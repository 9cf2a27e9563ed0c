using System.Text.Json.Nodes;

namespace Tasino.App.State;

/// <summary>One ready-made avatar of the catalogue, keyed there by its number as decimal text.</summary>
public sealed class AvatarData
{
    public AvatarData() { }

    public AvatarData(string? a, Dictionary<string, string>? dn, int p, int s, int t)
    {
        A = a ?? "";
        DN = dn ?? [];
        P = p;
        S = s;
        T = t;
    }

    /// <summary>The picture reference.</summary>
    public string A { get; set; } = "";
    /// <summary>Names by language code; the app reads "F".</summary>
    public Dictionary<string, string> DN { get; set; } = [];
    /// <summary>Coin price of choosing this avatar.</summary>
    public int P { get; set; }
    public int S { get; set; }
    public int T { get; set; }

    public static AvatarData FromJson(JsonObject obj) =>
        new(obj.GetString("A"), obj.GetStringMap("DN"), obj.GetInt("P"), obj.GetInt("S"), obj.GetInt("T"));

    /// <summary>The catalogue: a JSON object of avatar number to entry; entries that are no object are left out.</summary>
    public static Dictionary<string, AvatarData> CatalogueFromJson(string? json)
    {
        var catalogue = new Dictionary<string, AvatarData>(StringComparer.Ordinal);
        if (JsonRead.ParseObject(json) is not { } root)
            return catalogue;
        foreach (var (key, node) in root)
        {
            if (node is JsonObject entry)
                catalogue[key] = FromJson(entry);
        }
        return catalogue;
    }

    public string ToJson() => RecordJson.Write(this);
}
