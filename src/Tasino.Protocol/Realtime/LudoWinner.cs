using System.Text.Json;

namespace Tasino.Protocol.Realtime;

/// <summary>The body of Winner (20): who won, lost or was only listed, and the points of each. Keys as they travel.</summary>
public sealed record LudoWinnerDic
{
    /// <summary>User ids of the winners.</summary>
    public string[]? W { get; init; }
    public string[]? L { get; init; }
    /// <summary>User ids of the other listed players.</summary>
    public string[]? O { get; init; }
    /// <summary>Fallback points: "W" for a winner row, "L" for a loser row.</summary>
    public Dictionary<string, int>? S { get; init; }
    /// <summary>User ids in the order of <see cref="LS"/>.</summary>
    public string[]? P { get; init; }
    /// <summary>User id to the player's record (ID, UN, DN, A, M, ...).</summary>
    public Dictionary<string, JsonElement>? PI { get; init; }
    /// <summary>Room points by seat.</summary>
    public int[]? RS { get; init; }
    /// <summary>Tournament points by seat; negative when the game was no tournament game.</summary>
    public int[]? T { get; init; }
    /// <summary>Points of each player of <see cref="P"/>.</summary>
    public int[]? LS { get; init; }
}
