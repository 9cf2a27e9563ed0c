/*
 * Starts two servers joined in one cluster and checks that a voice packet sent to the first
 * reaches a listener on the second, prefixed with the speaker's id. Both users join the match over
 * their match sockets before their voice sockets ask for the room. Both voice answers are read
 * before the packet is sent, so the listener is already in place when it goes out.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Server.Matches;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Voice;

/// <summary>The voice relay across two hosts of one cluster: speaker on one, listener on the other.</summary>
public sealed class VoiceClusterTests
{
    private const string Kind = "test-voice-all";

    /// <summary>
    /// Lets anyone speak, so the result depends on the relay and not on a game's speaking rules.
    /// </summary>
    private sealed class EveryoneSpeaks : MatchHandlerBase, IVoiceSpeakers
    {
        public bool MaySpeak(IMatchContext match, MatchPresence presence) => true;
    }

    /// <summary>
    /// Passed to both hosts, so each knows the match kind.
    /// </summary>
    private static void Register(IServiceCollection services) => services.AddMatchHandler<EveryoneSpeaks>(Kind);

    [Fact]
    public async Task A_speaker_on_one_host_is_heard_on_the_other_with_its_user_id_in_front()
    {
        await using var first = await RealtimeTestServer.StartAsync(Register, settings: RealtimeTestServer.FastSettings);
        await using var second = await RealtimeTestServer.StartAsync(Register, joining: first, settings: RealtimeTestServer.FastSettings);
        // Ana's id stays a Guid because its raw bytes are compared at the end.
        var (anaId, bobId) = (Guid.NewGuid(), Guid.NewGuid().ToString("D"));
        var anaToken = first.Tokens.Issue(anaId.ToString("D"), "ana");
        var bobToken = second.Tokens.Issue(bobId, "bob");
        // The product's grace, not the fast settings' 300 ms: the room would end, empty, while the sockets on the two hosts connect.
        var room = await first.Services.GetRequiredService<MatchRegistry>().CreateAsync(Kind, 4, emptyGrace: new MatchOptions().EmptyGrace);
        await using var ana = await TestSocket.ConnectAsync(first, anaToken);
        await using var bob = await TestSocket.ConnectAsync(second, bobToken);
        Assert.Null((await ana.JoinAsync(room)).Error);
        Assert.Null((await bob.JoinAsync(room)).Error);
        await using var anaVoice = await VoiceSocket.ConnectAsync(first, anaToken);
        await using var bobVoice = await VoiceSocket.ConnectAsync(second, bobToken);

        await anaVoice.SendTextAsync($$"""{"join":"{{room}}"}""");
        await bobVoice.SendTextAsync($$"""{"join":"{{room}}"}""");
        Assert.Equal($$"""{"joined":"{{room}}"}""", Encoding.UTF8.GetString((await anaVoice.ReceiveAsync()).Bytes));
        Assert.Equal($$"""{"joined":"{{room}}"}""", Encoding.UTF8.GetString((await bobVoice.ReceiveAsync()).Bytes));
        byte[] packet = [0, 7, 0, 0, 1, 0, 0xAA, 0xBB, 0xCC];
        await anaVoice.SendAsync(packet);

        var (type, bytes) = await bobVoice.ReceiveAsync();
        Assert.Equal(WebSocketMessageType.Binary, type);
        // Expects 16 id bytes and then the 9 packet bytes unchanged, 25 in all. Big-endian order
        // follows the id's written digits; the default ToByteArray would reverse the bytes within
        // its first three groups.
        Assert.Equal(anaId.ToByteArray(bigEndian: true).Concat(packet), bytes);
    }
}
