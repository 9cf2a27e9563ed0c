using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tasino.Server.Rooms;

/// <summary>What a room holds, written as the room view reads it (its 26 keys) and as the room lists read its label.</summary>
public sealed class RoomState
{
    // The frames go to the app's JSON readers, never into HTML, so Persian text travels unescaped.
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public const string PrivateName = "روم خصوصی";

    public RoomAccount? Admin { get; set; }
    public bool Public { get; set; }
    public string Name { get; set; } = "";
    public int Number { get; set; }
    public int Max { get; set; }
    public bool ManagerAway { get; set; }
    public string Pin { get; set; } = "";
    public int MatchNum { get; set; }
    /// <summary>Members other than the manager may create games.</summary>
    public bool Acg { get; set; }
    /// <summary>The game being set up in the room; null when there is none.</summary>
    public RoomGameEntry? Game { get; set; }
    public IReadOnlyDictionary<string, int> Prices { get; set; } = new Dictionary<string, int>();
    public IReadOnlyDictionary<string, List<string>> Phrases { get; set; } = new Dictionary<string, List<string>>();

    /// <summary>The members now in the room, by user name, in order of arrival.</summary>
    public OrderedDictionary<string, RoomAccount> Members { get; } = new(StringComparer.Ordinal);

    /// <summary>Everyone who has entered the room while it lives.</summary>
    public OrderedDictionary<string, RoomAccount> AllMembers { get; } = new(StringComparer.Ordinal);

    public List<string> Speakers { get; } = [];
    public List<string> Gamers { get; } = [];
    public List<string> Block { get; } = [];

    private readonly List<(long Seq, string Text, RoomAccount Sender)> _chat = [];
    private long _chatSeq;

    public IReadOnlyList<(long Seq, string Text, RoomAccount Sender)> Chat => _chat;

    public static string Event(string key, string username) => key + "*" + username;

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    public static byte[] Bytes(JsonNode node) => Bytes(node.ToJsonString(Relaxed));

    public static string Text(JsonNode node) => node.ToJsonString(Relaxed);

    public void AddChat(string text, RoomAccount sender, int keep)
    {
        _chat.Add((++_chatSeq, text, sender));
        if (_chat.Count > keep)
            _chat.RemoveRange(0, _chat.Count - keep);
    }

    public void ClearChat() => _chat.Clear();

    /// <summary>Speakers are heard, and nobody while the room is closed for its manager.</summary>
    public bool MaySpeak(string username) => !ManagerAway && Speakers.Contains(username);

    /// <summary>
    /// The state's text. A joiner's copy carries the earlier chat; RoomState copies carry this change's notices and
    /// the records of those who came.
    /// </summary>
    public string ToJson(bool forJoiner, IReadOnlyList<string>? notices = null, IReadOnlyList<RoomAccount>? newMembers = null)
    {
        var state = new JsonObject
        {
            ["admin"] = Admin?.PlayerInfo(),
            ["pRoom"] = Public,
            ["max"] = Max,
            ["roomName"] = Name,
            ["roomId"] = Number,
            ["members"] = Records(Members.Values),
            // The directory is the Members right's answer alone (manager or VIP): every state carries it empty.
            ["allMembers"] = new JsonObject(),
            ["memberNum"] = Members.Count,
            ["speakers"] = Names(Speakers),
            ["game"] = Game?.ToJson() ?? NoGame(),
            ["gamers"] = Names(Gamers),
            ["gameId"] = "",
            ["sendState"] = Names(notices ?? []),
            ["Block"] = Names(Block),
            ["Invitation"] = new JsonArray(),
            ["newMembers"] = new JsonArray([.. (newMembers ?? []).Select(m => (JsonNode)m.PlayerInfo())]),
            ["oldChat"] = forJoiner ? OldChat() : new JsonArray(),
            ["oldChatInfo"] = forJoiner ? OldChatInfo() : new JsonObject(),
            ["chats"] = new JsonObject(Phrases.Select(t => KeyValuePair.Create(t.Key, (JsonNode?)Names(t.Value)))),
            ["gameID"] = "",
            ["isAdmin"] = true,
            ["pin"] = Pin,
            ["block"] = ManagerAway,
            ["matchNum"] = MatchNum,
            ["ACG"] = Acg,
            ["OP"] = new JsonObject(Prices.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        return state.ToJsonString(Relaxed);
    }

    /// <summary>The Members reply: the object itself, not a string holding it.</summary>
    public JsonObject MembersReply() => new() { ["allMembers"] = Directory(), ["Block"] = Names(Block) };

    /// <summary>The label the room lists read: name, owner, kind (0 plain chat, 1 a Ludo game set up), visibility and the counts.</summary>
    public string Label() => new JsonObject
    {
        ["GO"] = Game is { } game ? new JsonArray(game.Mode) : new JsonArray(),
        ["N"] = Name,
        ["MY"] = Admin?.Username ?? "",
        ["DN"] = Admin?.DisplayName ?? "",
        ["A"] = Admin?.AvatarUrl ?? "",
        ["a"] = Admin?.DefaultAvatar ?? 0,
        ["T"] = Game is null ? 0 : 1,
        ["R"] = Public ? 1 : 0,
        ["S"] = Speakers.Count.ToString(CultureInfo.InvariantCulture),
        ["VN"] = (Members.Count - Speakers.Count).ToString(CultureInfo.InvariantCulture),
        ["GR"] = Game?.Prize ?? 0,
    }.ToJsonString(Relaxed);

    private static JsonObject Records(IEnumerable<RoomAccount> accounts) =>
        new(accounts.Select(a => KeyValuePair.Create(a.Username, (JsonNode?)a.PlayerInfo())));

    private JsonObject Directory() =>
        new(AllMembers.Values.Select(a => KeyValuePair.Create(a.Username, (JsonNode?)new JsonArray(a.PlayerInfo()))));

    private static JsonArray Names(IEnumerable<string> names) => new([.. names.Select(n => (JsonNode)n)]);

    /// <summary>[seq, content, sender id] per line, oldest first.</summary>
    private JsonArray OldChat() =>
        new([.. _chat.Select(c => (JsonNode)new JsonArray(c.Seq.ToString(CultureInfo.InvariantCulture), c.Text, c.Sender.UserId))]);

    private JsonObject OldChatInfo()
    {
        var senders = new JsonObject();
        foreach (var (_, _, sender) in _chat)
            senders[sender.UserId] = sender.PlayerInfo();
        return senders;
    }

    /// <summary>The game entry of a room without a game: every key at its empty value, "G" 0.</summary>
    private static JsonObject NoGame() => new()
    {
        ["UN"] = "", ["G"] = 0, ["Min"] = 0, ["Max"] = 0, ["V"] = 0, ["SH"] = 0, ["C"] = 0, ["GR"] = 0, ["R"] = 0, ["P"] = 0,
        ["S"] = new JsonObject(), ["L"] = "", ["MN"] = "", ["GO"] = new JsonArray(),
    };
}
