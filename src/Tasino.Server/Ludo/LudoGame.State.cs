using System.Text.Json;

namespace Tasino.Server.Ludo;

public sealed partial class LudoGame
{
    /// <summary>What happened in the one frame being written; never stored, so no later frame repeats it.</summary>
    private sealed record StateEvent
    {
        public static readonly StateEvent None = new();

        public int CurrentPlayer { get; init; } = -1;
        public int[] CurrentPlayerMove { get; init; } = [];
        public int PlayerDied { get; init; } = -1;
        public int[] PlayerDiedMove { get; init; } = [];
        public IReadOnlyList<int> Exploded { get; init; } = [];
        public int[] BombPlayers { get; init; } = [];
        public bool Delay { get; init; }
    }

    private const double BombInHand = 10;
    private const double NoBombFuse = -1;
    private const int NoBombCell = -2;

    /// <summary>The board's state object as JSON text.</summary>
    public string StatePayload(long now) => StatePayload(now, StateEvent.None);

    private string StatePayload(long now, StateEvent ev, bool headerOnly = false)
    {
        return LudoJson.Write(w => WriteState(w, now, ev, headerOnly), 4096);
    }

    /// <summary>The host's State message body with status 1 (the board), the state nested as a JSON text.</summary>
    private string HostStatePayload(long now) =>
        LudoPayloads.HostState(LudoPayloads.StatusLudo, StatePayload(now), _config.MatchId, _config.Chat, _config.Public, _config.Clan);

    private void WriteState(Utf8JsonWriter w, long now, StateEvent ev, bool headerOnly)
    {
        var players = Variant.Players;
        var decided = _phase is LudoPhase.Rolled or LudoPhase.AwaitMove;
        var castles = LudoRules.FindCastles(_board);

        w.WriteStartObject();
        w.WriteNumber("PlayerTurn", _turnSeat);
        w.WriteStartArray("PlayerPosition");
        if (!headerOnly)
            for (var p = 0; p < LudoRules.PieceCount; p++)
                w.WriteNumberValue(_board.StepOf(p));
        w.WriteEndArray();
        w.WriteStartArray("MainPosition");
        if (!headerOnly)
            for (var p = 0; p < LudoRules.PieceCount; p++)
                w.WriteNumberValue(_board.CellOf(p));
        w.WriteEndArray();
        WriteInts(w, "Castles", castles.All);
        WriteInts(w, "RedCastle", castles.BySeat[0]);
        WriteInts(w, "BlueCastle", castles.BySeat[1]);
        WriteInts(w, "GreenCastle", castles.BySeat[2]);
        WriteInts(w, "PurpleCastle", castles.BySeat[3]);
        WriteInts(w, "GroupCastle1", castles.ByTeam[0]);
        WriteInts(w, "GroupCastle2", castles.ByTeam[1]);
        WriteInts(w, "Lights", _lights);
        w.WriteNumber("DeadLine", _phase == LudoPhase.Ended ? 0 : (int)Math.Max(0, (_deadline - now + 999) / 1000));
        w.WriteNumber("Dice", _die);
        WriteInts(w, "LastDice", _lastDice);
        w.WriteNumber("DiceMove", decided && _movable.Count > 0 ? 1 : 0);
        w.WriteStartArray("WhichPlayer");
        for (var k = 0; k < LudoRules.PiecesPerSeat; k++)
            w.WriteNumberValue(_phase is LudoPhase.Rolled or LudoPhase.AwaitMove or LudoPhase.ServerRolled
                && _movable.Contains(LudoRules.FirstPiece(_turnSeat) + k) ? 1 : 0);
        w.WriteEndArray();
        w.WriteNumber("CurrentPlayer", ev.CurrentPlayer);
        WriteInts(w, "CurrentPlayerMove", ev.CurrentPlayerMove);
        w.WriteNumber("PlayerDied", ev.PlayerDied);
        WriteInts(w, "PlayerDiedMove", ev.PlayerDiedMove);
        w.WriteBoolean("Team", Variant.Team);
        w.WriteBoolean("Modern", Variant.Modern);
        w.WriteNumber("Players", players);
        WriteBombs(w, ev);
        WriteInts(w, "BombPlayers", ev.BombPlayers);
        w.WriteBoolean("delay", ev.Delay);
        w.WriteStartArray("players");
        foreach (var seat in _seats)
            w.WriteStringValue(seat.UserId);
        w.WriteEndArray();
        w.WriteStartObject("playersInfo");
        foreach (var seat in _seats)
        {
            w.WritePropertyName(seat.UserId);
            w.WriteRawValue(seat.PlayerInfoJson);
        }
        w.WriteEndObject();
        w.WriteNumber("GameTime", Math.Max(0, (now - _startedAt) / 1000));
        w.WriteBoolean("voice", _voice);
        w.WriteStartArray("OldChat");
        foreach (var (seat, text) in _chat)
        {
            w.WriteStartArray();
            w.WriteStringValue(seat.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteStringValue(text);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartObject("chats");
        foreach (var (tab, phrases) in _config.Chats)
        {
            w.WriteStartArray(tab);
            foreach (var phrase in phrases)
                w.WriteStringValue(phrase);
            w.WriteEndArray();
        }
        w.WriteEndObject();
        WriteSkins(w, "ludoDice", _diceSkins);
        WriteSkins(w, "ludoNut", _nutSkins);
        w.WriteStartArray("playerWin");
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            w.WriteNumberValue(_board.HomeCount(seat));
        w.WriteEndArray();
        w.WriteStartArray("onlines");
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            // a seat nobody plays has not left: only a player who is away gets the "left" mark
            w.WriteNumberValue(!Variant.InPlay(seat) || _online[seat] ? 1 : 0);
        w.WriteEndArray();
        WriteInts(w, "help", _config.Help.ToArray());
        w.WriteNumber("turn", _round);
        w.WriteStartArray("gameScore");
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            w.WriteNumberValue(_board.Progress(seat));
        w.WriteEndArray();
        w.WriteStartArray("block");
        foreach (var b in _blocked)
            w.WriteNumberValue(b ? 1 : 0);
        w.WriteEndArray();
        WriteInts(w, "gameCoin", _matchCoins);
        w.WriteString("admin", _config.Admin);
        WriteInts(w, "gcp", [_config.GiftCoins, _config.GiftGems]);
        w.WriteString("gsi", _config.ScoreInfo);
        w.WriteNumber("viewer", _viewers);
        w.WriteString("roomID", _config.RoomId);
        w.WriteStartObject("gLable");
        foreach (var (key, value) in _config.Label)
            w.WriteNumber(key, value);
        w.WriteEndObject();
        w.WriteStartArray("heroDice");
        foreach (var name in _config.HeroDice)
            w.WriteStringValue(name);
        w.WriteEndArray();
        w.WriteStartObject("OP");
        w.WriteNumber("DM", _config.DeleteMessagesPrice);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void WriteBombs(Utf8JsonWriter w, StateEvent ev)
    {
        w.WriteStartArray("Bombs");
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var bomb = _board.Bomb(seat);
            w.WriteNumberValue(ev.Exploded.Contains(seat) ? 0 : bomb.State switch
            {
                LudoBombState.Available => BombInHand,
                LudoBombState.Planted => (double)bomb.TurnsLeft / BombFuseTurns,
                _ => NoBombFuse,
            });
        }
        w.WriteEndArray();
        w.WriteStartArray("BombPosition");
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var bomb = _board.Bomb(seat);
            w.WriteNumberValue(bomb.State == LudoBombState.Planted || ev.Exploded.Contains(seat) ? bomb.Cell : NoBombCell);
        }
        w.WriteEndArray();
        w.WriteStartArray("BombCode");
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var bomb = _board.Bomb(seat);
            w.WriteNumberValue(bomb.State == LudoBombState.Planted || ev.Exploded.Contains(seat) ? bomb.Code : 0);
        }
        w.WriteEndArray();
    }

    private static void WriteInts(Utf8JsonWriter w, string name, IEnumerable<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
            w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void WriteSkins(Utf8JsonWriter w, string name, LudoSkin[] skins)
    {
        w.WriteStartArray(name);
        foreach (var skin in skins)
        {
            w.WriteStartArray();
            w.WriteNumberValue(skin.Index);
            w.WriteNumberValue(skin.ExpiresAtMs);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }
}
