/*
 * Plays tones through real NetworkVoiceEngines and the server's relay and checks who hears whom.
 * SignIn gives each player a login, a socket and an engine whose RecordingSink keeps what was
 * played. The players then join a match, and Enter takes them into the voice room of the same
 * name. All waiting goes through _main, the dispatcher that the sockets and engines are also
 * given, so a test should wait with Await, PumpUntil or WhileSending and not by blocking. The
 * server is shared by the class, while players and rooms are made anew in each test.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.Engine.Audio;
using Tasino.Platform.Backend;
using Tasino.Platform.Tests.Backend;
using Tasino.Platform.Voice;
using Tasino.Protocol;
using Tasino.Server.Matches;
using Tasino.Server.Voice;

namespace Tasino.Platform.Tests.Voice;

/// <summary>Real engines through the real server's voice relay: who is heard, who is refused, how fast, and when it stops.</summary>
public sealed class VoiceRelayTests(VoiceServerFixture fixture) : IClassFixture<VoiceServerFixture>, IDisposable
{
    /// <summary>
    /// Has to match the "tone:440" source given to the sending players, or IsTone would find
    /// nothing.
    /// </summary>
    private const double ToneHz = 440;
    /// <summary>
    /// The most time allowed between a sound's source time and the moment it is played.
    /// </summary>
    private const double LatencyBoundMs = 150;
    // Half a second of tone, in 10 ms blocks.
    private const int HeardBlocks = 50;

    private readonly FrameDispatcher _main = new();
    /// <summary>
    /// Clients and engines are added as soon as they exist, so Dispose also cleans up after a
    /// sign-in that fails halfway.
    /// </summary>
    private readonly List<IDisposable> _owned = [];
    private readonly List<BackendSocket> _sockets = [];

    /// <summary>
    /// One signed-in player with all its parts. The two lists are filled by the handlers that
    /// SignIn attaches to the engine's events.
    /// </summary>
    private sealed record Player(BackendClient Client, BackendSession Session, BackendSocket Socket, NetworkVoiceEngine Voice, RecordingSink Sink)
    {
        public string Id => Session.UserId;
        public List<(string Id, bool Speaking)> SpeakingEvents { get; } = [];
        public List<string> Refusals { get; } = [];
    }

    public void Dispose()
    {
        foreach (var owned in _owned)
            owned.Dispose();
        foreach (var socket in _sockets)
            socket.CloseAsync();
    }

    /// <summary>
    /// Logs in a new device, connects its socket and starts its engine. Players that are to be
    /// heard pass "tone:440"; listeners pass null or a path where no file exists.
    /// </summary>
    private Player SignIn(string? source)
    {
        var client = new BackendClient("http", "game.localhost", fixture.Server.BaseAddress.Port, fixture.Server.ServerKey);
        _owned.Add(client);
        var session = _main.Await(client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId()), "device login");
        var socket = client.NewSocket(_main);
        _sockets.Add(socket);
        _main.Await(socket.ConnectAsync(session), "socket connect");
        var sink = new RecordingSink();
        var voice = new NetworkVoiceEngine(new NetworkVoiceOptions
        {
            Server = _ => Task.FromResult(new VoiceServer(new Uri($"ws://game.localhost:{fixture.Server.BaseAddress.Port}/voice"), session.AuthToken)),
            Dispatcher = _main,
            Source = source,
            // No audio device here (as in CI): the stream is silent and listening goes on.
            Output = () => RaylibPcmStream.Open(VoiceCodecSettings.SampleRate),
            Sink = sink,
        })
        { Settings = new VoiceSettings(FrameSize: VoiceFrameSize.Small, ErrorCorrection: true) };
        _owned.Add(voice);
        var player = new Player(client, session, socket, voice, sink);
        // Both handlers are attached before StartClient, so no early event is missed.
        voice.Speaking += (id, speaking) => player.SpeakingEvents.Add((id, speaking));
        voice.Refused += player.Refusals.Add;
        // The sinks look speakers up by Player.Id, so the voice name has to be the user ID.
        voice.Endpoint.LocalPlayerName = session.UserId;
        voice.Endpoint.Enabled = true;
        voice.StartClient();
        return player;
    }

    /// <summary>
    /// Makes a match in which only the listed players may speak; the IDs travel to the handler as
    /// one comma-separated parameter. The returned ID serves as the match to join and as the name
    /// of the voice room.
    /// </summary>
    private string CreateMatch(params Player[] speakers) =>
        _main.Await(fixture.Server.Services.GetRequiredService<MatchRegistry>().CreateAsync(TestVoiceHandler.Kind, 8,
            parameters: new Dictionary<string, string> { [TestVoiceHandler.SpeakersParameter] = string.Join(",", speakers.Select(s => s.Id)) }),
            "match create");

    /// <summary>
    /// Being in the room and having a channel open are two separate things. Both handles are
    /// returned so that a test can undo both.
    /// </summary>
    private (IVoiceMembership, IVoiceChannel) Enter(Player player, string room)
    {
        var membership = player.Voice.JoinRoom(room);
        var channel = player.Voice.OpenChannel(room, positional: false, VoicePriority.Default, 1f);
        return (membership, channel);
    }

    /// <summary>
    /// Concealed blocks are left out because the listener's side made them up; they prove nothing
    /// about what was relayed.
    /// </summary>
    private static bool IsTone(VoicePlayed b) => !b.Concealed && Goertzel.Share([b.Samples], ToneHz) > 0.5;

    private int ToneBlocks(Player listener, Player speaker) => listener.Sink.From(speaker.Id).Count(IsTone);

    /// <summary>Waits (pumping) until the speaker has sent this many more packets: a wait on the traffic, not a sleep.</summary>
    private void WhileSending(Player speaker, int packets, string what)
    {
        // Counted from now: with 40 packets already sent and 25 asked for, it waits until 65.
        var target = speaker.Voice.SentPackets + packets;
        _main.PumpUntil(() => speaker.Voice.SentPackets >= target, what);
    }

    [Fact]
    public void A_speakers_tone_reaches_a_listener_in_time_and_no_one_else_is_relayed()
    {
        var a = SignIn("tone:440");
        var b = SignIn("file:/no/such/microphone.wav");
        var c = SignIn("tone:440");
        var d = SignIn("tone:440");
        // Only A may speak. C joins the match without that right and D never joins, so C tests the
        // check on speakers and D the check on members.
        var room = CreateMatch(a);
        foreach (var p in new[] { a, b, c })
            _main.Await(p.Socket.JoinMatchAsync(room), "match join");

        var played = OnlyTheSpeakerIsHeard(a, b, c, d, room);
        // The list holds no concealed blocks; of 100 blocks at least 95 must be tone.
        Assert.True(played.Count(IsTone) >= 0.95 * played.Count, "the speaker's tone is what the listener played");
        // The same measure at another pitch must find nothing, which shows that the check above
        // really tells frequencies apart.
        Assert.DoesNotContain(played, h => Goertzel.Share([h.Samples], 1000) > 0.5);
        // C hears A although it may not speak itself, and it never gets its own tone back.
        Assert.Equal([a.Id], c.Sink.Senders);
        Assert.Null(d.Voice.JoinedRoom);
        Assert.Contains((a.Id, true), b.SpeakingEvents);
        // The listener has no microphone: its check says no, and it listens all the same.
        Assert.False(b.Voice.CheckMicrophone());
        // The server must have counted packets dropped for this reason, so the silence comes from
        // its check and not from C sending nothing.
        Assert.True(fixture.Server.Services.GetRequiredService<VoiceCounters>().DroppedCount(VoiceDrop.NotSpeaker) > 0);
    }

    [Fact]
    public void After_pause_or_close_nothing_arrives_and_resuming_hears_again()
    {
        var (a, b, room, membership, channel) = SpeakerHeardByListener();

        // Undoes both halves of Enter, which is what a paused game does here.
        membership.Leave();
        channel.Close();
        AssertNothingArrives(a, b, "after pause");

        Enter(b, room);
        // The blocks from before the pause are still in the sink, so only growth beyond this count
        // shows that sound is back.
        var resumed = b.Sink.From(a.Id).Count;
        _main.PumpUntil(() => b.Sink.From(a.Id).Count > resumed + 10, "the tone again after resuming");

        // Stops the whole engine this time, without leaving the room or closing the channel first.
        b.Voice.StopClient();
        AssertNothingArrives(a, b, "after close");
    }

    [Fact]
    public void A_blocked_room_relays_nobody_and_a_member_whose_presence_leaves_is_dropped()
    {
        var (a, b, room, _, _) = SpeakerHeardByListener();

        // The same message with no body blocks the room and, sent again below, unblocks it. The
        // cast picks the byte array overload, since a bare null would also fit the one that takes
        // text.
        _main.Await(a.Socket.SendMatchStateAsync(room, MatchOpCodes.RoomOption, (byte[]?)null), "block");
        AssertNothingArrives(a, b, "while blocked");

        _main.Await(b.Socket.SendMatchStateAsync(room, MatchOpCodes.RoomOption, (byte[]?)null), "unblock");
        var unblocked = b.Sink.From(a.Id).Count;
        _main.PumpUntil(() => b.Sink.From(a.Id).Count > unblocked + 10, "the tone again once unblocked");

        // B leaves only the match and never calls Leave on the voice room; the server has to
        // notice and end the voice membership, which then shows as JoinedRoom turning null.
        _main.Await(b.Socket.LeaveMatchAsync(room), "leave the match");
        _main.PumpUntil(() => b.Voice.JoinedRoom is null, "the voice room to drop the member who left the match");
        AssertNothingArrives(a, b, "after leaving the match");
    }

    /// <summary>
    /// All four enter the voice room of <paramref name="room"/>, of whose match D is no member: D is refused, B hears
    /// A's tone in time and nothing of C's, and D hears nothing. Answers what B played of A.
    /// </summary>
    private List<VoicePlayed> OnlyTheSpeakerIsHeard(Player a, Player b, Player c, Player d, string room)
    {
        // D asks as well, although it is no member. The refusal comes back later as an event, so
        // it is waited for below.
        foreach (var p in new[] { a, b, c, d })
            Enter(p, room);
        _main.PumpUntil(() => d.Refusals.Contains(room), "the outsider to be refused");
        _main.PumpUntil(() => ToneBlocks(b, a) >= HeardBlocks, "the tone to reach the listener");
        // A cold process is slow with its first packets; the bound holds once the buffer has caught up.
        var warm = b.Sink.From(a.Id).Count(h => !h.Concealed);
        // Waiting on C's own packets proves that C was sending all the while B heard only A.
        WhileSending(c, 25, "the non-speaker to send half a second");
        var played = b.Sink.From(a.Id).Where(h => !h.Concealed).ToList();
        // Only blocks played after the warm count are timed: with 60 before the wait and 110 after
        // it, the last 50 must each be played 0 to 150 ms after their source time.
        Assert.All(played.Skip(warm), h => Assert.InRange(h.PlayedMs - h.SourceMs, 0, LatencyBoundMs));
        Assert.Equal([a.Id], b.Sink.Senders);
        Assert.Equal(0, d.Sink.Count);
        return played;
    }

    /// <summary>A member with the rights a speaker needs on the server: VIP time and a verified mobile number.</summary>
    private void GiveSpeakerRights(Player player)
    {
        var services = fixture.Server.Services;
        // The time is in Unix milliseconds, one day ahead, so it cannot run out during the test.
        _main.Await(services.GetRequiredService<Tasino.Server.Accounts.AccountService>().UpdateMetadataAsync(player.Id,
            m => m["V"] = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds()), "VIP time");
        _main.Await(services.GetRequiredService<Tasino.Server.Data.IDatabase>().InTransactionAsync(async (c, tx) =>
        {
            // The random part runs from 1000000 to 9999998, so the number always has 11 digits.
            await Tasino.Server.Data.MobileRepository.SetNumberAsync(c, player.Id, "0912" + Random.Shared.Next(1_000_000, 9_999_999), 0, tx);
            return 0;
        }), "mobile number");
    }

    [Fact]
    public void In_a_room_only_the_speakers_the_server_admitted_are_heard_and_nothing_after_stepping_down()
    {
        var a = SignIn("tone:440");
        var b = SignIn(null);
        var c = SignIn("tone:440");
        var d = SignIn("tone:440");
        // Has to come before the request to speak below, because the server looks for these rights
        // when it admits a speaker.
        GiveSpeakerRights(a);
        // The answer's payload is the new room's ID, used from here on for the match and the voice
        // room alike.
        var room = _main.Await(a.Client.RpcAsync(a.Session, "CreateRoomRpc", """{"name":"روم صدا","room":1}"""), "room create").Payload!;
        foreach (var p in new[] { a, b, c })
            _main.Await(p.Socket.JoinMatchAsync(room), "room join");
        // Unlike in CreateMatch, nobody may speak from the start: A has to ask, and C never does.
        _main.Await(a.Socket.SendMatchStateAsync(room, MatchOpCodes.VoiceRequest, """{"playerInfo":{}}"""), "ask to speak");
        OnlyTheSpeakerIsHeard(a, b, c, d, room);

        // The same opcode as the request; its body tells stepping down from asking.
        _main.Await(a.Socket.SendMatchStateAsync(room, MatchOpCodes.VoiceRequest, "\"\""), "step down");
        AssertNothingArrives(a, b, "after stepping down");
    }

    [Fact]
    public void The_voice_socket_takes_only_a_live_token_and_drops_packets_that_do_not_fit()
    {
        var address = new Uri($"ws://127.0.0.1:{fixture.Server.BaseAddress.Port}/voice");
        using var stranger = new System.Net.WebSockets.ClientWebSocket();
        // Has to be set before connecting, or the socket does not keep the status code of the
        // refusal.
        stranger.Options.CollectHttpResponseDetails = true;
        // No token is sent, so this must fail. It is pumped and inspected without Await, as the
        // failure is the expected result.
        var refused = stranger.ConnectAsync(address, CancellationToken.None);
        _main.PumpUntil(() => refused.IsCompleted, "the refusal");
        Assert.True(refused.IsFaulted);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, stranger.HttpStatusCode);

        var player = SignIn(null);
        // A bare socket in place of the engine, so that the test can send packets of any shape.
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + player.Session.AuthToken);
        _main.Await(socket.ConnectAsync(address, CancellationToken.None), "voice connect");
        var counters = fixture.Server.Services.GetRequiredService<VoiceCounters>();
        // The server and its counters are shared by the class's tests, so only growth from here on
        // counts.
        var (noRoom, badSize) = (counters.DroppedCount(VoiceDrop.NoRoom), counters.DroppedCount(VoiceDrop.BadSize));

        // A packet of valid size from a player who has joined no room, so it is counted under
        // NoRoom.
        _main.Await(socket.SendAsync(VoiceWire.Packet(1, 2, [1, 2, 3]), System.Net.WebSockets.WebSocketMessageType.Binary, true, CancellationToken.None), "send");
        // One byte over the largest packet, then below a header with no sound after it. Both count
        // as BadSize, hence the two more waited for.
        _main.Await(socket.SendAsync(new byte[VoiceWire.HeaderBytes + VoiceWire.MaxOpusBytes + 1], System.Net.WebSockets.WebSocketMessageType.Binary, true, CancellationToken.None), "send");
        _main.Await(socket.SendAsync(new byte[VoiceWire.HeaderBytes], System.Net.WebSockets.WebSocketMessageType.Binary, true, CancellationToken.None), "send");

        _main.PumpUntil(() => counters.DroppedCount(VoiceDrop.NoRoom) > noRoom && counters.DroppedCount(VoiceDrop.BadSize) >= badSize + 2,
            "the packets to be dropped and counted");
        // Bad packets are dropped one by one; the connection itself stays up.
        Assert.Equal(System.Net.WebSockets.WebSocketState.Open, socket.State);
    }

    /// <summary>Speaker A (a tone) and listener B in one room, once B hears A.</summary>
    private (Player A, Player B, string Room, IVoiceMembership Membership, IVoiceChannel Channel) SpeakerHeardByListener()
    {
        var a = SignIn("tone:440");
        var b = SignIn(null);
        var room = CreateMatch(a);
        // Both join the match before entering the voice room, because the server refuses anyone
        // who is not a member.
        _main.Await(a.Socket.JoinMatchAsync(room), "match join");
        _main.Await(b.Socket.JoinMatchAsync(room), "match join");
        Enter(a, room);
        var (membership, channel) = Enter(b, room);
        _main.PumpUntil(() => ToneBlocks(b, a) >= 10, "the tone to reach the listener");
        return (a, b, room, membership, channel);
    }

    /// <summary>
    /// Shows that silence comes from the change under test: the speaker goes on sending the whole
    /// time, and the listener's sink must not grow.
    /// </summary>
    private void AssertNothingArrives(Player speaker, Player listener, string when)
    {
        // What was on its way when the change was made plays out first.
        WhileSending(speaker, 10, "the speaker to go on " + when);
        // Taken only after the sound on its way has played out. It counts blocks from any sender,
        // so anything at all arriving later fails the test.
        var before = listener.Sink.Count;
        WhileSending(speaker, 25, "half a second more " + when);
        Assert.Equal(before, listener.Sink.Count);
    }
}
