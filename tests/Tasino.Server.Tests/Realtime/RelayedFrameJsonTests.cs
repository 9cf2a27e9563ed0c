/*
 * Holds the relay's hand-written JSON code to the results of the envelope serializer. On the
 * writing side, RelayedData must produce the same JSON as serializing an Envelope. On the reading
 * side, MatchDataSendReader.TryRead accepts only a frame made of a plain match_data_send and
 * returns false for the rest, and what it accepts must equal the serializer's reading. A last test
 * checks that the reader reuses the match id strings the socket already holds.
 */
using System.Text;
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

/// <summary>The relay's own reading and writing of match messages against the envelope serializer's.</summary>
public sealed class RelayedFrameJsonTests
{
    /// <summary>
    /// The rows mix characters that JSON writers escape (quotes, backslash, angle brackets, U+2028,
    /// non-ASCII letters) with the largest op code, a negative one, and null, empty and
    /// control-character data.
    /// </summary>
    public static TheoryData<string, long, string?, string, string> Messages => new()
    {
        { "m1", 8, "hello", "u", "علی" },
        { "m\"<&>\u2028", -4, null, "u\\1", "n\u00e9\"" },
        { "m", long.MaxValue, "", "", "" },
        { "7f3a", 0, "\u0000\u00ff", "user-1", "<script>" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_relayed_message_is_the_bytes_the_serializer_makes(string matchId, long opCode, string? data, string userId, string username)
    {
        var bytes = data is null ? null : Encoding.UTF8.GetBytes(data);
        var presence = new UserPresence { UserId = userId, SessionId = "s", Username = username };
        // Empty data is expected as null: the third row passes zero bytes, and the relayed message
        // must leave "data" out just as it does for null.
        var expected = RealtimeFrames.Serialize(new Envelope
        {
            MatchData = new MatchData { MatchId = matchId, OpCode = opCode, Data = bytes is { Length: > 0 } ? bytes : null, Presence = presence },
        });
        var written = RealtimeFrames.RelayedData(matchId, opCode, bytes, RealtimeFrames.PresenceJson(presence));
        // Compared as text so that a mismatch shows up as readable JSON.
        Assert.Equal(Encoding.UTF8.GetString(expected.Utf8Json), Encoding.UTF8.GetString(written.Utf8Json));
    }

    /// <summary>
    /// The accepted rows vary member order, escapes and white space. Several refused rows are
    /// well-formed JSON, such as a frame with a cid or a second member; false there means only that
    /// the fast path does not take the frame. Others are broken: a duplicate or missing match_id, a
    /// fractional or overflowing op code, bad base64, trailing text.
    /// </summary>
    [Theory]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":8}}""", true)]
    [InlineData("""{"match_data_send":{"op_code":8,"data":null,"match_id":"m"}}""", true)]
    [InlineData("""{"match_data_send":{"match_id":"m\u00e9\"","op_code":-32,"data":"IiI="}}""", true)]
    [InlineData(""" { "match_data_send" : { "match_id" : "m" , "op_code" : 4 , "data" : "eyJETSI6Ii4ifQ==" } } """, true)]
    [InlineData("""{"cid":"1","match_data_send":{"match_id":"m","op_code":8}}""", false)]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":8},"ping":{}}""", false)]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":8,"extra":1}}""", false)]
    [InlineData("""{"match_data_send":{"match_id":"m","match_id":"n","op_code":8}}""", false)]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":8,"data":"not base64!"}}""", false)]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":8.5}}""", false)]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":99999999999999999999}}""", false)]
    [InlineData("""{"match_data_send":{"match_id":1,"op_code":8}}""", false)]
    [InlineData("""{"match_data_send":{"op_code":8}}""", false)]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":8}} x""", false)]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":8}""", false)]
    [InlineData("""{"match_data_send":null}""", false)]
    [InlineData("""[]""", false)]
    public void The_fast_reading_takes_the_plain_message_alone_and_reads_it_as_the_serializer(string json, bool taken)
    {
        var utf8 = Encoding.UTF8.GetBytes(json);
        // Refusal is a return value even for malformed JSON, so an exception from TryRead fails
        // the row.
        Assert.Equal(taken, MatchDataSendReader.TryRead(utf8, out var send));
        if (!taken)
            return;
        var envelope = JsonSerializer.Deserialize(utf8, ProtocolJson.Default.Envelope)!;
        Assert.Equal(envelope.MatchDataSend!.MatchId, send!.MatchId);
        Assert.Equal(envelope.MatchDataSend.OpCode, send.OpCode);
        Assert.Equal(envelope.MatchDataSend.Data, send.Data);
    }

    /// <summary>
    /// The second row spells the "2" as an escape, so the id has to be matched by its decoded value
    /// and not by its raw bytes. An id outside the list is still read, as a string of its own.
    /// </summary>
    [Theory]
    [InlineData("""{"match_data_send":{"match_id":"game.2","op_code":8}}""", "game.2", true)]
    [InlineData("""{"match_data_send":{"match_id":"game.\u0032","op_code":8}}""", "game.2", true)]
    [InlineData("""{"match_data_send":{"match_id":"game.3","op_code":8}}""", "game.3", false)]
    public void A_match_the_socket_is_in_is_read_as_its_own_id(string json, string id, bool known)
    {
        string[] joined = ["game.1", "game.2"];
        Assert.True(MatchDataSendReader.TryRead(Encoding.UTF8.GetBytes(json), out var send, joined));
        Assert.Equal(id, send!.MatchId);
        // Equal strings would satisfy ==, so reference equality is needed to show that the id is
        // the very instance from the joined array.
        Assert.Equal(known, joined.Any(j => ReferenceEquals(j, send.MatchId)));
    }
}
