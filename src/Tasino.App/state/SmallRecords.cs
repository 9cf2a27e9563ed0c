/*
 * Holds small records for room lists, voice members, chat lines, owned products and the wallet,
 * and moves them to and from JSON. The FromJson methods read keys by literal name, while ToJson
 * goes through RecordJson, which writes the property names unchanged in declaration order. A
 * property and the key its reader uses must therefore be renamed together, or text written here no
 * longer reads back. Constructors that take values turn null texts into empty ones, but the
 * setters do not check.
 */
using System.Text.Json.Nodes;

namespace Tasino.App.State;

/// <summary>One entry of the room lists.</summary>
public sealed class RoomDic1
{
    public RoomDic1() { }

    public RoomDic1(string? matchId, int size, string? label)
    {
        this.matchId = matchId ?? "";
        this.size = size;
        this.label = label ?? "";
    }

    public string matchId { get; set; } = "";
    /// <summary>People in the room.</summary>
    public int size { get; set; }
    /// <summary>The room's label JSON text.</summary>
    public string label { get; set; } = "";

    /// <summary>
    /// Passes the values by position, so the argument order must follow the constructor.
    /// ListFromJson calls this once for each object in its array.
    /// </summary>
    public static RoomDic1 FromJson(JsonObject obj) => new(obj.GetString("matchId"), obj.GetInt("size"), obj.GetString("label"));

    /// <summary>A JSON array of entries; items that are no object are left out.</summary>
    public static List<RoomDic1> ListFromJson(string? json) =>
        JsonRead.ParseArray(json) is { } array ? array.OfType<JsonObject>().Select(FromJson).ToList() : [];

    public string ToJson() => RecordJson.Write(this);
}

/// <summary>A voice-room member.</summary>
public sealed class PlayerDic
{
    public PlayerDic() { }

    public PlayerDic(string? id, string? userName, string? displayName, string? avatarUrl, int score)
    {
        ID = id ?? "";
        this.userName = userName ?? "";
        this.displayName = displayName ?? "";
        this.avatarUrl = avatarUrl ?? "";
        Score = score;
    }

    /// <summary>
    /// Key case is mixed in this record: "ID" and "Score" start with capitals, the other three do
    /// not, and FromJson asks for exactly these spellings.
    /// </summary>
    public string ID { get; set; } = "";
    public string userName { get; set; } = "";
    public string displayName { get; set; } = "";
    public string avatarUrl { get; set; } = "";
    public int Score { get; set; }

    public static PlayerDic FromJson(JsonObject obj) => new(obj.GetString("ID"), obj.GetString("userName"),
        obj.GetString("displayName"), obj.GetString("avatarUrl"), obj.GetInt("Score"));

    public string ToJson() => RecordJson.Write(this);
}

/// <summary>A chat line: the keys of <see cref="PlayerInfo"/> but "UT", then the message text.</summary>
public sealed class RoomChat
{
    public RoomChat() { }

    public RoomChat(string? id, string? userName, string? displayName, string? avatarUrl, string? metadata,
        long createTime, string? langTag, string? location, string? timeZone, string? content)
    {
        ID = id ?? "";
        UN = userName ?? "";
        DN = displayName ?? "";
        // Only the first picture is kept, so "a.png,b.png" becomes "a.png" and ",b.png" becomes
        // empty. Setting A directly skips this cut.
        A = FirstReference(avatarUrl);
        M = metadata ?? "";
        CT = createTime;
        LT = langTag ?? "";
        L = location ?? "";
        TZ = timeZone ?? "";
        Content = content ?? "";
    }

    public string ID { get; set; } = "";
    public string UN { get; set; } = "";
    public string DN { get; set; } = "";
    public string A { get; set; } = "";
    public string M { get; set; } = "";
    public long CT { get; set; }
    public string LT { get; set; } = "";
    public string L { get; set; } = "";
    public string TZ { get; set; } = "";
    public string Content { get; set; } = "";

    /// <summary>
    /// Goes through the constructor, so a list of pictures in "A" is cut here too; a reference
    /// already cut passes unchanged.
    /// </summary>
    public static RoomChat FromJson(JsonObject obj) => new(obj.GetString("ID"), obj.GetString("UN"), obj.GetString("DN"),
        obj.GetString("A"), obj.GetString("M"), obj.GetLong("CT"), obj.GetString("LT"), obj.GetString("L"),
        obj.GetString("TZ"), obj.GetString("Content"));

    public string ToJson() => RecordJson.Write(this);

    /// <summary>The first comma-separated item of a picture reference.</summary>
    public static string FirstReference(string? reference) =>
        string.IsNullOrEmpty(reference) ? "" : reference.Split(',')[0];
}

public sealed class UserAssetsData
{
    public Dictionary<string, int> productPrices { get; set; } = [];
    public List<string> otherProductIDs { get; set; } = [];
    public List<string> marketProductIDs { get; set; } = [];

    /// <summary>
    /// Spreads the two arrays into new lists, so entries can be added or removed after reading.
    /// </summary>
    public static UserAssetsData FromJson(JsonObject obj) => new()
    {
        productPrices = obj.GetIntMap("productPrices"),
        otherProductIDs = [.. obj.GetStringArray("otherProductIDs")],
        marketProductIDs = [.. obj.GetStringArray("marketProductIDs")],
    };

    public string ToJson() => RecordJson.Write(this);
}

/// <summary>The backend wallet {"coin", "gem"}.</summary>
public sealed class WalletData
{
    public long coin { get; set; }
    public long gem { get; set; }

    /// <summary>An unreadable wallet reads as empty.</summary>
    public static WalletData FromJson(string? json)
    {
        // This is null when the text holds no object; the GetLong calls below are still made on it
        // and must then yield 0 for both balances.
        var obj = JsonRead.ParseObject(json);
        return new WalletData { coin = obj.GetLong("coin"), gem = obj.GetLong("gem") };
    }

    public string ToJson() => RecordJson.Write(this);
}
