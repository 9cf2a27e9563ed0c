using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tasino.Protocol.Realtime;

/// <summary>
/// The body of a State (25) message: which view the match host builds and that view's own state as a JSON text.
/// Keys are the member names as they travel.
/// </summary>
public sealed record LudoHostState
{
    public const int StatusLobby = -1;
    public const int StatusRoom = 0;
    public const int StatusLudo = 1;

    public int Status { get; init; }
    public string? State { get; init; }
    public string? MatchId { get; init; }
    public bool Chat { get; init; }
    public bool Public { get; init; }
    public bool Clan { get; init; }
}

/// <summary>The waiting lobby's state: the "State" text of a lobby State message and the body of Players (0).</summary>
public sealed record LudoLobbyState
{
    public string[]? players { get; init; }
    /// <summary>User id to the player's record (ID, UN, DN, A, M, ...).</summary>
    public Dictionary<string, JsonElement>? playersInfo { get; init; }
    public LudoLobbyGame? game { get; init; }
}

/// <summary>The game a lobby is filling.</summary>
public sealed record LudoLobbyGame
{
    public const int Ludo = 1;

    /// <summary>Game kind; 1 = Ludo.</summary>
    public int G { get; init; }
    public int Min { get; init; }
    /// <summary>The match starts when this many have joined.</summary>
    public int Max { get; init; }
    /// <summary>Scores: "W" for a winner, "L" for a loser.</summary>
    public Dictionary<string, int>? S { get; init; }
    /// <summary>Game options: element 0 is 1 for a team game, element 1 is 1 for the modern variant.</summary>
    public int[]? GO { get; init; }
}

/// <summary>
/// The Ludo board's state: the "State" text of a board State message and the body of PlayerTurn, Dice1, Dice2,
/// ServerDice, Move, Bomb, MatchStates and Online. The server sends every key; a reader takes a missing number as 0
/// and a missing array, object or text as null (the board then keeps what it had).
/// </summary>
public sealed record LudoState
{
    public int PlayerTurn { get; init; }
    /// <summary>Per piece: 0 base, 1 the colour's start cell .. 48, 49..52 home stretch, 53 home. Empty in a header refresh.</summary>
    public int[]? PlayerPosition { get; init; }
    /// <summary>Per piece: the cell it stands on, 0 at base.</summary>
    public int[]? MainPosition { get; init; }
    public int[]? Castles { get; init; }
    public int[]? RedCastle { get; init; }
    public int[]? BlueCastle { get; init; }
    public int[]? GreenCastle { get; init; }
    public int[]? PurpleCastle { get; init; }
    public int[]? GroupCastle1 { get; init; }
    public int[]? GroupCastle2 { get; init; }
    public int[]? Lights { get; init; }
    public int DeadLine { get; init; }
    public int Dice { get; init; }
    public int[]? LastDice { get; init; }
    public int DiceMove { get; init; }
    public int[]? WhichPlayer { get; init; }
    public int CurrentPlayer { get; init; }
    public int[]? CurrentPlayerMove { get; init; }
    public int PlayerDied { get; init; }
    public int[]? PlayerDiedMove { get; init; }
    public bool Team { get; init; }
    public bool Modern { get; init; }
    public int Players { get; init; }
    /// <summary>Per seat: 10 the bomb is in hand, a planted bomb's fuse fill (0 explodes), -1 none.</summary>
    public double[]? Bombs { get; init; }
    public int[]? BombPosition { get; init; }
    public int[]? BombCode { get; init; }
    public int[]? BombPlayers { get; init; }
    public bool delay { get; init; }
    public string[]? players { get; init; }
    public Dictionary<string, JsonElement>? playersInfo { get; init; }
    public long GameTime { get; init; }
    public bool voice { get; init; }
    /// <summary>Chat history: [seat as decimal text, message].</summary>
    public string[][]? OldChat { get; init; }
    public Dictionary<string, string[]>? chats { get; init; }
    /// <summary>Per seat: [skin index, expiry in server milliseconds].</summary>
    public double[][]? ludoDice { get; init; }
    public double[][]? ludoNut { get; init; }
    public int[]? playerWin { get; init; }
    public int[]? onlines { get; init; }
    /// <summary>[free rounds, re-roll price, bomb price, heart-reset price].</summary>
    public int[]? help { get; init; }
    public int turn { get; init; }
    public int[]? gameScore { get; init; }
    public int[]? block { get; init; }
    public int[]? gameCoin { get; init; }
    public string? admin { get; init; }
    public int[]? gcp { get; init; }
    public string? gsi { get; init; }
    public int viewer { get; init; }
    public string? roomID { get; init; }
    public Dictionary<string, int>? gLable { get; init; }
    public string[]? heroDice { get; init; }
    public Dictionary<string, int>? OP { get; init; }
}

/// <summary>JSON of the Ludo payloads: names as declared, Persian unescaped, lenient about numbers sent as text.</summary>
public static class LudoPayloadJson
{
    // The frames are read by the app's JSON readers, never embedded in HTML, so Persian text travels unescaped.
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        PropertyNameCaseInsensitive = false,
    };

    public static string Write<T>(T payload) => JsonSerializer.Serialize(payload, Options);

    /// <summary>Throws <see cref="JsonException"/> on text that is not the payload.</summary>
    public static T Read<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("The payload is null.");
}
