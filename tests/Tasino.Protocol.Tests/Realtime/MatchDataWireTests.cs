/*
 * Sends match data through the Envelope serializer and back to check that the state bytes survive
 * unchanged, and separately pins which notification codes count as known.
 */
using System.Text;
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;

namespace Tasino.Protocol.Tests.Realtime;

public class MatchDataWireTests
{
    /// <summary>
    /// The null case must come back as null rather than an empty array, and the second case is two
    /// quote characters, not an empty state.
    /// </summary>
    public static TheoryData<string, byte[]?> States => new()
    {
        { "no bytes", null },
        { "the two-character state \"\"", Encoding.UTF8.GetBytes("\"\"") },
        { "a number", Encoding.UTF8.GetBytes("3") },
        { "a Persian object", Encoding.UTF8.GetBytes("{\"M\":\"سلام\"}") },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Match_data_keeps_its_exact_bytes_through_the_envelope(string what, byte[]? state)
    {
        // The label only names the case in the test output.
        _ = what;
        var sent = new Envelope
        {
            Cid = "7",
            MatchData = new MatchData
            {
                MatchId = "m1", OpCode = 25, Data = state,
                Presence = new UserPresence { UserId = "u", SessionId = "s", Username = "0123456789" },
            },
        };
        var json = JsonSerializer.Serialize(sent, ProtocolJson.Default.Envelope);
        var back = JsonSerializer.Deserialize(json, ProtocolJson.Default.Envelope)!;

        Assert.Contains("\"match_data\"", json);
        Assert.Equal(state, back.MatchData!.Data);
        Assert.Equal(("m1", 25L, "s"), (back.MatchData.MatchId, back.MatchData.OpCode, back.MatchData.Presence!.SessionId));
    }

    /// <summary>
    /// Pins edges of the known codes: -7 is unknown while -6 is known, and 17 is known while 18 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(-6, true)]
    [InlineData(0, false)]
    [InlineData(15, true)]
    [InlineData(17, true)]
    [InlineData(18, false)]
    [InlineData(-7, false)]
    public void Notification_codes_are_those_the_app_handles(int code, bool known) =>
        Assert.Equal(known, Tasino.Protocol.Api.NotificationCodes.IsKnown(code));
}
