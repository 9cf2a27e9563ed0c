using Tasino.Protocol;

namespace Tasino.Server.Ludo;

public enum LudoPhase
{
    /// <summary>The turn's seat may roll (or plant its bomb).</summary>
    AwaitRoll,
    /// <summary>A player rolled: the re-roll window is open and a movable piece may be sent.</summary>
    Rolled,
    /// <summary>The die is final; a movable piece is awaited.</summary>
    AwaitMove,
    /// <summary>The server rolled for the seat and moves for it when its pause is over.</summary>
    ServerRolled,
    Ended,
}

/// <summary>
/// The flow of one Ludo match: turns, dice, re-rolls, moves, deadlines, hearts, bombs, chat and side actions.
/// Deterministic: time comes in as <c>now</c> (ms) and chance from the injected <see cref="IDice"/>. Every input is
/// checked and answers with the frames to send, or with the reason it was refused.
/// </summary>
public sealed partial class LudoGame
{
    public const long TurnTimeMs = LudoTiming.TurnSeconds * 1000L;
    public const long ReRollWindowMs = 2_000;
    // The board opens its window only after its own 0.5 s spin and the round trip, so the server waits a little longer.
    public const long ReRollGraceMs = 1_500;
    public const long AutoRollDelayMs = 1_200;
    public const long AutoMoveDelayMs = 1_000;
    public const long MatchStatesIntervalMs = 5_000;
    public const int StartingLights = 4;
    public const int BombFuseTurns = 4;
    public const int MaxBombCode = 99;
    public const int ChatHistoryLimit = 30;
    /// <summary>The app's chat bar takes 100 characters; the relay holds every sender to the same.</summary>
    public const int ChatMaxLength = 100;
    /// <summary>At most this many lines from one seat within <see cref="ChatWindowMs"/>.</summary>
    public const int ChatBurst = 5;
    public const long ChatWindowMs = 10_000;
    /// <summary>The tab whose phrases a server bot says when it captures a piece.</summary>
    public const string BotPhraseTab = "لاتی";

    private readonly LudoMatchConfig _config;
    private readonly LudoSeat[] _seats;
    private readonly IDice _dice;
    private readonly ILudoBotStrategy _bot;
    private readonly LudoBoard _board;
    private readonly IReadOnlyList<int> _order;
    private readonly int _firstSeat;
    private readonly long _startedAt;
    private readonly int[] _lights = new int[LudoRules.SeatCount];
    private readonly int[] _lastDice = [6, 6, 6, 6];
    private readonly bool[] _online = new bool[LudoRules.SeatCount];
    private readonly bool[] _blocked = new bool[LudoRules.SeatCount];
    private readonly int[] _matchCoins = new int[LudoRules.SeatCount];
    private readonly LudoSkin[] _diceSkins = new LudoSkin[LudoRules.SeatCount];
    private readonly LudoSkin[] _nutSkins = new LudoSkin[LudoRules.SeatCount];
    private readonly List<int> _left = [];
    private readonly List<(int Seat, string Text)> _chat = [];
    private readonly Queue<long>[] _chatTimes = [.. Enumerable.Range(0, LudoRules.SeatCount).Select(_ => new Queue<long>())];

    private int _turnSeat;
    private LudoPhase _phase;
    private int _die;
    private IReadOnlyList<int> _movable = [];
    private long _deadline;
    private long _autoAt;
    private long _rolledAt;
    private bool _reRolled;
    private bool _rollShown;
    private int _sixesInARow;
    private int _sixesBeforeRoll;
    private int _round = 1;
    private long _lastMatchStatesAt;
    private int _viewers;
    private bool _voice;
    private LudoOutcome? _outcome;
    private bool _outcomeReported;

    public LudoGame(LudoMatchConfig config, IReadOnlyList<LudoSeat> seats, long now, IDice dice, ILudoBotStrategy? bot = null)
    {
        if (seats.Count != config.Variant.Players)
            throw new ArgumentException($"{config.Variant.Players} seats expected, got {seats.Count}.", nameof(seats));
        if (seats.Select(s => s.UserId).Distinct(StringComparer.Ordinal).Count() != seats.Count)
            throw new ArgumentException("A user holds one seat at most.", nameof(seats));
        foreach (var s in seats)
        {
            using var info = System.Text.Json.JsonDocument.Parse(s.PlayerInfoJson);
            if (info.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
                throw new ArgumentException($"The record of {s.UserId} is not a JSON object.", nameof(seats));
        }
        _config = config;
        _seats = [.. seats];
        _dice = dice;
        _bot = bot ?? SimpleBotStrategy.Instance;
        _board = new LudoBoard(config.Variant);
        _order = LudoRules.TurnOrder(config.Variant);
        _startedAt = now;
        _lastMatchStatesAt = now;
        _voice = config.Voice;
        for (var seat = 0; seat < seats.Count; seat++)
        {
            _lights[seat] = StartingLights;
            _online[seat] = true;
            _diceSkins[seat] = seats[seat].DiceSkin;
            _nutSkins[seat] = seats[seat].NutSkin;
        }
        _firstSeat = _order[dice.Pick(_order.Count)];
        BeginTurn(_firstSeat, now, extra: false, null);
    }

    public LudoVariant Variant => _config.Variant;
    public LudoPhase Phase => _phase;
    public int TurnSeat => _turnSeat;
    public int Die => _die;
    public IReadOnlyList<int> Movable => _movable;
    /// <summary>The "turn" counter: rounds of the table, from 1.</summary>
    public int Round => _round;
    public long Deadline => _deadline;
    public LudoOutcome? Outcome => _outcome;
    public IReadOnlyList<LudoSeat> Seats => _seats;
    public IReadOnlyList<int> LeftSeats => _left;
    /// <summary>A copy: the live board changes only through the game.</summary>
    public LudoBoard Board => _board.Clone();

    /// <summary>The live board, for tests that set up a position.</summary>
    internal LudoBoard LiveBoard => _board;

    public int Lights(int seat) => _lights[seat];

    public int MatchCoins(int seat) => _matchCoins[seat];

    public bool IsBlocked(int seat) => _blocked[seat];

    public int SeatOf(string userId) => Array.FindIndex(_seats, s => s.UserId == userId);

    /// <summary>The server plays this seat: a bot, a seat without hearts, a disconnected or departed player.</summary>
    public bool IsAutoPlayed(int seat) =>
        _seats[seat].IsBot || !_online[seat] || _lights[seat] <= 0 || _left.Contains(seat);

    /// <summary>The start: State with status 1 to every presence.</summary>
    public LudoResult Start(long now)
    {
        _lastMatchStatesAt = now;
        return new LudoResult([new(LudoAudience.All, MatchOpCodes.State, HostStatePayload(now))]);
    }

    /// <summary>A (re-)joining player or spectator gets the whole board, with no event of the past replayed.</summary>
    public LudoResult Rejoin(string userId, long now) =>
        new([new(LudoAudience.User(userId), MatchOpCodes.State, HostStatePayload(now))]);

    public LudoResult Roll(string userId, long now, int? heroValue = null)
    {
        if (CheckTurn(userId, out var seat) is { } refusal)
            return LudoResult.Refuse(refusal);
        if (_phase != LudoPhase.AwaitRoll)
            return LudoResult.Refuse(LudoRefusal.WrongPhase);
        var hero = heroValue is >= 1 and <= 6 && _config.HeroDice.Contains(_seats[seat].UserName, StringComparer.Ordinal);
        var messages = new List<LudoOutgoing>();
        RollDie(hero ? heroValue!.Value : _dice.Roll(), now, byServer: false, messages);
        return new LudoResult(messages);
    }

    public LudoResult ReRoll(string userId, long now, bool walletCharged = false)
    {
        if (CheckTurn(userId, out var seat) is { } refusal)
            return LudoResult.Refuse(refusal);
        if (_phase != LudoPhase.Rolled)
            return LudoResult.Refuse(_phase == LudoPhase.AwaitMove && _reRolled ? LudoRefusal.AlreadyReRolled : LudoRefusal.WrongPhase);
        if (now > _rolledAt + ReRollWindowMs + ReRollGraceMs)
            return LudoResult.Refuse(LudoRefusal.ReRollWindowClosed);
        if (Pay(seat, LudoPurchase.ReRoll, _config.Help.ReRoll, freeInOpening: true, walletCharged) is { } charge)
            return charge;
        SetDie(_dice.Roll());
        _reRolled = true;
        var messages = new List<LudoOutgoing>();
        DieKept(userId, now, messages);
        return new LudoResult(messages);
    }

    /// <summary>The player lets the re-roll window pass (Dice2 without payload).</summary>
    public LudoResult KeepDie(string userId, long now)
    {
        if (CheckTurn(userId, out var seat) is { } refusal)
            return LudoResult.Refuse(refusal);
        if (_phase == LudoPhase.AwaitMove)
            return new LudoResult([new(LudoAudience.Seat(seat), MatchOpCodes.Dice2, StatePayload(now), userId)]);
        if (_phase != LudoPhase.Rolled)
            return LudoResult.Refuse(LudoRefusal.WrongPhase);
        var messages = new List<LudoOutgoing>();
        DieKept(userId, now, messages);
        return new LudoResult(messages);
    }

    public LudoResult Move(string userId, int piece, long now)
    {
        if (CheckTurn(userId, out _) is { } refusal)
            return LudoResult.Refuse(refusal);
        if (piece is < 0 or >= LudoRules.PieceCount)
            return LudoResult.Refuse(LudoRefusal.BadPayload);
        if (_phase is not (LudoPhase.Rolled or LudoPhase.AwaitMove))
            return LudoResult.Refuse(LudoRefusal.WrongPhase);
        if (!_movable.Contains(piece))
            return LudoResult.Refuse(LudoRefusal.NotMovable);
        var messages = new List<LudoOutgoing>();
        DoMove(piece, now, messages);
        return Finish(messages);
    }

    public LudoResult PlantBomb(string userId, int cell, int code, long now, bool walletCharged = false)
    {
        if (CheckTurn(userId, out var seat) is { } refusal)
            return LudoResult.Refuse(refusal);
        if (_phase != LudoPhase.AwaitRoll)
            return LudoResult.Refuse(LudoRefusal.WrongPhase);
        if (_board.Bomb(seat).State != LudoBombState.Available)
            return LudoResult.Refuse(LudoRefusal.NoBomb);
        if (code is < 0 or > MaxBombCode || !LudoRules.BombTargets(_board, seat).Contains(cell))
            return LudoResult.Refuse(LudoRefusal.BadBombCell);
        if (Pay(seat, LudoPurchase.Bomb, _config.Help.Bomb, freeInOpening: true, walletCharged) is { } charge)
            return charge;
        LudoRules.PlantBomb(_board, seat, cell, code, BombFuseTurns);
        return new LudoResult([new(LudoAudience.All, MatchOpCodes.Bomb, StatePayload(now))]);
    }

    public LudoResult ResetLights(string userId, long now, bool walletCharged = false)
    {
        var seat = SeatOf(userId);
        if (_phase == LudoPhase.Ended)
            return LudoResult.Refuse(LudoRefusal.GameOver);
        if (seat < 0 || _left.Contains(seat))
            return LudoResult.Refuse(LudoRefusal.NotAPlayer);
        if (_lights[seat] > 0)
            return LudoResult.Refuse(LudoRefusal.HeartsLeft);
        if (Pay(seat, LudoPurchase.HeartReset, _config.Help.HeartReset, freeInOpening: false, walletCharged) is { } charge)
            return charge;
        _lights[seat] = StartingLights;
        return new LudoResult([Online(now, headerOnly: false)]);
    }

    /// <summary>In-match coins bought with gems for a seat (anyone in the match may give them).</summary>
    public LudoResult Gift(string fromUserId, int seat, long now, bool walletCharged = false)
    {
        if (_phase == LudoPhase.Ended)
            return LudoResult.Refuse(LudoRefusal.GameOver);
        if (!Variant.InPlay(seat))
            return LudoResult.Refuse(LudoRefusal.BadPayload);
        if (!walletCharged)
            return new LudoResult([], ChargeNeeded: new LudoCharge(LudoPurchase.Gift, _config.GiftGems, LudoCurrency.Gems));
        _matchCoins[seat] += _config.GiftCoins;
        return new LudoResult([Online(now, headerOnly: true)]);
    }

    /// <summary>The admin blocks or unblocks a seat's chat.</summary>
    public LudoResult ToggleBlock(string userId, int seat, long now)
    {
        if (!IsAdmin(userId))
            return LudoResult.Refuse(LudoRefusal.NotAdmin);
        if (!Variant.InPlay(seat) || _seats[seat].UserId == userId)
            return LudoResult.Refuse(LudoRefusal.BadPayload);
        _blocked[seat] = !_blocked[seat];
        return new LudoResult([Online(now, headerOnly: true)]);
    }

    /// <summary>
    /// Relays a chat line to everyone with the sender's presence and keeps it for later joiners. Only seated,
    /// unblocked players speak, so no line of a spectator can pass for a line of the server. A match without chat
    /// carries only the ready-made phrases (the speech bubbles); typed lines and pictures need the chat flag.
    /// </summary>
    public LudoResult Chat(string userId, string text, long now, bool picture = false)
    {
        if (LineRefusal(userId, text, now, picture) is { } refusal)
            return LudoResult.Refuse(refusal);
        var seat = SeatOf(userId);
        _chatTimes[seat].Enqueue(now);
        _chat.Add((seat, text));
        if (_chat.Count > ChatHistoryLimit)
            _chat.RemoveAt(0);
        return new LudoResult([new(LudoAudience.All, MatchOpCodes.Chat, LudoPayloads.JsonString(text), userId)]);
    }

    /// <summary>Why this line may not go out now (sender, length, the chat flag, the sender's pace), or null.</summary>
    public LudoRefusal? LineRefusal(string userId, string text, long now, bool picture)
    {
        if (ChatRefusal(userId, picture) is { } refusal)
            return refusal;
        if (string.IsNullOrWhiteSpace(text) || text.Length > ChatMaxLength)
            return LudoRefusal.BadPayload;
        if (!_config.Chat && !IsPhrase(text))
            return LudoRefusal.NoChat;
        var times = _chatTimes[SeatOf(userId)];
        while (times.Count > 0 && now - times.Peek() >= ChatWindowMs)
            times.Dequeue();
        return times.Count >= ChatBurst ? LudoRefusal.ChatTooFast : null;
    }

    /// <summary>Why this user may not post now (a picture needs the match's chat), or null when they may.</summary>
    public LudoRefusal? ChatRefusal(string userId, bool picture)
    {
        var seat = SeatOf(userId);
        if (seat < 0)
            return LudoRefusal.SpectatorChat;
        if (_blocked[seat])
            return LudoRefusal.ChatBlocked;
        if (picture && !_config.Chat)
            return LudoRefusal.NoChat;
        return null;
    }

    private bool IsPhrase(string text) => _config.Chats.Values.Any(tab => tab.Contains(text, StringComparer.Ordinal));

    public LudoResult DeleteMessages(string userId, long now, bool walletCharged = false)
    {
        if (!IsAdmin(userId))
            return LudoResult.Refuse(LudoRefusal.NotAdmin);
        if (!walletCharged && _config.DeleteMessagesPrice > 0)
            return new LudoResult([], ChargeNeeded: new LudoCharge(LudoPurchase.DeleteMessages, _config.DeleteMessagesPrice, LudoCurrency.Gems));
        _chat.Clear();
        return new LudoResult([new(LudoAudience.User(userId), MatchOpCodes.Notify, LudoPayloads.JsonString(MessagesDeletedText))]);
    }

    private const string MessagesDeletedText = "پیام‌های قبلی حذف شد";

    public LudoResult SetSkins(int seat, LudoSkin dice, LudoSkin nut, long now)
    {
        if (!Variant.InPlay(seat) || _phase == LudoPhase.Ended)
            return LudoResult.Nothing;
        _diceSkins[seat] = dice;
        _nutSkins[seat] = nut;
        return new LudoResult([Online(now, headerOnly: false)]);
    }

    public LudoResult SetViewers(int count, long now)
    {
        _viewers = Math.Max(0, count);
        return _phase == LudoPhase.Ended ? LudoResult.Nothing : new LudoResult([Online(now, headerOnly: true)]);
    }

    /// <summary>A player turned voice on for the match; from then on its players are heard.</summary>
    public bool VoiceOn => _voice;

    public LudoResult EnableVoice(long now)
    {
        if (_voice)
            return LudoResult.Nothing;
        _voice = true;
        return new LudoResult([new(LudoAudience.All, MatchOpCodes.VoiceRequest, LudoPayloads.JsonString(""))]);
    }

    /// <summary>A player's connection dropped or came back; the server plays the seat while it is away.</summary>
    public LudoResult SetOnline(string userId, bool online, long now)
    {
        var seat = SeatOf(userId);
        if (seat < 0 || _left.Contains(seat) || _online[seat] == online || _phase == LudoPhase.Ended)
            return LudoResult.Nothing;
        _online[seat] = online;
        return new LudoResult([Online(now, headerOnly: true)]);
    }

    /// <summary>Leaving a running game loses it: the seat no longer plays, and when one side is left it wins.</summary>
    public LudoResult Leave(string userId, long now)
    {
        var seat = SeatOf(userId);
        if (seat < 0 || _left.Contains(seat) || _phase == LudoPhase.Ended)
            return LudoResult.Nothing;
        _left.Add(seat);
        _online[seat] = false;
        var messages = new List<LudoOutgoing> { Online(now, headerOnly: true) };
        var staying = Enumerable.Range(0, Variant.Players).Where(s => !_left.Contains(s)).ToArray();
        var sides = staying.Select(s => Variant.Team ? LudoRules.TeamOf(s) : s).Distinct().Count();
        if (sides <= 1)
            End(staying, now);
        else if (seat == _turnSeat)
            PassTurn(now, messages);
        return Finish(messages);
    }

    /// <summary>
    /// The match closes before the game is decided (nobody is connected any more): every absent player has left the
    /// game, and the game ends with the side still at the table as winner when only one is, else with no winner.
    /// </summary>
    public LudoResult Abandon(long now)
    {
        if (_phase == LudoPhase.Ended)
            return LudoResult.Nothing;
        for (var seat = 0; seat < Variant.Players; seat++)
            if (!_seats[seat].IsBot && !_online[seat] && !_left.Contains(seat))
                _left.Add(seat);
        var staying = Enumerable.Range(0, Variant.Players).Where(s => !_left.Contains(s)).ToArray();
        var sides = staying.Select(s => Variant.Team ? LudoRules.TeamOf(s) : s).Distinct().Count();
        End(sides == 1 ? staying : [], now);
        return Finish([]);
    }

    /// <summary>Deadlines, the re-roll window, the server's own moves and the periodic MatchStates.</summary>
    public LudoResult Tick(long now)
    {
        var messages = new List<LudoOutgoing>();
        for (var guard = 0; guard < 8 && _phase != LudoPhase.Ended; guard++)
            if (!Step(now, messages))
                break;
        if (_phase != LudoPhase.Ended && now - _lastMatchStatesAt >= MatchStatesIntervalMs)
        {
            _lastMatchStatesAt = now;
            messages.Add(new(LudoAudience.All, MatchOpCodes.MatchStates, StatePayload(now)));
        }
        return Finish(messages);
    }

    /// <summary>When <see cref="Tick"/> next has something to do, or null once the game is over.</summary>
    public long? NextDueAt()
    {
        if (_phase == LudoPhase.Ended)
            return null;
        var auto = IsAutoPlayed(_turnSeat);
        var due = _phase switch
        {
            LudoPhase.ServerRolled => _autoAt,
            _ when auto => _autoAt,
            LudoPhase.Rolled => Math.Min(_deadline, _rolledAt + ReRollWindowMs + ReRollGraceMs + 1),
            _ => _deadline,
        };
        return Math.Min(due, _lastMatchStatesAt + MatchStatesIntervalMs);
    }

    private bool Step(long now, List<LudoOutgoing> messages)
    {
        var auto = IsAutoPlayed(_turnSeat);
        var due = auto ? now >= _autoAt : now >= _deadline;
        switch (_phase)
        {
            case LudoPhase.AwaitRoll when due:
                if (!auto)
                    LoseHeart(_turnSeat);
                RollDie(_dice.Roll(), now, byServer: true, messages);
                return true;
            case LudoPhase.Rolled or LudoPhase.AwaitMove when due:
                if (!auto)
                    LoseHeart(_turnSeat);
                PlayForSeat(now, messages);
                return true;
            case LudoPhase.Rolled when now > _rolledAt + ReRollWindowMs + ReRollGraceMs:
                if (_movable.Count == 0)
                    ShowRollAndEndTurn(now, messages);
                else
                    _phase = LudoPhase.AwaitMove;
                return true;
            case LudoPhase.ServerRolled when now >= _autoAt:
                PlayForSeat(now, messages);
                return true;
            default:
                return false;
        }
    }

    private LudoRefusal? CheckTurn(string userId, out int seat)
    {
        seat = SeatOf(userId);
        if (_phase == LudoPhase.Ended)
            return LudoRefusal.GameOver;
        if (seat < 0 || _left.Contains(seat))
            return LudoRefusal.NotAPlayer;
        if (seat != _turnSeat)
            return LudoRefusal.NotYourTurn;
        if (_lights[seat] <= 0)
            return LudoRefusal.NoHearts;
        return null;
    }

    private bool IsAdmin(string userId) => _config.Admin.Length > 0 && _config.Admin == userId;

    /// <summary>
    /// Free in the opening rounds where the rule allows; else paid from the seat's in-match coins when they suffice;
    /// else the wallet must be charged first (the caller charges and asks again).
    /// </summary>
    private LudoResult? Pay(int seat, LudoPurchase purchase, int price, bool freeInOpening, bool walletCharged)
    {
        if (price <= 0 || walletCharged || (freeInOpening && _round <= _config.Help.EffectiveFreeTurns))
            return null;
        if (_matchCoins[seat] >= price)
        {
            _matchCoins[seat] -= price;
            return null;
        }
        return new LudoResult([], ChargeNeeded: new LudoCharge(purchase, price, LudoCurrency.Coins));
    }

    private void RollDie(int die, long now, bool byServer, List<LudoOutgoing> messages)
    {
        _sixesBeforeRoll = _sixesInARow;
        SetDie(die);
        _rolledAt = now;
        _reRolled = false;
        _autoAt = now + _config.AutoMoveDelayMs;
        if (byServer)
        {
            _phase = LudoPhase.ServerRolled;
            _rollShown = true;
            messages.Add(new(LudoAudience.All, MatchOpCodes.ServerDice, StatePayload(now)));
        }
        else
        {
            _phase = LudoPhase.Rolled;
            messages.Add(new(LudoAudience.Seat(_turnSeat), MatchOpCodes.Dice1, StatePayload(now)));
        }
    }

    private void SetDie(int die)
    {
        _die = die;
        _lastDice[_turnSeat] = die;
        _sixesInARow = die == 6 ? _sixesBeforeRoll + 1 : 0;
        // a third six in a row forfeits the move
        _movable = _sixesInARow >= LudoRules.MaxSixesInARow ? [] : LudoRules.MovablePieces(_board, _turnSeat, die);
    }

    private void DieKept(string userId, long now, List<LudoOutgoing> messages)
    {
        _rollShown = true;
        messages.Add(new(LudoAudience.All, MatchOpCodes.Dice2, StatePayload(now), userId));
        if (_movable.Count == 0)
            EndUnmovableRoll(now, messages);
        else
            _phase = LudoPhase.AwaitMove;
    }

    /// <summary>A roll that moves nothing still earns a 6 its extra turn.</summary>
    private void EndUnmovableRoll(long now, List<LudoOutgoing> messages) =>
        EndTurn(LudoRules.EarnsExtraTurn(_die, _sixesInARow, captured: false, reachedHome: false), now, messages);

    private void ShowRollAndEndTurn(long now, List<LudoOutgoing> messages)
    {
        if (!_rollShown)
        {
            _rollShown = true;
            messages.Add(new(LudoAudience.AllBut(_turnSeat), MatchOpCodes.ServerDice, StatePayload(now)));
        }
        EndUnmovableRoll(now, messages);
    }

    private void PlayForSeat(long now, List<LudoOutgoing> messages)
    {
        if (_movable.Count == 0)
        {
            ShowRollAndEndTurn(now, messages);
            return;
        }
        var choice = _bot.ChoosePiece(_board.Clone(), _turnSeat, _die, _movable);
        DoMove(_movable.Contains(choice) ? choice : _movable[0], now, messages);
    }

    private void DoMove(int piece, long now, List<LudoOutgoing> messages)
    {
        var result = LudoRules.ApplyMove(_board, piece, _die);
        var delay = !_rollShown;
        _movable = [];
        _phase = LudoPhase.AwaitMove;
        var captured = result.Captured;
        var ev = new StateEvent
        {
            CurrentPlayer = piece,
            CurrentPlayerMove = [result.FromStep],
            PlayerDied = captured?.Piece ?? -1,
            PlayerDiedMove = captured is { } c ? [c.FromStep] : [],
            Delay = delay,
        };
        messages.Add(new(LudoAudience.All, MatchOpCodes.Move, StatePayload(now, ev)));
        if (captured is not null && _seats[_turnSeat].IsBot)
            BotSays(_turnSeat, messages);
        var winners = LudoRules.Winners(_board);
        if (winners.Count > 0)
        {
            End(winners.Where(s => !_left.Contains(s)).ToArray(), now);
            return;
        }
        EndTurn(LudoRules.EarnsExtraTurn(_die, _sixesInARow, captured is not null, result.ReachedHome), now, messages);
    }

    /// <summary>The chat bot's line for a bot seat: "text,seat", drawn in turn from the bot tab.</summary>
    private void BotSays(int seat, List<LudoOutgoing> messages)
    {
        if (!_config.Chats.TryGetValue(BotPhraseTab, out var phrases) || phrases.Count == 0)
            return;
        var phrase = phrases[(_round + seat) % phrases.Count].Replace(",", "", StringComparison.Ordinal);
        messages.Add(new(LudoAudience.All, MatchOpCodes.ChatBot,
            LudoPayloads.JsonString(phrase + "," + seat.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    private void EndTurn(bool extra, long now, List<LudoOutgoing> messages)
    {
        if (extra && !LudoRules.IsSeatDone(_board, _turnSeat))
            BeginTurn(_turnSeat, now, extra: true, messages);
        else
            PassTurn(now, messages);
    }

    private void PassTurn(long now, List<LudoOutgoing> messages)
    {
        var next = LudoRules.PassTurn(_order, _firstSeat, _turnSeat,
            seat => !_left.Contains(seat) && !LudoRules.IsSeatDone(_board, seat));
        if (next is not { } pass)
        {
            End([], now);
            return;
        }
        if (pass.NewRound)
            _round++;
        BeginTurn(pass.Seat, now, extra: false, messages);
    }

    private void BeginTurn(int seat, long now, bool extra, List<LudoOutgoing>? messages)
    {
        _turnSeat = seat;
        _phase = LudoPhase.AwaitRoll;
        _die = 0;
        _movable = [];
        _reRolled = false;
        _rollShown = false;
        _deadline = now + TurnTimeMs;
        _autoAt = now + _config.AutoRollDelayMs;
        var ev = StateEvent.None;
        if (!extra)
        {
            _sixesInARow = 0;
            var (exploded, destroyed) = LudoRules.TickBombs(_board);
            ev = ev with { Exploded = exploded, BombPlayers = destroyed.Select(d => d.Piece).ToArray() };
        }
        messages?.Add(new(LudoAudience.All, MatchOpCodes.PlayerTurn, StatePayload(now, ev)));
    }

    private void LoseHeart(int seat) => _lights[seat] = Math.Max(0, _lights[seat] - 1);

    private void End(IReadOnlyList<int> winners, long now)
    {
        _phase = LudoPhase.Ended;
        _movable = [];
        var ranking = LudoRules.Rank(_board, winners, _left);
        var points = new int[Variant.Players];
        for (var seat = 0; seat < points.Length; seat++)
            points[seat] = winners.Contains(seat) ? _config.WinScore : _config.LoseScore;
        _outcome = new LudoOutcome(
            winners,
            ranking.Where(s => !winners.Contains(s)).ToArray(),
            ranking,
            _seats.Select(s => s.UserId).ToArray(),
            points,
            _config.WinScore,
            _config.LoseScore,
            _seats.Select(s => s.IsBot).ToArray())
        {
            Left = [.. _left],
            DurationMs = Math.Max(0, now - _startedAt),
            Prize = Math.Max(0, _config.Label.GetValueOrDefault("GR")),
            RoomId = _config.RoomId,
            PublicRoom = _config.RoomId.Length > 0 && _config.Label.GetValueOrDefault("R") == 1,
        };
    }

    /// <summary>The outcome rides on the one result in which the game ended, so results are applied once.</summary>
    private LudoResult Finish(List<LudoOutgoing> messages)
    {
        if (_outcome is null || _outcomeReported)
            return new LudoResult(messages);
        _outcomeReported = true;
        return new LudoResult(messages, Outcome: _outcome);
    }

    private LudoOutgoing Online(long now, bool headerOnly) =>
        new(LudoAudience.All, MatchOpCodes.Online, StatePayload(now, StateEvent.None, headerOnly));
}
