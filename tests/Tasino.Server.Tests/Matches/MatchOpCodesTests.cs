/*
 * Pins down which match op codes a client may send and that the table of codes has no gaps. One
 * test asks IsServerOwned about named codes and about numbers beyond both ends of the table; the
 * other reads the constants by reflection, so a newly added code is checked without being listed
 * here.
 */
using Tasino.Protocol;

namespace Tasino.Server.Tests.Matches;

public sealed class MatchOpCodesTests
{
    // Codes only the server sends, declared-but-unused codes and numbers outside the table are all server-owned.
    [Theory]
    [InlineData(MatchOpCodes.RoomScore, true)]
    [InlineData(MatchOpCodes.Online, true)]
    [InlineData(MatchOpCodes.Notify, true)]
    [InlineData(MatchOpCodes.Players, true)]
    [InlineData(MatchOpCodes.PlayerLeft, true)]
    [InlineData(MatchOpCodes.ChatBot, true)]
    [InlineData(MatchOpCodes.PlayerTurn, true)]
    [InlineData(MatchOpCodes.ServerDice, true)]
    [InlineData(MatchOpCodes.ServerMove, true)]
    [InlineData(MatchOpCodes.MatchStates, true)]
    [InlineData(MatchOpCodes.Leave, true)]
    [InlineData(MatchOpCodes.Winner, true)]
    [InlineData(MatchOpCodes.State, true)]
    [InlineData(MatchOpCodes.RoomState, true)]
    [InlineData(MatchOpCodes.WhichScene, true)]
    [InlineData(-6L, true)]
    [InlineData(37L, true)]
    [InlineData(long.MaxValue, true)]
    [InlineData(MatchOpCodes.Chat, false)]
    [InlineData(MatchOpCodes.Dice1, false)]
    [InlineData(MatchOpCodes.Dice2, false)]
    [InlineData(MatchOpCodes.Move, false)]
    [InlineData(MatchOpCodes.Bomb, false)]
    [InlineData(MatchOpCodes.Members, false)]
    [InlineData(MatchOpCodes.Block, false)]
    [InlineData(MatchOpCodes.Invitation, false)]
    [InlineData(MatchOpCodes.VoiceRequest, false)]
    [InlineData(MatchOpCodes.GameRequest, false)]
    [InlineData(MatchOpCodes.CreateGame, false)]
    [InlineData(MatchOpCodes.StartGame, false)]
    [InlineData(MatchOpCodes.ResetLight, false)]
    [InlineData(MatchOpCodes.CheckAsset, false)]
    [InlineData(MatchOpCodes.GameGift, false)]
    [InlineData(MatchOpCodes.GameOption, false)]
    [InlineData(MatchOpCodes.RoomOption, false)]
    [InlineData(MatchOpCodes.EndMatch, false)]
    public void Server_owned_codes(long opCode, bool serverOwned) =>
        Assert.Equal(serverOwned, MatchOpCodes.IsServerOwned(opCode));

    /// <summary>
    /// A code added, removed or given a number already in use breaks this test, since the sorted
    /// values must match the expected run one for one.
    /// </summary>
    [Fact]
    public void The_table_runs_from_minus_five_to_thirty_six_one_step_apart()
    {
        // Lowest and Highest are left out because they would add two entries to the run. The cast
        // to long unboxes the constant, so a code declared with another type, such as int, throws
        // here.
        var values = typeof(MatchOpCodes).GetFields()
            .Where(f => f.IsLiteral && f.Name is not (nameof(MatchOpCodes.Lowest) or nameof(MatchOpCodes.Highest)))
            .Select(f => (long)f.GetRawConstantValue()!)
            .Order()
            .ToArray();
        // The second argument of Range is a count: 42 numbers from -5 end at 36.
        Assert.Equal(Enumerable.Range(-5, 42).Select(v => (long)v), values);
    }
}
