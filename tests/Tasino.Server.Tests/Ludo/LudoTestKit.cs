/*
 * Supplies the Ludo tests with repeatable dice, ready-made seats, configurations and boards, and
 * helpers that read outgoing messages. Randomness comes only from TestDice, so a test that fixes
 * the seed and the queued faces gets the same rolls on each run. The builders name seats user-0,
 * user-1 and so on, and User gives the same ids, so tests can act for a seat by its number.
 */
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Server.Ludo;

namespace Tasino.Server.Tests.Ludo;

/// <summary>Dice that give the listed faces first, then a seeded sequence; the same seed replays the same match.</summary>
internal sealed class TestDice(uint seed = 1, params int[] faces) : IDice
{
    private readonly Queue<int> _faces = new(faces);
    /// <summary>
    /// Zero would stay zero through every shift and xor in Next, so it is replaced by 1.
    /// </summary>
    private uint _state = seed == 0 ? 1u : seed;

    public int FirstPick { get; init; }

    public void Enqueue(params int[] faces)
    {
        foreach (var f in faces)
            _faces.Enqueue(f);
    }

    /// <summary>
    /// Queued faces are handed out as given, with no range check, and leave the seeded state where
    /// it was. Otherwise the remainder 0 to 5 is moved up to 1 to 6.
    /// </summary>
    public int Roll() => _faces.Count > 0 ? _faces.Dequeue() : (int)(Next() % 6) + 1;

    /// <summary>
    /// Gives the same answer for the same count and uses up no randomness: FirstPick 11 with count
    /// 4 gives 3.
    /// </summary>
    public int Pick(int count) => FirstPick % count;

    private uint Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }
}

internal static class LudoTestKit
{
    public static LudoSeat Seat(int i, bool bot = false) =>
        new($"user-{i}", $"name{i}", $$"""{"ID":"user-{{i}}","UN":"name{{i}}","DN":"بازیکن {{i}}","A":"","M":"{}"}""", bot);

    public static LudoSeat[] Seats(int count, bool bots = false) =>
        Enumerable.Range(0, count).Select(i => Seat(i, bots)).ToArray();

    public static LudoMatchConfig Config(LudoVariant variant) => new()
    {
        MatchId = "match-1",
        Variant = variant,
        Chat = true,
        Help = new LudoHelpPrices(FreeTurns: 1, ReRoll: 20, Bomb: 40, HeartReset: 50),
    };

    public static LudoGame Game(LudoVariant variant, TestDice dice, bool bots = false, LudoMatchConfig? config = null) =>
        new(config ?? Config(variant), Seats(variant.Players, bots), 0, dice);

    /// <summary>Places pieces (piece, step); every other piece stays in its base.</summary>
    public static void Place(LudoBoard board, params (int Piece, int Step)[] pieces)
    {
        // Clears the board first, so a second call replaces the earlier position instead of adding
        // to it.
        for (var p = 0; p < LudoRules.PieceCount; p++)
            board.SetStep(p, 0);
        foreach (var (piece, step) in pieces)
            board.SetStep(piece, step);
    }

    public static LudoBoard Board(LudoVariant variant, params (int Piece, int Step)[] pieces)
    {
        var board = new LudoBoard(variant);
        Place(board, pieces);
        return board;
    }

    public static string User(int seat) => $"user-{seat}";

    public static JsonElement Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // The clone stays readable after the document is disposed at the end of this method.
        return doc.RootElement.Clone();
    }

    public static JsonElement State(LudoOutgoing message)
    {
        var root = Parse(message.Payload);
        // A State message carries the game state as JSON text inside its own JSON, so it is parsed
        // twice; other messages are the state themselves.
        return message.OpCode == MatchOpCodes.State ? Parse(root.GetProperty("State").GetString()!) : root;
    }

    /// <summary>
    /// Fails on two matching messages as well as on none.
    /// </summary>
    public static LudoOutgoing Single(LudoResult result, long opCode) =>
        Assert.Single(result.Messages, m => m.OpCode == opCode);

    public static int[] Ints(JsonElement state, string key) =>
        state.GetProperty(key).EnumerateArray().Select(e => e.GetInt32()).ToArray();
}
