/*
 * Checks how MultiplayerManager turns values into outgoing frames and hands incoming frames to its
 * subscribers. Most tests join a match on a fake socket, subscribe handlers for an opcode, and
 * deliver frames by hand, which reach the handlers within the same call. The session host and the
 * overlay record the bookkeeping done for a frame, so its place before filtering and handlers can
 * be checked. The last tests read frames through MultiplayerMessage directly, without a join.
 */
using System.Text;
using Tasino.App.Backend;
using Tasino.Platform.Backend;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Backend;

[Collection(ManagerSingletons.Name)]
public sealed class MultiplayerMessagingTests : IDisposable
{
    private const string MatchId = "match-1";
    /// <summary>
    /// Differs from the "me" presence that the fake socket gives as the player's own, so a frame
    /// carrying it looks like one relayed from somebody else.
    /// </summary>
    private static readonly UserPresence OtherPlayer = new() { UserId = "u2", SessionId = "s2", Username = "1000000002" };

    private readonly ManagerHarness _app = new();
    private readonly FakeMatchSocket _socket = new();
    private readonly MultiplayerManager _layer;

    /// <summary>
    /// Only the socket, the host and the overlay are supplied. No storage, marks or client are set,
    /// so a test that needs them belongs with the join tests.
    /// </summary>
    public MultiplayerMessagingTests()
    {
        _app.Session.socket = _socket;
        _layer = _app.Add(new MultiplayerManager { Host = _app.Session, Notify = _app.Notify });
        _app.Step();
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The fake answers a join at once. The null check stops a test at its set-up if the join
    /// failed, instead of letting a "nothing arrived" check pass for the wrong reason.
    /// </summary>
    private void JoinMatch() => Assert.NotNull(_app.Await(_layer.JoinMatchAsync(MatchId, MultiplayerManager.JoinGame), "the join"));

    /// <summary>
    /// A null state becomes a frame without bytes, not one with an empty array, and a null sender
    /// stands for the server.
    /// </summary>
    private static MatchState Frame(Code code, string? state = null, UserPresence? sender = null, string matchId = MatchId) =>
        new(matchId, (long)code, state is null ? null : Encoding.UTF8.GetBytes(state), sender);

    public static TheoryData<string, object?, string?> SentValues => new()
    {
        { "nothing: a frame without bytes", null, null },
        { "the empty text: two quotes", "", "\"\"" },
        { "a number: its digits", 3, "3" },
        { "an object: compact, member names as given", new Dictionary<string, string> { ["DM"] = "." }, "{\"DM\":\".\"}" },
        { "a record: its public members", new SeatPayload(2, "قرمز"), "{\"Seat\":2,\"Color\":\"قرمز\"}" },
        { "Persian text stays readable", "سلام", "\"سلام\"" },
        { "quotes inside text are escaped", "a\"b", "\"a\\u0022b\"" },
    };

    [Theory]
    [MemberData(nameof(SentValues))]
    public void Send_writes_the_value_as_the_frames_state(string row, object? value, string? wire)
    {
        JoinMatch();

        _layer.Send(Code.Move, value);

        var sent = Assert.Single(_socket.Sent);
        Assert.Equal(MatchId, sent.MatchId);
        Assert.Equal((long)Code.Move, sent.OpCode);
        // Keeps missing bytes apart from text, so sending null must not put the word null on the
        // wire.
        Assert.True(wire == (sent.State is null ? null : Encoding.UTF8.GetString(sent.State)), row);
    }

    [Fact]
    public void Send_after_leaving_sends_nothing_even_while_the_id_is_still_kept()
    {
        JoinMatch();
        _app.Await(_layer.LeaveMatchAsync(), "the leave");
        // Puts the id back by hand after the leave, which shows that an id alone is not enough for
        // `Send`; it needs a match that is really joined.
        _layer.matchId = MatchId;

        _layer.Send(Code.Chat, "hi");

        Assert.Empty(_socket.Sent);
    }

    /// <summary>
    /// Subscriptions form an ordered list, not a set: adding Board, Winner, Board gives three calls
    /// for one frame.
    /// </summary>
    [Fact]
    public void Handlers_of_one_opcode_run_in_subscription_order_and_a_twice_added_one_twice()
    {
        JoinMatch();
        var calls = new List<string>();
        void Board(MultiplayerMessage m) => calls.Add("board");
        void Winner(MultiplayerMessage m) => calls.Add("winner");
        _layer.Subscribe(Code.Winner, Board);
        _layer.Subscribe(Code.Winner, Winner);
        _layer.Subscribe(Code.Winner, Board);

        _socket.Deliver(Frame(Code.Winner, "{}"));

        Assert.Equal(["board", "winner", "board"], calls);
    }

    [Fact]
    public void Unsubscribing_during_delivery_takes_effect_from_the_next_message()
    {
        JoinMatch();
        var calls = new List<string>();
        void Second(MultiplayerMessage m) => calls.Add("second " + m.json);
        void First(MultiplayerMessage m)
        {
            // The first handler removes both itself and the second during message "1". The second
            // still gets "1", so a delivery works on the handlers as they stood when it began, and
            // "2" reaches neither.
            calls.Add("first " + m.json);
            _layer.Unsubscribe(Code.Chat, Second);
            _layer.Unsubscribe(Code.Chat, First);
        }
        _layer.Subscribe(Code.Chat, First);
        _layer.Subscribe(Code.Chat, Second);

        _socket.Deliver(Frame(Code.Chat, "1"));
        _socket.Deliver(Frame(Code.Chat, "2"));

        Assert.Equal(["first 1", "second 1"], calls);
    }

    /// <summary>
    /// The exception must not escape from `Deliver` either, as that would fail the test before its
    /// check.
    /// </summary>
    [Fact]
    public void A_failing_handler_does_not_keep_the_message_from_the_next_one()
    {
        JoinMatch();
        var reached = 0;
        _layer.Subscribe(Code.Leave, _ => throw new InvalidOperationException("view gone"));
        _layer.Subscribe(Code.Leave, _ => reached++);

        _socket.Deliver(Frame(Code.Leave));

        Assert.Equal(1, reached);
    }

    [Fact]
    public void The_connection_bookkeeping_runs_before_the_handlers()
    {
        JoinMatch();
        string? seen = null;
        // The counts are read inside the handler, so the text shows what a handler finds: the
        // frame counted, the connection marked online and loading already off. A count of 1 also
        // shows that the join itself adds none.
        _layer.Subscribe(Code.State, _ => seen = $"received {_app.Session.Received}, online {_app.Session.Online}, {_app.Notify.LastLoading}");

        _socket.Deliver(Frame(Code.State, "{}"));

        Assert.Equal("received 1, online 1, loading off", seen);
    }

    /// <summary>
    /// `connectionReceive` still runs while `newSocket` is set, but `setOnline` must not, since a
    /// late frame does not prove that the rebuilt connection works.
    /// </summary>
    [Fact]
    public void While_a_socket_is_rebuilt_a_frame_restores_nothing_but_still_counts_as_received()
    {
        JoinMatch();
        _app.Session.newSocket = true;

        _socket.Deliver(Frame(Code.Online, "{}"));

        Assert.Equal((1, 0), (_app.Session.Received, _app.Session.Online));
    }

    /// <summary>
    /// The flag says whether a handler is reached. Chat may carry a player as sender, but State and
    /// Winner count only without one, so a player cannot pass off a frame as the server's.
    /// </summary>
    public static TheoryData<string, MatchState, bool> Frames => new()
    {
        { "the server's own State", Frame(Code.State, "{}"), true },
        { "a player's chat, relayed", Frame(Code.Chat, "\"hi\"", OtherPlayer), true },
        { "State claiming a player as sender", Frame(Code.State, "{}", OtherPlayer), false },
        { "Winner claiming a player as sender", Frame(Code.Winner, "{}", OtherPlayer), false },
        { "an unknown opcode from a player", new MatchState(MatchId, 99, null, OtherPlayer), false },
        { "a frame of another match", Frame(Code.State, "{}", matchId: "match-2"), false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Frames_of_another_match_and_server_opcodes_with_a_sender_are_dropped_after_the_bookkeeping(string row, MatchState frame, bool delivered)
    {
        JoinMatch();
        var reached = new List<MultiplayerMessage>();
        // Subscribes to the row's own opcode, 99 included, so a drop cannot be put down to a
        // missing handler.
        _layer.Subscribe((Code)frame.OpCode, reached.Add);

        _socket.Deliver(frame);

        Assert.True(delivered == (reached.Count == 1), row);
        // Dropped frames count as received too, because any frame shows that the socket is alive.
        Assert.Equal(1, _app.Session.Received);
    }

    [Fact]
    public void An_opcode_without_handlers_is_dropped_quietly_after_the_bookkeeping()
    {
        JoinMatch();

        _socket.Deliver(Frame(Code.CreateGame, "{}"));

        Assert.Equal((1, 1, "loading off"), (_app.Session.Received, _app.Session.Online, _app.Notify.LastLoading));
    }

    [Fact]
    public void A_message_carries_the_senders_presence_or_none_for_the_server()
    {
        JoinMatch();
        var reached = new List<MultiplayerMessage>();
        _layer.Subscribe(Code.Chat, reached.Add);

        _socket.Deliver(Frame(Code.Chat, "\"سلام\"", OtherPlayer));
        // Without a sender the three presence fields are null, so a handler that uses them must
        // allow for that.
        _socket.Deliver(Frame(Code.Chat, "\"bot\""));

        Assert.Equal(("u2", "s2", "1000000002", "سلام"), (reached[0].UserId, reached[0].SessionId, reached[0].Username, reached[0].GetData1<string>()));
        Assert.Equal((null, null, null, "bot"), (reached[1].UserId, reached[1].SessionId, reached[1].Username, reached[1].GetData1<string>()));
    }

    [Fact]
    public void After_a_reconnect_frames_of_the_new_socket_arrive_once_and_the_old_socket_is_let_go()
    {
        JoinMatch();
        var reached = 0;
        _layer.Subscribe(Code.PlayerTurn, _ => reached++);
        var replacement = new FakeMatchSocket();
        _app.Session.socket = replacement;

        // Raised twice for the same socket to show that binding again does not stack: the
        // replacement ends with one receiver, and its frame arrives once.
        _app.Session.RaiseNewSocket();
        _app.Session.RaiseNewSocket();
        replacement.Deliver(Frame(Code.PlayerTurn, "{}"));
        _socket.Deliver(Frame(Code.PlayerTurn, "{}"));

        Assert.Equal(1, reached);
        Assert.Equal((1, 0), (replacement.HandlerCount, _socket.HandlerCount));
    }

    [Fact]
    public void Leaving_unbinds_the_receiver_and_the_reconnect_handler()
    {
        JoinMatch();
        var reached = 0;
        _layer.Subscribe(Code.State, _ => reached++);

        _app.Await(_layer.LeaveMatchAsync(), "the leave");
        // The Code.State subscription was never removed, so the zero count comes from the receiver
        // being taken off the socket.
        _socket.Deliver(Frame(Code.State, "{}"));

        Assert.Equal((0, 0), (reached, _socket.HandlerCount));
        Assert.Equal(["join " + MatchId, "leave " + MatchId], _socket.Calls);
        Assert.Null(_layer.match);
    }

    [Fact]
    public void The_local_tick_runs_every_twentieth_of_a_second_of_engine_time()
    {
        var ticks = 0;
        _layer.onLocalTick += () => ticks++;

        // 20 frames of 0.05 seconds make one second, so about 20 ticks are due. The range leaves
        // room for one tick lost at the edge of an interval.
        _app.Step(20);

        Assert.InRange(ticks, 19, 20);
    }

    [Theory]
    [InlineData("\"سلام\"", "سلام")]
    [InlineData("\"\"", "")]
    [InlineData("5", "5")]
    [InlineData("", "")]
    public void A_text_read_gives_the_text_inside_a_string_literal_and_anything_else_as_it_is(string state, string text)
    {
        // The empty row is turned into a frame without bytes. The read may then give null or an
        // empty text, and the check below accepts both.
        var message = MultiplayerMessage.From(Frame(Code.Notify, state.Length == 0 ? null : state));

        Assert.Equal(text, message.GetData1<string>() ?? "");
    }

    [Fact]
    public void Both_readers_give_the_same_record_and_the_client_reader_is_lenient_about_case_and_numbers_in_text()
    {
        var message = MultiplayerMessage.From(Frame(Code.State, "{\"Seat\":2,\"Color\":\"قرمز\"}"));
        // Lower-case member names and the seat as the text "2" are tried only with `GetData1`;
        // nothing here promises that `GetData` accepts them.
        var lenient = MultiplayerMessage.From(Frame(Code.State, "{\"seat\":\"2\",\"color\":\"قرمز\"}"));

        Assert.Equal(new SeatPayload(2, "قرمز"), message.GetData<SeatPayload>());
        Assert.Equal(message.GetData<SeatPayload>(), message.GetData1<SeatPayload>());
        Assert.Equal(new SeatPayload(2, "قرمز"), lenient.GetData1<SeatPayload>());
    }

    /// <summary>
    /// Being a record, it is compared by its values in the reader test, and its member order gives
    /// the order of the JSON expected in `SentValues`.
    /// </summary>
    public sealed record SeatPayload(int Seat, string Color);
}
