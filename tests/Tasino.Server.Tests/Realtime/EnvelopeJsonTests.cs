/*
 * Pins the JSON form of the realtime envelope in both directions, using the generated serializer
 * metadata in ProtocolJson. One test reads client frames and checks the decoded data bytes; the
 * other writes server frames and compares the whole text, so member names, their order and the
 * omission of nulls are all fixed.
 */
using System.Text;
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;

namespace Tasino.Server.Tests.Realtime;

public sealed class EnvelopeJsonTests
{
    /// <summary>
    /// A missing "data" and an explicit null both read as null, whereas "IiI=" reads as two quote
    /// characters: an empty JSON string is still data.
    /// </summary>
    [Theory]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":8}}""", null)]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":8,"data":null}}""", null)]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":32,"data":"IiI="}}""", "\"\"")]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":10,"data":"Mw=="}}""", "3")]
    [InlineData("""{"match_data_send":{"match_id":"m","op_code":4,"data":"eyJETSI6Ii4ifQ=="}}""", """{"DM":"."}""")]
    public void Data_is_base64_of_the_exact_bytes_and_absent_means_none(string json, string? text)
    {
        var envelope = JsonSerializer.Deserialize(json, ProtocolJson.Default.Envelope)!;
        var data = envelope.MatchDataSend!.Data;
        Assert.Equal(text, data is null ? null : Encoding.UTF8.GetString(data));
    }

    [Fact]
    public void A_server_frame_is_snake_case_and_leaves_out_what_is_absent()
    {
        var frame = new Envelope
        {
            MatchData = new MatchData { MatchId = "m1", OpCode = -4, Data = Encoding.UTF8.GetBytes("\"\"") },
        };
        Assert.Equal("""{"match_data":{"match_id":"m1","op_code":-4,"data":"IiI="}}""",
            JsonSerializer.Serialize(frame, ProtocolJson.Default.Envelope));

        // The copy gains a cid and a presence and loses its data, so between them the two frames
        // show these members both written and left out.
        var relayed = frame with
        {
            Cid = "7",
            MatchData = frame.MatchData with { Data = null, Presence = new UserPresence { UserId = "u", SessionId = "s", Username = "n" } },
        };
        Assert.Equal("""{"cid":"7","match_data":{"match_id":"m1","op_code":-4,"presence":{"user_id":"u","session_id":"s","username":"n"}}}""",
            JsonSerializer.Serialize(relayed, ProtocolJson.Default.Envelope));
    }
}
