using Tasino.Engine;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Ludo;

/// <summary>What one applied state changed on the board.</summary>
[Flags]
public enum BoardChange
{
    None = 0,
    Turn = 1 << 0,
    Pieces = 1 << 1,
    Wins = 1 << 2,
    Hearts = 1 << 3,
    LastDice = 1 << 4,
    Bombs = 1 << 5,
    Die = 1 << 6,
    Round = 1 << 7,
    Help = 1 << 8,
    Online = 1 << 9,
    Skins = 1 << 10,
    Scores = 1 << 11,
    Coins = 1 << 12,
    Blocks = 1 << 13,
    Offer = 1 << 14,
    ScoreInfo = 1 << 15,
    Viewers = 1 << 16,
    Admin = 1 << 17,
    Voice = 1 << 18,
}

/// <summary>
/// The board of a running match as the server last told it: every value a bindable one, so the seats, the side
/// actions and the board draw from it. <see cref="Apply"/> takes a state in; what the state leaves out stays.
/// </summary>
public sealed class LudoBoardModel
{
    public Bindable<int> PlayerTurn { get; } = new(0);
    public Bindable<List<int>> PlayerPosition { get; } = new([.. new int[LudoRules.PieceCount]]);
    public Bindable<List<int>> MainPosition { get; } = new([.. new int[LudoRules.PieceCount]]);
    public Bindable<List<int>> PlayerWin { get; } = new([0, 0, 0, 0]);
    /// <summary>Hearts per seat; none left is kept as −1.</summary>
    public Bindable<List<int>> Lights { get; } = new([4, 4, 4, 4]);
    public Bindable<List<int>> LastDice { get; } = new([6, 6, 6, 6]);
    public Bindable<List<double>> Bombs { get; } = new([]);
    public Bindable<List<int>> BombPosition { get; } = new([]);
    public Bindable<List<int>> BombCode { get; } = new([]);
    /// <summary>The die of the seat in turn; 0 before its roll.</summary>
    public Bindable<int> SelectDice { get; } = new(0);
    public Bindable<int> GameTurn { get; } = new(1);
    public Bindable<int[]> Help { get; } = new([]);
    public Bindable<bool> Voice { get; } = new(false);
    public Bindable<List<int>> Onlines { get; } = new([1, 1, 1, 1]);
    public Bindable<List<int>> DiceImage { get; } = new([0, 0, 0, 0]);
    public Bindable<List<int>> FaceEmojiImage { get; } = new([0, 0, 0, 0]);
    public Bindable<string> Admin { get; } = new("");
    public Bindable<List<int>> GameScore { get; } = new([0, 0, 0, 0]);
    public Bindable<List<int>> GameCoins { get; } = new([]);
    public Bindable<List<int>> Blocks { get; } = new([]);
    public Bindable<int[]> Gcp { get; } = new([]);
    public Bindable<string> Gsi { get; } = new("");
    public Bindable<int> Viewer { get; } = new(0);

    /// <summary>
    /// Takes a state in, each part on its own: an empty list, a negative turn or viewer count, a missing text and a
    /// help list whose free rounds are below 1 leave their values as they were. Chat blocks count only in a match with
    /// chat. Answers what changed.
    /// </summary>
    public BoardChange Apply(LudoState state, double nowMs, bool withChat)
    {
        var changed = BoardChange.None;
        if (state.PlayerTurn >= 0)
            changed |= Set(PlayerTurn, state.PlayerTurn, BoardChange.Turn);
        changed |= Take(PlayerPosition, state.PlayerPosition, BoardChange.Pieces);
        changed |= Take(MainPosition, state.MainPosition, BoardChange.Pieces);
        changed |= Take(PlayerWin, state.playerWin, BoardChange.Wins);
        if (state.Lights is { Length: > 0 } lights)
            changed |= Take(Lights, [.. lights.Select(h => h <= 0 ? -1 : h)], BoardChange.Hearts);
        changed |= Take(LastDice, state.LastDice, BoardChange.LastDice);
        changed |= TakeBombs(state);
        if (state.Dice >= 1)
            changed |= Set(SelectDice, state.Dice, BoardChange.Die);
        changed |= Set(Voice, state.voice, BoardChange.Voice);
        if (state.turn >= 0)
            changed |= Set(GameTurn, state.turn, BoardChange.Round);
        if (state.help is { Length: > 0 } help && help[0] >= 1 && !help.SequenceEqual(Help.Value))
            changed |= Set(Help, help, BoardChange.Help);
        changed |= Take(Onlines, state.onlines, BoardChange.Online);
        changed |= TakeSkins(state, nowMs);
        if (!string.IsNullOrEmpty(state.admin))
            changed |= Set(Admin, state.admin, BoardChange.Admin);
        return changed | ApplySide(state, withChat);
    }

    /// <summary>The part of a state every refresh carries, the board's header: scores, purses, blocks, offer and viewers.</summary>
    public BoardChange ApplySide(LudoState state, bool withChat)
    {
        var changed = Take(GameScore, state.gameScore, BoardChange.Scores);
        changed |= Take(GameCoins, state.gameCoin, BoardChange.Coins);
        if (withChat)
            changed |= Take(Blocks, state.block, BoardChange.Blocks);
        if (state.gcp is { Length: > 0 } offer && !offer.SequenceEqual(Gcp.Value))
            changed |= Set(Gcp, offer, BoardChange.Offer);
        if (state.gsi is not null)
            changed |= Set(Gsi, state.gsi, BoardChange.ScoreInfo);
        if (state.viewer >= 0)
            changed |= Set(Viewer, state.viewer, BoardChange.Viewers);
        return changed;
    }

    /// <summary>A planted bomb's lists as the server gives them; a list left out stays.</summary>
    public BoardChange TakeBombs(LudoState state)
    {
        var changed = BoardChange.None;
        if (state.Bombs is { Length: > 0 } bombs && !bombs.SequenceEqual(Bombs.Value))
            changed |= Set(Bombs, [.. bombs], BoardChange.Bombs);
        changed |= Take(BombPosition, state.BombPosition, BoardChange.Bombs);
        return changed | Take(BombCode, state.BombCode, BoardChange.Bombs);
    }

    /// <summary>A skin counts while its expiry lies in the future.</summary>
    public static int SkinNow(double[] skin, double nowMs) =>
        skin.Length >= 2 && skin[1] > nowMs ? (int)skin[0] : 0;

    private BoardChange TakeSkins(LudoState state, double nowMs)
    {
        var changed = BoardChange.None;
        if (state.ludoDice is { } dice)
            changed |= Take(DiceImage, Skins(DiceImage.Value, dice, nowMs), BoardChange.Skins);
        if (state.ludoNut is { } nuts)
            changed |= Take(FaceEmojiImage, Skins(FaceEmojiImage.Value, nuts, nowMs), BoardChange.Skins);
        return changed;
    }

    private static int[] Skins(List<int> now, double[][] given, double nowMs)
    {
        var skins = now.ToArray();
        for (var seat = 0; seat < Math.Min(given.Length, skins.Length); seat++)
            skins[seat] = SkinNow(given[seat], nowMs);
        return skins;
    }

    private static BoardChange Take(Bindable<List<int>> value, int[]? given, BoardChange change)
    {
        if (given is not { Length: > 0 } || given.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(value.Value)))
            return BoardChange.None;
        value.Value = [.. given];
        return change;
    }

    private static BoardChange Set<T>(Bindable<T> value, T given, BoardChange change)
    {
        if (EqualityComparer<T>.Default.Equals(value.Value, given))
            return BoardChange.None;
        value.Value = given;
        return change;
    }
}
