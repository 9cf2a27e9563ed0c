/*
 * Runs the complete embedded server against a temporary data directory and a hand-moved clock, and
 * talks to it as a client would. InitializeAsync must finish before anything uses Server or the
 * relative HTTP address. From there SignInAsync obtains a token over HTTP, TestSocket opens the
 * socket with it, and PayloadOf reads the same token's claims, so a test can compare what the
 * socket reports with what was signed. The tests cover identities inside a match, quick-match
 * seats whose holds lapse, and tokens that must be refused. Advancing _time moves the clock given
 * to the server, so holds and tokens expire without real waiting.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Server.Hosting;
using Tasino.Server.Matches;

namespace Tasino.Server.Tests.Realtime;

/// <summary>The whole server: device sign-in over HTTP, then the socket with the real signed tokens.</summary>
public sealed class EmbeddedServerSocketTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own
    /// directory and no server sees another's data.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tasino-ws-" + Guid.NewGuid().ToString("N"));
    private readonly ManualTime _time = new();
    private EmbeddedServer? _server;
    private readonly HttpClient _http = new();

    private EmbeddedServer Server => _server!;
    private Uri SocketAddress => new UriBuilder(Server.BaseAddress) { Scheme = "ws", Path = "/ws" }.Uri;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_data);
        _server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = _data, TimeProvider = _time });
        // The port is known only after the start, so the client's base address is set here;
        // SignInAsync posts to a relative path and depends on it.
        _http.BaseAddress = Server.BaseAddress;
    }

    public async Task DisposeAsync()
    {
        // The server goes first so that it has let go of its files before the directory is
        // deleted. An IOException from that deletion is swallowed: a leftover temporary directory
        // must not fail a test.
        if (_server is not null)
            await _server.DisposeAsync();
        _http.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task<string> SignInAsync()
    {
        // A fresh random device id together with create=true means each call signs in a new
        // account, so two calls give two different users.
        using var request = new HttpRequestMessage(HttpMethod.Post, "v2/account/authenticate/device?create=true")
        {
            Content = JsonContent.Create(new AuthenticateDeviceRequest { Id = "device-" + Guid.NewGuid().ToString("N") },
                ProtocolJson.Default.AuthenticateDeviceRequest),
        };
        // Basic credentials have the form "name:password"; the server key is the name and the
        // password is empty, hence the trailing colon.
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes(Server.ServerKey + ":")));
        using var response = await _http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        var session = await response.Content.ReadFromJsonAsync(ProtocolJson.Default.SessionReply);
        return session!.Token;
    }

    /// <summary>
    /// Takes the middle of the token's three dot-separated parts, turns base64url into plain base64
    /// and restores the padding before decoding. The signature is not checked here. Values become
    /// strings, so numeric claims fit in the same dictionary.
    /// </summary>
    private static Dictionary<string, string> PayloadOf(string jwt) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(
                Convert.FromBase64String(Pad(jwt.Split('.')[1].Replace('-', '+').Replace('_', '/'))))!
            .ToDictionary(p => p.Key, p => p.Value.ToString());

    /// <summary>
    /// Rounds the length up to a multiple of four: 6 characters get two "=", 7 get one, and 8 get
    /// none because of the outer % 4.
    /// </summary>
    private static string Pad(string base64) => base64 + new string('=', (4 - base64.Length % 4) % 4);

    [Fact]
    public async Task Two_signed_in_devices_meet_in_a_match_with_their_token_identities()
    {
        var anaToken = await SignInAsync();
        var bobToken = await SignInAsync();
        await using var ana = await TestSocket.ConnectAsync(SocketAddress, anaToken);
        await using var bob = await TestSocket.ConnectAsync(SocketAddress, bobToken);

        var match = await ana.CreateMatchAsync();
        var joined = (await bob.JoinAsync(match.MatchId)).Match!;
        // The data is a JSON empty string, two quote bytes, while the next message has no data.
        // The assertions below keep the two apart: the first arrives as two bytes, the second as
        // null.
        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, Encoding.UTF8.GetBytes("\"\""));
        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Dice2, null);

        var anaClaims = PayloadOf(anaToken);
        Assert.Equal(new UserPresence { UserId = anaClaims["uid"], SessionId = anaClaims["sid"], Username = anaClaims["usn"] }, match.Self);
        Assert.Equal(PayloadOf(bobToken)["uid"], joined.Self.UserId);
        var chat = await bob.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "chat");
        var dice = await bob.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Dice2, "dice");
        Assert.Equal(match.Self, chat.MatchData!.Presence);
        Assert.Equal("\"\""u8.ToArray(), chat.MatchData.Data);
        Assert.Null(dice.MatchData!.Data);
    }

    [Fact]
    public async Task A_player_waiting_in_the_lobby_they_were_given_gets_it_again_after_the_seat_hold()
    {
        // The random suffix yields a matchmaking grain no other test has used, so the matches it
        // finds are only those created here.
        var key = MatchRegistry.MatchmakingKey(RelayMatchHandler.Kind, 2, team: false) + Guid.NewGuid().ToString("N");
        var maker = Server.Services.GetRequiredService<IGrainFactory>().GetGrain<IQuickMatchGrain>(key);
        Task<string> AskAsync(string userId) =>
            maker.FindOrCreateAsync(new QuickMatchRequest { UserId = userId, Kind = RelayMatchHandler.Kind, Size = 2 });
        var older = await AskAsync("x");
        // Size is 2, so x and y together hold both seats of the older match, and the next user to
        // ask has to be given another one.
        Assert.Equal(older, await AskAsync("y"));
        _time.Advance(TimeSpan.FromSeconds(1)); // so the older match is the oldest
        var token = await SignInAsync();
        var ana = PayloadOf(token)["uid"];
        var mine = await AskAsync(ana);
        await using var socket = await TestSocket.ConnectAsync(SocketAddress, token);
        // Joining turns ana's held seat into an occupied one, which is what must outlast the lapse
        // of the holds below.
        await socket.JoinAsync(mine);

        // every hold runs out: the older match has two free seats again, but ana is waiting in hers
        _time.Advance(QuickMatchGrain.SeatHold + TimeSpan.FromSeconds(1));

        // Asking again returns the match ana already sits in, although the older one is open
        // again; z, who sits nowhere, is sent to the older one.
        Assert.Equal(mine, await AskAsync(ana));
        Assert.Equal(older, await AskAsync("z"));
    }

    [Theory]
    [InlineData("forged signature")]
    [InlineData("expired")]
    [InlineData("garbage")]
    public async Task A_forged_or_expired_token_cannot_open_the_socket(string @case)
    {
        var token = await SignInAsync();
        // The forged case keeps the real header and claims and replaces only the signature, so
        // nothing but signature checking can refuse it. The expired case presents the token
        // unchanged; the clock is moved past its lifetime below.
        var presented = @case switch
        {
            "forged signature" => token[..token.LastIndexOf('.')] + "." + Convert.ToBase64String(new byte[32]).TrimEnd('=').Replace('+', '-').Replace('/', '_'),
            "expired" => token,
            "garbage" => "abc.def.ghi",
            _ => throw new ArgumentOutOfRangeException(nameof(@case)),
        };
        if (@case == "expired")
            _time.Advance(TimeSpan.FromDays(2));

        Assert.Equal(HttpStatusCode.Unauthorized, await TestSocket.RefusedStatusAsync(SocketAddress, "Bearer " + presented));
    }
}
