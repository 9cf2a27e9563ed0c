/*
 * Builds the JSON picture of the board that many of the game's frames carry. State reads the live
 * fields and describes the position as it stands, while a StateEvent supplies what has just
 * happened. Callers therefore change the game first and write the frame afterwards: DoMove applies
 * the move, then sends the new positions together with the step the piece came from. StatePayload
 * turns the result into text, and HostStatePayload nests that text in the State message used by
 * Start and Rejoin.
 */
using Tasino.Protocol.Realtime;

namespace Tasino.Server.Ludo;

public sealed partial class LudoGame
{
    /// <summary>What happened in the one frame being written; never stored, so no later frame repeats it.</summary>
    private sealed record StateEvent
    {
        /// <summary>
        /// Shared by frames without an event; BeginTurn derives its own through "with", which
        /// copies and leaves this one as it is.
        /// </summary>
        public static readonly StateEvent None = new();

        /// <summary>
        /// -1 means that no piece moved, since 0 is a valid piece number.
        /// </summary>
        public int CurrentPlayer { get; init; } = -1;
        public int[] CurrentPlayerMove { get; init; } = [];
        public int PlayerDied { get; init; } = -1;
        public int[] PlayerDiedMove { get; init; } = [];
        public IReadOnlyList<int> Exploded { get; init; } = [];
        public int[] BombPlayers { get; init; } = [];
        /// <summary>
        /// True when a piece moves before the roll was shown to the other players; DoMove takes it
        /// from _rollShown.
        /// </summary>
        public bool Delay { get; init; }
    }

    /// <summary>
    /// This and NoBombFuse lie outside the 0 to 1 range of a planted bomb's fuse: 3 turns left of 4
    /// gives 0.75, and a bomb exploding in this frame gives 0. The cast to double keeps that
    /// division from truncating to 0.
    /// </summary>
    private const double BombInHand = 10;
    private const double NoBombFuse = -1;
    private const int NoBombCell = -2;

    /// <summary>The board's state object as JSON text.</summary>
    public string StatePayload(long now) => StatePayload(now, StateEvent.None);

    private string StatePayload(long now, StateEvent ev, bool headerOnly = false) =>
        LudoPayloadJson.Write(State(now, ev, headerOnly));

    /// <summary>The host's State message body with status 1 (the board), the state nested as a JSON text.</summary>
    private string HostStatePayload(long now) =>
        LudoPayloads.HostState(LudoHostState.StatusLudo, StatePayload(now), _config.MatchId, _config.Chat, _config.Public, _config.Clan);

    /// <summary>
    /// With headerOnly just the two position lists are empty; the rest, castles included, is still
    /// filled in.
    /// </summary>
    private LudoState State(long now, StateEvent ev, bool headerOnly)
    {
        // ServerRolled is left out, so DiceMove stays 0 while the server is about to move, though
        // WhichPlayer still marks the movable pieces. DoMove empties _movable before writing its
        // frame, so a Move frame marks none.
        var decided = _phase is LudoPhase.Rolled or LudoPhase.AwaitMove;
        var castles = LudoRules.FindCastles(_board);
        var seats = Enumerable.Range(0, LudoRules.SeatCount);
        var pieces = Enumerable.Range(0, LudoRules.PieceCount);
        // DeadLine rounds up to whole seconds: 1 ms left shows 1, 1,001 ms shows 2, and 0 appears
        // once the time is up or the game has ended. WhichPlayer counts from the turn seat's first
        // piece, so entry k is piece FirstPiece + k. User ids must be distinct, or ToDictionary
        // throws.
        return new LudoState
        {
            PlayerTurn = _turnSeat,
            PlayerPosition = headerOnly ? [] : [.. pieces.Select(_board.StepOf)],
            MainPosition = headerOnly ? [] : [.. pieces.Select(_board.CellOf)],
            Castles = [.. castles.All],
            RedCastle = [.. castles.BySeat[0]],
            BlueCastle = [.. castles.BySeat[1]],
            GreenCastle = [.. castles.BySeat[2]],
            PurpleCastle = [.. castles.BySeat[3]],
            GroupCastle1 = [.. castles.ByTeam[0]],
            GroupCastle2 = [.. castles.ByTeam[1]],
            Lights = [.. _lights],
            DeadLine = _phase == LudoPhase.Ended ? 0 : (int)Math.Max(0, (_deadline - now + 999) / 1000),
            Dice = _die,
            LastDice = [.. _lastDice],
            DiceMove = decided && _movable.Count > 0 ? 1 : 0,
            WhichPlayer = [.. Enumerable.Range(0, LudoRules.PiecesPerSeat).Select(k =>
                _phase is LudoPhase.Rolled or LudoPhase.AwaitMove or LudoPhase.ServerRolled
                && _movable.Contains(LudoRules.FirstPiece(_turnSeat) + k) ? 1 : 0)],
            CurrentPlayer = ev.CurrentPlayer,
            CurrentPlayerMove = ev.CurrentPlayerMove,
            PlayerDied = ev.PlayerDied,
            PlayerDiedMove = ev.PlayerDiedMove,
            Team = Variant.Team,
            Modern = Variant.Modern,
            Players = Variant.Players,
            Bombs = [.. seats.Select(seat => ev.Exploded.Contains(seat) ? 0 : _board.Bomb(seat).State switch
            {
                LudoBombState.Available => BombInHand,
                LudoBombState.Planted => (double)_board.Bomb(seat).TurnsLeft / BombFuseTurns,
                _ => NoBombFuse,
            })],
            BombPosition = [.. seats.Select(seat => ShowsBomb(seat, ev) ? _board.Bomb(seat).Cell : NoBombCell)],
            BombCode = [.. seats.Select(seat => ShowsBomb(seat, ev) ? _board.Bomb(seat).Code : 0)],
            BombPlayers = ev.BombPlayers,
            delay = ev.Delay,
            players = [.. _seats.Select(s => s.UserId)],
            playersInfo = _seats.ToDictionary(s => s.UserId, s => s.PlayerInfo, StringComparer.Ordinal),
            GameTime = Math.Max(0, (now - _startedAt) / 1000),
            voice = _voice,
            OldChat = [.. _chat.Select(line => new[] { line.Seat.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Text })],
            chats = _config.Chats.ToDictionary(tab => tab.Key, tab => tab.Value.ToArray(), StringComparer.Ordinal),
            ludoDice = [.. _diceSkins.Select(Skin)],
            ludoNut = [.. _nutSkins.Select(Skin)],
            playerWin = [.. seats.Select(_board.HomeCount)],
            // a seat nobody plays has not left: only a player who is away gets the "left" mark
            onlines = [.. seats.Select(seat => !Variant.InPlay(seat) || _online[seat] ? 1 : 0)],
            help = [.. _config.Help.ToArray()],
            turn = _round,
            gameScore = [.. seats.Select(_board.Progress)],
            block = [.. _blocked.Select(b => b ? 1 : 0)],
            gameCoin = [.. _matchCoins],
            admin = _config.Admin,
            gcp = [_config.GiftCoins, _config.GiftGems],
            gsi = _config.ScoreInfo,
            viewer = _viewers,
            roomID = _config.RoomId,
            gLable = new Dictionary<string, int>(_config.Label, StringComparer.Ordinal),
            heroDice = [.. _config.HeroDice],
            OP = new Dictionary<string, int>(StringComparer.Ordinal) { ["DM"] = _config.DeleteMessagesPrice },
        };
    }

    /// <summary>
    /// An exploded bomb keeps its cell and code in the one frame that reports it, even if its slot
    /// no longer reads Planted.
    /// </summary>
    private bool ShowsBomb(int seat, StateEvent ev) =>
        _board.Bomb(seat).State == LudoBombState.Planted || ev.Exploded.Contains(seat);

    private static double[] Skin(LudoSkin skin) => [skin.Index, skin.ExpiresAtMs];
}
