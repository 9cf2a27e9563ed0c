/*
 * Turns the JSON of a room message into typed records for RoomScript. The room's opening text goes
 * through Parse, while RoomState and JoinGame messages go through ParseDoubled, which unwraps one
 * string layer and then calls Parse. Both end in From, which reads the keys one by one and leaves
 * nested objects to RoomGame.From, Player and Players. Entries that are not player objects are
 * dropped instead of failing the whole state.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.State;

namespace Tasino.App.Rooms;

/// <summary>The room's game entry; "G" 0 means no game.</summary>
public sealed record RoomGame
{
    public string UN { get; init; } = "";
    public int G { get; init; }
    public int Min { get; init; }
    public int Max { get; init; }
    public int V { get; init; }
    public int SH { get; init; }
    public int C { get; init; }
    public int GR { get; init; }
    public int P { get; init; }
    /// <summary>
    /// The default is an empty map, so a game without this entry can be read without a null check.
    /// Record equality compares this map and the GO array by reference, so two games with equal
    /// contents can still be unequal.
    /// </summary>
    public IReadOnlyDictionary<string, int> S { get; init; } = new Dictionary<string, int>();
    public int[] GO { get; init; } = [];

    /// <summary>
    /// No game object gives a default game with G 0, so the state's game is not null after parsing.
    /// </summary>
    public static RoomGame From(JsonObject? o) => o is null ? new() : new()
    {
        UN = o.GetString("UN"), G = o.GetInt("G"), Min = o.GetInt("Min"), Max = o.GetInt("Max"), V = o.GetInt("V"),
        SH = o.GetInt("SH"), C = o.GetInt("C"), GR = o.GetInt("GR"), P = o.GetInt("P"), S = o.GetIntMap("S"), GO = o.GetIntArray("GO"),
    };
}

/// <summary>
/// The room's state as the room messages carry it. A missing key keeps its default; a missing list is null, so a
/// state without it leaves the view's list as it was.
/// </summary>
public sealed record RoomStateData
{
    public PlayerInfo? admin { get; init; }
    public bool pRoom { get; init; }
    public int max { get; init; }
    public string roomName { get; init; } = "";
    /// <summary>
    /// At 0 the view shows a fixed text in place of a number.
    /// </summary>
    public int roomId { get; init; }
    public Dictionary<string, PlayerInfo> members { get; init; } = [];
    public Dictionary<string, PlayerInfo> allMembers { get; init; } = [];
    public int memberNum { get; init; }
    /// <summary>
    /// Null and empty differ here, as for gamers and Block: a missing key gives null, while
    /// "speakers":[] gives an empty list.
    /// </summary>
    public List<string>? speakers { get; init; }
    public RoomGame game { get; init; } = new();
    /// <summary>
    /// A JoinGame state with null here joins nobody, since RoomScript requires the member's own ID
    /// in the list.
    /// </summary>
    public List<string>? gamers { get; init; }
    public string[] sendState { get; init; } = [];
    /// <summary>
    /// Differs only by case from the block flag below; they are separate JSON keys, a list and a
    /// bool.
    /// </summary>
    public List<string>? Block { get; init; }
    /// <summary>
    /// changeState stores these after members, so for the same ID the record here wins in the
    /// storage's player map.
    /// </summary>
    public List<PlayerInfo> newMembers { get; init; } = [];
    public string[][] oldChat { get; init; } = [];
    public Dictionary<string, PlayerInfo> oldChatInfo { get; init; } = [];
    public Dictionary<string, string[]> chats { get; init; } = [];
    /// <summary>
    /// The match that ReceivedJoinGame joins and marks for rejoining.
    /// </summary>
    public string gameID { get; init; } = "";
    /// <summary>An identifier of the room's game the view keeps and reads nowhere (not <see cref="gameID"/>).</summary>
    public string gameId { get; init; } = "";
    public bool isAdmin { get; init; }
    public string pin { get; init; } = "";
    public bool block { get; init; }
    public int matchNum { get; init; }
    public bool ACG { get; init; }
    public Dictionary<string, int> OP { get; init; } = [];

    /// <summary>
    /// The view falls back to this when the opening text cannot be parsed, so it is still drawn,
    /// with no admin and null speakers, gamers and Block.
    /// </summary>
    public static readonly RoomStateData Empty = new();

    /// <summary>The state object's text; throws <see cref="JsonException"/> when it is no object.</summary>
    public static RoomStateData Parse(string json) =>
        From(JsonRead.ParseObject(json) ?? throw new JsonException("the room state is no JSON object"));

    /// <summary>RoomState and JoinGame: a JSON string whose text is the state object.</summary>
    public static RoomStateData ParseDoubled(string json) =>
        Parse(JsonSerializer.Deserialize<string>(json) ?? throw new JsonException("the room state is no JSON string"));

    /// <summary>
    /// Key names are case-sensitive where it matters: gameID and gameId, or Block and block, must
    /// not be merged. In allMembers each value is an array whose first element is the record, so
    /// {"u1":[{"ID":"u1"},5]} yields u1 and ignores the 5, while {"u1":[]} yields no entry. The
    /// lists under newMembers keep the order of the message.
    /// </summary>
    public static RoomStateData From(JsonObject o) => new()
    {
        admin = Player(o.GetObject("admin")),
        pRoom = o.GetBool("pRoom"),
        max = o.GetInt("max"),
        roomName = o.GetString("roomName"),
        roomId = o.GetInt("roomId"),
        members = Players(o.GetObject("members")),
        allMembers = (o.GetObject("allMembers") ?? [])
            .Select(e => (e.Key, Record: Player((e.Value as JsonArray)?.FirstOrDefault() as JsonObject)))
            .Where(e => e.Record is not null).ToDictionary(e => e.Key, e => e.Record!),
        memberNum = o.GetInt("memberNum"),
        speakers = o.GetArray("speakers") is { } s ? [.. JsonRead.StringList(s)] : null,
        game = RoomGame.From(o.GetObject("game")),
        gamers = o.GetArray("gamers") is { } g ? [.. JsonRead.StringList(g)] : null,
        sendState = o.GetStringArray("sendState"),
        Block = o.GetArray("Block") is { } b ? [.. JsonRead.StringList(b)] : null,
        newMembers = (o.GetArray("newMembers") ?? []).Select(n => Player(n as JsonObject)).OfType<PlayerInfo>().ToList(),
        oldChat = o.GetStringArrays("oldChat"),
        oldChatInfo = Players(o.GetObject("oldChatInfo")),
        chats = (o.GetObject("chats") ?? []).ToDictionary(c => c.Key, c => JsonRead.StringList(c.Value as JsonArray)),
        gameID = o.GetString("gameID"),
        gameId = o.GetString("gameId"),
        isAdmin = o.GetBool("isAdmin"),
        pin = o.GetString("pin"),
        block = o.GetBool("block"),
        matchNum = o.GetInt("matchNum"),
        ACG = o.GetBool("ACG"),
        OP = o.GetIntMap("OP"),
    };

    /// <summary>
    /// The arguments are positional and mostly strings, so swapping two of them would still
    /// compile. An object with an empty ID still becomes a record; changeState is what keeps it out
    /// of the storage.
    /// </summary>
    public static PlayerInfo? Player(JsonObject? o) => o is null ? null : new PlayerInfo(
        o.GetString("ID"), o.GetString("UN"), o.GetString("DN"), o.GetString("A"), o.GetString("M"),
        o.GetLong("CT"), o.GetLong("UT"), o.GetString("LT"), o.GetString("L"), o.GetString("TZ"));

    /// <summary>
    /// Here the record is the value itself, not wrapped in an array as in allMembers. The
    /// dictionary key is the JSON property name, which is not checked against the record's ID.
    /// </summary>
    private static Dictionary<string, PlayerInfo> Players(JsonObject? o) =>
        (o ?? []).Select(e => (e.Key, Record: Player(e.Value as JsonObject))).Where(e => e.Record is not null)
            .ToDictionary(e => e.Key, e => e.Record!);
}
