/*
 * Fixed lists describing the board's state: the names its JSON object carries and the op codes of
 * the frames that have it as payload. Nothing here builds or checks a frame, so a key added to or
 * removed from the state has to be changed in the list as well.
 */
namespace Tasino.Server.Ludo;

/// <summary>The keys of the board's state object; every state frame carries all of them.</summary>
public static class LudoStateKeys
{
    /// <summary>
    /// Compare these names case-sensitively: "Players" and "players" are separate keys, and so are
    /// "PlayerTurn" and "turn".
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        "PlayerTurn", "PlayerPosition", "MainPosition", "Castles", "RedCastle", "BlueCastle", "GreenCastle",
        "PurpleCastle", "GroupCastle1", "GroupCastle2", "Lights", "DeadLine", "Dice", "LastDice", "DiceMove",
        "WhichPlayer", "CurrentPlayer", "CurrentPlayerMove", "PlayerDied", "PlayerDiedMove", "Team", "Modern",
        "Players", "Bombs", "BombPosition", "BombCode", "BombPlayers", "delay", "players", "playersInfo",
        "GameTime", "voice", "OldChat", "chats", "ludoDice", "ludoNut", "playerWin", "onlines", "help", "turn",
        "gameScore", "block", "gameCoin", "admin", "gcp", "gsi", "viewer", "roomID", "gLable", "heroDice", "OP",
    ];

    /// <summary>Frames whose payload is the board's state object.</summary>
    public static readonly IReadOnlySet<long> StateOpCodes = new HashSet<long>
    {
        Tasino.Protocol.MatchOpCodes.PlayerTurn, Tasino.Protocol.MatchOpCodes.Dice1, Tasino.Protocol.MatchOpCodes.Dice2,
        Tasino.Protocol.MatchOpCodes.ServerDice, Tasino.Protocol.MatchOpCodes.Move, Tasino.Protocol.MatchOpCodes.Bomb,
        Tasino.Protocol.MatchOpCodes.MatchStates, Tasino.Protocol.MatchOpCodes.Online,
    };
}
