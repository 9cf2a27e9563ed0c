/*
 * Checks which messages RelayMatchHandler passes on, to whom and with what bytes. Each test adds
 * members to a FakeMatchContext, hands one message straight to MessageAsync, then reads the
 * context's Frames, so no server or socket takes part.
 */
using System.Text;
using Tasino.Protocol;
using Tasino.Server.Matches;

namespace Tasino.Server.Tests.Matches;

public sealed class RelayMatchHandlerTests
{
    [Theory]
    [InlineData(MatchOpCodes.Chat, true)]
    [InlineData(MatchOpCodes.Move, true)]
    [InlineData(MatchOpCodes.EndMatch, true)]
    [InlineData(MatchOpCodes.State, false)]
    [InlineData(MatchOpCodes.Winner, false)]
    [InlineData(MatchOpCodes.Players, false)]
    [InlineData(MatchOpCodes.PlayerJoined, false)]
    [InlineData(-6L, false)]
    [InlineData(37L, false)]
    public async Task Relays_client_codes_to_the_others_and_never_a_server_code(long opCode, bool relayed)
    {
        var match = new FakeMatchContext();
        // The sender, bob, is added between two others, so the expected [ana, cem] shows that he
        // is left out and that the rest keep their joining order.
        var ana = match.Add("ana");
        var bob = match.Add("bob");
        var cem = match.Add("cem");
        var data = Encoding.UTF8.GetBytes("\"\"");

        await new RelayMatchHandler().MessageAsync(match, bob, opCode, data);

        if (!relayed)
        {
            // A refused code leaves no frame behind and throws nothing.
            Assert.Empty(match.Frames);
            return;
        }
        var frame = Assert.Single(match.Frames);
        Assert.Equal(opCode, frame.OpCode);
        Assert.Equal(data, frame.Data);
        Assert.Same(bob, frame.Sender);
        Assert.Equal([ana, cem], frame.To);
    }

    [Fact]
    public async Task A_message_without_bytes_stays_without_bytes()
    {
        var match = new FakeMatchContext();
        var ana = match.Add("ana");
        match.Add("bob");

        await new RelayMatchHandler().MessageAsync(match, ana, MatchOpCodes.Dice2, null);

        // Null must stay null; an empty array would fail here.
        Assert.Null(Assert.Single(match.Frames).Data);
    }

    [Fact]
    public async Task A_lone_member_sends_to_nobody()
    {
        var match = new FakeMatchContext();
        var ana = match.Add("ana");

        await new RelayMatchHandler().MessageAsync(match, ana, MatchOpCodes.Chat, [1]);

        // With no one else present there is no frame at all, not one with an empty recipient list.
        Assert.Empty(match.Frames);
    }
}
