using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tasino.App.State;

/// <summary>The player's clan as the metadata key "C" holds it.</summary>
public sealed class ClanRef
{
    public ClanRef() { }

    public ClanRef(string? name, string? displayName, string? id)
    {
        N = name ?? "";
        DN = displayName ?? "";
        ID = id ?? "";
    }

    public string N { get; set; } = "";
    public string DN { get; set; } = "";
    public string ID { get; set; } = "";
}

/// <summary>
/// The JSON object kept as a backend account's metadata. Keys are short and case-sensitive; a missing or
/// unreadable key reads as its default (null where the key has none).
/// </summary>
public sealed class UserMetadata
{
    /// <summary>Score; its level is getLevel of it.</summary>
    public long S { get; set; }
    /// <summary>League letter: "P" premier, "A" first, "B" second, "C" third division.</summary>
    public string L { get; set; } = DefaultLeague;
    /// <summary>Profile description.</summary>
    public string D { get; set; } = "";
    /// <summary>Profile frame: [asset id, server time until which it is shown].</summary>
    public JsonArray? PF { get; set; }
    /// <summary>Chosen ready-made avatar number; 0 none.</summary>
    public int a { get; set; }
    /// <summary>Server time until which VIP runs.</summary>
    public double? V { get; set; }
    public ClanRef? C { get; set; }
    /// <summary>Score inside the clan.</summary>
    public long? CS { get; set; }
    public long? LuG { get; set; }
    public long? LuGN { get; set; }
    public long LuW { get; set; }
    /// <summary>Minutes of Ludo played.</summary>
    public long LuT { get; set; }
    /// <summary>The Ludo rating sent when asking for a public match.</summary>
    public long LuS { get; set; }
    public string? LuC { get; set; }
    /// <summary>Last-seen time, milliseconds.</summary>
    public double? LV { get; set; }
    /// <summary>App store of the build last used.</summary>
    public int? MK { get; set; }
    /// <summary>Platform code of the build last used.</summary>
    public int? OS { get; set; }
    public long PA { get; set; }
    public int TC { get; set; }
    public int RGC { get; set; }
    public int LPC { get; set; }
    public int LAC { get; set; }
    public int LBC { get; set; }
    public int LCC { get; set; }
    public int GWC { get; set; }
    public int ClWC { get; set; }
    public int LuWC { get; set; }

    public const string DefaultLeague = "C";

    /// <summary>The frame's asset id, or null when no frame is set.</summary>
    [JsonIgnore]
    public string? FrameId => PF is { Count: > 0 } && JsonRead.TryString(PF[0], out var id) ? id : null;

    /// <summary>The time until which the frame is shown, or 0.</summary>
    [JsonIgnore]
    public double FrameUntil => PF is { Count: > 1 } && JsonRead.TryDouble(PF[1], out var until) ? until : 0;

    public static UserMetadata FromJson(string? json) => FromJson(JsonRead.ParseObject(json));

    public static UserMetadata FromJson(JsonObject? obj)
    {
        var clan = obj.GetObject("C");
        return new UserMetadata
        {
            S = obj.GetLong("S"),
            L = obj.GetStringOrNull("L") is { Length: > 0 } league ? league : DefaultLeague,
            D = obj.GetString("D"),
            PF = obj.GetArray("PF")?.DeepClone().AsArray(),
            a = obj.GetInt("a"),
            V = obj.GetDoubleOrNull("V"),
            C = clan is null ? null : new ClanRef(clan.GetString("N"), clan.GetString("DN"), clan.GetString("ID")),
            CS = obj.GetLongOrNull("CS"),
            LuG = obj.GetLongOrNull("LuG"),
            LuGN = obj.GetLongOrNull("LuGN"),
            LuW = obj.GetLong("LuW"),
            LuT = obj.GetLong("LuT"),
            LuS = obj.GetLong("LuS"),
            LuC = obj.GetStringOrNull("LuC"),
            LV = obj.GetDoubleOrNull("LV"),
            MK = obj.GetIntOrNull("MK"),
            OS = obj.GetIntOrNull("OS"),
            PA = obj.GetLong("PA"),
            TC = obj.GetInt("TC"),
            RGC = obj.GetInt("RGC"),
            LPC = obj.GetInt("LPC"),
            LAC = obj.GetInt("LAC"),
            LBC = obj.GetInt("LBC"),
            LCC = obj.GetInt("LCC"),
            GWC = obj.GetInt("GWC"),
            ClWC = obj.GetInt("ClWC"),
            LuWC = obj.GetInt("LuWC"),
        };
    }

    public string ToJson() => RecordJson.Write(this);
}
