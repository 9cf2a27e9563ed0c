/*
 * Replays one room's history, frame by frame, against RoomModel and against the room view built on
 * it. Frame writes a state as doubly encoded JSON, Life pairs each frame with the change flags and
 * the one-line Summary expected after it, and the tests feed those frames through
 * RoomStateData.ParseDoubled and Apply or through the view's message delivery. The rows build on
 * each other: a row's flags hold only if the rows before it were applied in order. Two tests also
 * pick rows by index, so inserting or moving a row changes what they check.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.Rooms;
using Tasino.App.Tests.Backend;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Rooms;

/// <summary>
/// A room's life as its RoomState frames tell it, in the server's shape: each frame applied in order, the model
/// after it and what the frame changed against the expected ones.
/// </summary>
[Collection(ManagerSingletons.Name)]
public sealed class RoomModelTests
{
    /// <summary>
    /// One short name gives all three identities: "bob" becomes id "id-bob", user name "user_bob"
    /// and display name "bob".
    /// </summary>
    private static JsonObject P(string name) => RoomView.Player("id-" + name, "user_" + name, name);

    /// <summary>
    /// Must stay declared above Life: static initializers run in textual order, and building Life
    /// calls Frame, which clones these prices. The clone is needed because a JsonNode can have only
    /// one parent, and because some rows raise DM to 25 in their own copy.
    /// </summary>
    private static readonly JsonObject Prices = new() { ["DM"] = 20, ["C"] = 10, ["SH"] = 5, ["V"] = 5, ["R"] = 30 };

    /// <summary>
    /// A new object on each call, since a JsonNode already placed in one state cannot be added to
    /// another. G is 0 here, which Summary prints as "game 0" with no owner.
    /// </summary>
    private static JsonObject NoGame() => new()
    {
        ["UN"] = "", ["G"] = 0, ["Min"] = 0, ["Max"] = 0, ["V"] = 0, ["SH"] = 0, ["C"] = 0, ["GR"] = 0, ["R"] = 0, ["P"] = 0,
        ["S"] = new JsonObject(), ["L"] = "", ["MN"] = "", ["GO"] = new JsonArray(),
    };

    /// <summary>
    /// Only C varies between calls, so Ludo() followed by Ludo(colours: 1) differs in a single
    /// value and must raise RoomChange.Game alone. GO is an array holding one 0, not an empty
    /// array.
    /// </summary>
    private static JsonObject Ludo(int colours = 0) => new()
    {
        ["UN"] = "user_ana", ["G"] = 1, ["Min"] = 2, ["Max"] = 4, ["V"] = 1, ["SH"] = 1, ["C"] = colours, ["GR"] = 0, ["R"] = 0, ["P"] = 0,
        ["S"] = new JsonObject { ["W"] = 30, ["L"] = 5 }, ["L"] = "", ["MN"] = "", ["GO"] = new JsonArray(0),
    };

    /// <summary>
    /// Adds the "user_" prefix, so Names("ana", "bob") gives the keys under which the members
    /// object lists the same players.
    /// </summary>
    private static JsonArray Names(params string[] names) => new([.. names.Select(n => (JsonNode)JsonValue.Create("user_" + n)!)]);

    /// <summary>A frame as the server writes it: every key, the state as a JSON string.</summary>
    private static string Frame(string[] members, string[] speakers, JsonObject game, string[] gamers, string[] blocked,
        string[] notices, string pin = "", bool away = false, int matchNum = 0, Action<JsonObject>? edit = null)
    {
        // The state starts complete, with memberNum taken from the number of members passed in.
        // Prices always start at DM 20, so a row that follows a price change has to repeat the
        // edit, or its frame would put the price back and raise Options again.
        var state = new JsonObject
        {
            ["admin"] = P("ana"), ["pRoom"] = true, ["max"] = 3, ["roomName"] = "روم دوستان", ["roomId"] = 12,
            ["members"] = new JsonObject([.. members.Select(m => KeyValuePair.Create("user_" + m, (JsonNode?)P(m)))]),
            ["allMembers"] = new JsonObject(), ["memberNum"] = members.Length,
            ["speakers"] = Names(speakers), ["game"] = game, ["gamers"] = Names(gamers), ["gameId"] = "",
            ["sendState"] = new JsonArray([.. notices.Select(n => (JsonNode)JsonValue.Create(n)!)]), ["Block"] = Names(blocked),
            ["Invitation"] = new JsonArray(), ["newMembers"] = new JsonArray(), ["oldChat"] = new JsonArray(), ["oldChatInfo"] = new JsonObject(),
            ["chats"] = new JsonObject(), ["gameID"] = "", ["isAdmin"] = true, ["pin"] = pin, ["block"] = away, ["matchNum"] = matchNum,
            ["ACG"] = false, ["OP"] = Prices.DeepClone(),
        };
        // The edit runs before serialization, so it can also remove keys. The row without
        // speakers, gamers and Block uses this: it passes empty lists, yet the model is expected
        // to keep user_ana as gamer and user_bob as blocked, because an absent key means no change
        // while an empty list clears.
        edit?.Invoke(state);
        // Encoded twice: the state becomes JSON text, and that text becomes a JSON string literal,
        // the form ParseDoubled and the view's RoomState handler take.
        return JsonSerializer.Serialize(state.ToJsonString());
    }

    /// <summary>
    /// What the opening frame changes on a new model. Speakers is included although the frame's
    /// list is empty, while Game, Gamers, Blocks, Pin and MatchCounter are not, as the frame has no
    /// game, gamers, blocked players, pin or counted match.
    /// </summary>
    private const RoomChange First = RoomChange.Manager | RoomChange.Visibility | RoomChange.Speakers | RoomChange.Members
        | RoomChange.Audience | RoomChange.ReportFlag | RoomChange.Options | RoomChange.Notices;

    /// <summary>The room's frames in order: what each changed and the model after it.</summary>
    public static readonly (string Step, string Frame, RoomChange Changed, string Model)[] Life =
    [
        ("ana makes the room", Frame(["ana"], [], NoGame(), [], [], ["joinRoom*user_ana"]), First,
            "admin user_ana | public | max 3 | members user_ana | 1 | speakers - | game 0 | gamers - | blocked - | pin - | open | match 0 | ACG off | DM 20"),
        ("bob comes in", Frame(["ana", "bob"], [], NoGame(), [], [], ["joinRoom*user_bob"]), RoomChange.Members | RoomChange.Audience | RoomChange.Notices,
            "admin user_ana | public | max 3 | members user_ana user_bob | 2 | speakers - | game 0 | gamers - | blocked - | pin - | open | match 0 | ACG off | DM 20"),
        ("bob speaks", Frame(["ana", "bob"], ["bob"], NoGame(), [], [], ["speakerJoin*user_bob"]), RoomChange.Speakers | RoomChange.Notices,
            "admin user_ana | public | max 3 | members user_ana user_bob | 2 | speakers user_bob | game 0 | gamers - | blocked - | pin - | open | match 0 | ACG off | DM 20"),
        ("ana sets up a game", Frame(["ana", "bob"], ["bob"], Ludo(), ["ana"], [], ["createGame*user_ana"]), RoomChange.Game | RoomChange.Gamers | RoomChange.Notices,
            "admin user_ana | public | max 3 | members user_ana user_bob | 2 | speakers user_bob | game 1 by user_ana | gamers user_ana | blocked - | pin - | open | match 0 | ACG off | DM 20"),
        ("bob is ready", Frame(["ana", "bob"], ["bob"], Ludo(), ["ana", "bob"], [], ["joinGame*user_bob"]), RoomChange.Gamers | RoomChange.Notices,
            "admin user_ana | public | max 3 | members user_ana user_bob | 2 | speakers user_bob | game 1 by user_ana | gamers user_ana user_bob | blocked - | pin - | open | match 0 | ACG off | DM 20"),
        ("the same state again", Frame(["ana", "bob"], ["bob"], Ludo(), ["ana", "bob"], [], []), RoomChange.None,
            "admin user_ana | public | max 3 | members user_ana user_bob | 2 | speakers user_bob | game 1 by user_ana | gamers user_ana user_bob | blocked - | pin - | open | match 0 | ACG off | DM 20"),
        ("ana buys the colour choice", Frame(["ana", "bob"], ["bob"], Ludo(colours: 1), ["ana", "bob"], [], []), RoomChange.Game,
            "admin user_ana | public | max 3 | members user_ana user_bob | 2 | speakers user_bob | game 1 by user_ana | gamers user_ana user_bob | blocked - | pin - | open | match 0 | ACG off | DM 20"),
        ("ana pins a line", Frame(["ana", "bob"], ["bob"], Ludo(colours: 1), ["ana", "bob"], [], [], pin: "قوانین روم"), RoomChange.Pin,
            "admin user_ana | public | max 3 | members user_ana user_bob | 2 | speakers user_bob | game 1 by user_ana | gamers user_ana user_bob | blocked - | pin قوانین روم | open | match 0 | ACG off | DM 20"),
        ("ana blocks bob", Frame(["ana", "bob"], [], Ludo(colours: 1), ["ana"], ["bob"], ["block*user_bob", "unjoinGame*user_bob"], pin: "قوانین روم"),
            RoomChange.Speakers | RoomChange.Gamers | RoomChange.Blocks | RoomChange.Notices,
            "admin user_ana | public | max 3 | members user_ana user_bob | 2 | speakers - | game 1 by user_ana | gamers user_ana | blocked user_bob | pin قوانین روم | open | match 0 | ACG off | DM 20"),
        ("a frame without the lists keeps them", Frame(["ana", "bob"], [], Ludo(colours: 1), [], [], [], pin: "قوانین روم",
            edit: s => { s.Remove("speakers"); s.Remove("gamers"); s.Remove("Block"); s["OP"]!["DM"] = 25; s["ACG"] = true; }),
            RoomChange.Options,
            "admin user_ana | public | max 3 | members user_ana user_bob | 2 | speakers - | game 1 by user_ana | gamers user_ana | blocked user_bob | pin قوانین روم | open | match 0 | ACG on | DM 25"),
        ("ana is away a minute", Frame(["bob"], [], Ludo(colours: 1), ["ana"], ["bob"], ["leaveRoom*user_ana"], pin: "قوانین روم", away: true,
            edit: s => { s["OP"]!["DM"] = 25; s["ACG"] = true; }),
            RoomChange.Members | RoomChange.Audience | RoomChange.Blocks | RoomChange.Notices,
            "admin user_ana | public | max 3 | members user_bob | 1 | speakers - | game 1 by user_ana | gamers user_ana | blocked user_bob | pin قوانین روم | away | match 0 | ACG on | DM 25"),
        ("the game is cancelled and counted", Frame(["bob"], [], NoGame(), [], ["bob"], ["leaveCancelGame*user_ana"], pin: "", away: true, matchNum: 1,
            edit: s => { s["OP"]!["DM"] = 25; s["ACG"] = true; }),
            RoomChange.Game | RoomChange.Gamers | RoomChange.Pin | RoomChange.MatchCounter | RoomChange.Notices,
            "admin user_ana | public | max 3 | members user_bob | 1 | speakers - | game 0 | gamers - | blocked user_bob | pin - | away | match 1 | ACG on | DM 25"),
    ];

    /// <summary>
    /// Passes row indexes rather than the rows themselves, so each row of Life becomes its own test
    /// case; a row added to Life is picked up without a change here.
    /// </summary>
    public static TheoryData<int> Steps => [.. Enumerable.Range(0, Life.Length)];

    /// <summary>
    /// Flattens the compared values into one string, so a mismatch shows the whole model at once.
    /// Block is the list of blocked players and block the away flag: the row where ana leaves
    /// expects RoomChange.Blocks though the list stays user_bob, because the flag turned true. The
    /// colour choice C is not printed, so the row that buys it is told apart by its change flags
    /// only.
    /// </summary>
    private static string Summary(RoomModel m)
    {
        // An empty list prints as "-", which keeps its column visible in the expected strings.
        static string List(IEnumerable<string> names) => names.Any() ? string.Join(' ', names) : "-";
        var game = m.game.Value;
        return string.Join(" | ",
            "admin " + m.admin.Value?.UN, m.pRoom.Value ? "public" : "private", "max " + m.max.Value, "members " + List(m.members.Value.Keys),
            m.memberNum.Value, "speakers " + List(m.speakers.Value), game.G == 0 ? "game 0" : $"game {game.G} by {game.UN}",
            "gamers " + List(m.gamers.Value), "blocked " + List(m.Block.Value), "pin " + (m.pin.Value.Length > 0 ? m.pin.Value : "-"),
            m.block.Value ? "away" : "open", "match " + m.matchNum.Value, "ACG " + (m.ACG.Value ? "on" : "off"), "DM " + m.OP.Value.GetValueOrDefault("DM"));
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_frame_of_a_room_changes_the_model_as_expected(int upTo)
    {
        // Each case starts from a new model and replays the rows before its own, so upTo = 3
        // applies rows 0 to 2 unchecked and then checks row 3. A row that breaks the model can
        // therefore fail the later cases too; look at the lowest failing index first.
        var model = new RoomModel();
        for (var i = 0; i < upTo; i++)
            model.Apply(RoomStateData.ParseDoubled(Life[i].Frame));
        var (step, frame, changed, expected) = Life[upTo];
        // Apply runs inside this assertion and must come before the summary below, which reads the
        // model it leaves. The step name sits in both tuples only so that a failure says which row
        // it was.
        Assert.Equal((step, changed), (step, model.Apply(RoomStateData.ParseDoubled(frame))));
        Assert.Equal((step, expected), (step, Summary(model)));
    }

    [Fact]
    public void A_value_the_frame_leaves_alone_keeps_its_object_and_tells_no_listener()
    {
        var model = new RoomModel();
        // Row 4 can be applied to a new model without its predecessors because its frame carries
        // the complete state.
        model.Apply(RoomStateData.ParseDoubled(Life[4].Frame));
        var members = model.members.Value;
        var heard = new List<string>();
        // The listeners are added after row 4 is applied, so its first-time changes are not in the
        // list.
        model.members.Changed += () => heard.Add("members");
        model.gamers.Changed += () => heard.Add("gamers");
        model.game.Changed += () => heard.Add("game");
        // Row 5 repeats the state of row 4 without its notice. Assert.Same below checks the
        // reference, so a model that replaced the members with an equal copy would fail.
        model.Apply(RoomStateData.ParseDoubled(Life[5].Frame));
        Assert.Same(members, model.members.Value);
        Assert.Empty(heard);
        // Row 6 changes only the game's C from 0 to 1, so exactly one event is expected, and none
        // from members or gamers.
        model.Apply(RoomStateData.ParseDoubled(Life[6].Frame));
        Assert.Equal(["game"], heard);
    }

    [Fact]
    public void The_room_view_follows_the_frames_through_its_model()
    {
        using var view = new RoomView();
        // Open takes the state as an object, so the outer string is decoded first and its text
        // parsed; the later rows are delivered still doubly encoded, as messages.
        var room = view.Open(JsonNode.Parse(JsonSerializer.Deserialize<string>(Life[0].Frame)!)!.AsObject());
        foreach (var (step, frame, _, expected) in Life.Skip(1))
        {
            view.Deliver(Code.RoomState, frame);
            // One step lets the view redraw its header and pin from the changed model before the
            // texts are read.
            view.Ui.Step();
            Assert.Equal((step, expected), (step, Summary(room.Model)));
            Assert.Equal((step, room.speakers.Count + " 🗣️"), (step, view.Ui.TextAt("Room/Header/Speakers")));
            Assert.Equal((step, room.memberNum + " 👁️"), (step, view.Ui.TextAt("Room/Header/Viewers")));
            // The pin bar follows the text: shown from the row that pins a line, hidden again once
            // the last row sends an empty pin.
            Assert.Equal((step, room.pin.Length > 0), (step, view.Ui.Find("Room/Pin").ActiveSelf));
        }
        Assert.Equal("1", view.Ui.TextAt("Room/Header/MatchNum/Text"));
        // LastChange holds the flags of the last row alone, not a sum over the rows.
        Assert.Equal(RoomChange.Game | RoomChange.Gamers | RoomChange.Pin | RoomChange.MatchCounter | RoomChange.Notices, room.LastChange);
    }
}
