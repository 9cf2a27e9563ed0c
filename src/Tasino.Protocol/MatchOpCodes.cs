namespace Tasino.Protocol;

/// <summary>
/// The op codes of match messages, shared by app and server, and which of them a client may send.
/// Everything else (frames only the server sends, declared-but-unused codes, unknown numbers) is server-owned:
/// the server never relays such a code from a client.
/// </summary>
public static class MatchOpCodes
{
    public const long RoomScore = -5;
    public const long Online = -4;
    public const long JoinGame = -3;
    public const long JoinRoom = -2;
    public const long Notify = -1;
    public const long Players = 0;
    public const long PlayerJoined = 1;
    public const long PlayerLeft = 2;
    public const long ChatBot = 3;
    public const long Chat = 4;
    public const long ChangeScene = 5;
    public const long PlayerTurn = 6;
    public const long Dice1 = 7;
    public const long Dice2 = 8;
    public const long ServerDice = 9;
    public const long Move = 10;
    public const long ServerMove = 11;
    public const long ChangeRoom = 12;
    public const long Movable = 13;
    public const long Unmovable = 14;
    public const long killPlayer = 15;
    public const long Bomb = 16;
    public const long MatchStates = 17;
    public const long LobyStates = 18;
    public const long Leave = 19;
    public const long Winner = 20;
    public const long Members = 21;
    public const long Block = 22;
    public const long Invitation = 23;
    public const long WhichScene = 24;
    public const long State = 25;
    public const long RoomState = 26;
    public const long VoiceRequest = 27;
    public const long GameRequest = 28;
    public const long CreateGame = 29;
    public const long StartGame = 30;
    public const long ResetLight = 31;
    public const long CheckAsset = 32;
    public const long GameGift = 33;
    public const long GameOption = 34;
    public const long RoomOption = 35;
    public const long EndMatch = 36;

    public const long Lowest = RoomScore;
    public const long Highest = EndMatch;

    /// <summary>The codes some screen of the app sends into a match (some of them the server sends too).</summary>
    public static IReadOnlySet<long> ClientSendable { get; } = new HashSet<long>
    {
        Chat, Dice1, Dice2, Move, Bomb, Members, Block, Invitation, VoiceRequest, GameRequest,
        CreateGame, StartGame, ResetLight, CheckAsset, GameGift, GameOption, RoomOption, EndMatch,
    };

    public static bool IsClientSendable(long opCode) => ClientSendable.Contains(opCode);

    public static bool IsServerOwned(long opCode) => !ClientSendable.Contains(opCode);
}
