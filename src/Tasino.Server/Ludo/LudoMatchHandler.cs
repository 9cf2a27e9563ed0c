using Tasino.Protocol.Realtime;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Tasino.Protocol;
using Tasino.Server.Chat;
using Tasino.Server.Economy;
using Tasino.Server.Matches;

namespace Tasino.Server.Ludo;

/// <summary>
/// A Ludo match on the match seam: the lobby while seats fill (bots after a while in public matches), then the game
/// driven by <see cref="LudoGame"/>, then the result and a short grace before the match ends. Durable: the match
/// is saved as it changes and goes on from there on another host when its own dies.
/// </summary>
public sealed class LudoMatchHandler(
    ILudoEconomy economy, ILudoPlayers players, IOptions<LudoOptions> options, LudoClock? clock = null, StoreCatalog? catalog = null,
    IChatPictures? pictures = null)
    : MatchHandlerBase, IDurableMatchHandler, IVoiceSpeakers
{
    public const string Kind = "ludo";

    // Parameters the match is created with.
    public const string PlayersParameter = "players";
    public const string TeamParameter = "team";
    public const string ModernParameter = "modern";
    public const string PublicParameter = "public";
    public const string ChatParameter = "chat";
    public const string SpectatorsParameter = "spectators";
    public const string RoomParameter = "roomId";
    public const string AdminParameter = "admin";
    public const string PrizeParameter = "prize";
    /// <summary>A room game: the players' user ids in seat order, comma-separated; nobody else takes a seat.</summary>
    public const string SeatsParameter = "seats";
    /// <summary>The room a game comes from is public (its players earn room points).</summary>
    public const string RoomPublicParameter = "roomPublic";

    /// <summary>The parameters every way of making a Ludo match starts from.</summary>
    public static Dictionary<string, string> Parameters(int players, bool team, bool modern, bool isPublic, bool chat) =>
        new(StringComparer.Ordinal)
        {
            [PlayersParameter] = players.ToString(CultureInfo.InvariantCulture),
            [TeamParameter] = team ? "1" : "0",
            [ModernParameter] = modern ? "1" : "0",
            [PublicParameter] = isPublic ? "1" : "0",
            [ChatParameter] = chat ? "1" : "0",
        };

    private readonly LudoOptions _options = options.Value;
    // the heart-reset price is shop data, so the board's offer and the charge are one number
    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Defaults();
    private readonly List<LudoSeat> _joined = [];
    private readonly Dictionary<string, long> _awaySince = new(StringComparer.Ordinal);
    private LudoVariant _variant;
    private LudoMatchConfig _config = null!;
    private LudoGame? _game;
    private string[] _fixedSeats = [];
    private long _lobbyOpenedAt;
    private long? _endAt;

    private long NowMs(IMatchContext match) => (clock?.Time.GetUtcNow() ?? match.Now).ToUnixTimeMilliseconds();

    public override Task InitAsync(IMatchContext match)
    {
        var p = match.Parameters;
        var team = Flag(p, TeamParameter, false);
        _fixedSeats = p.TryGetValue(SeatsParameter, out var seats) ? seats.Split(',', StringSplitOptions.RemoveEmptyEntries) : [];
        var asked = _fixedSeats.Length > 0 ? _fixedSeats.Length : Number(p, PlayersParameter, Math.Min(match.Size, LudoRules.SeatCount));
        var count = team ? LudoRules.SeatCount : Math.Clamp(asked, 2, LudoRules.SeatCount);
        _variant = new LudoVariant(count, team, Flag(p, ModernParameter, true));
        var isPublic = Flag(p, PublicParameter, true);
        var label = new Dictionary<string, int>
        {
            ["R"] = p.ContainsKey(RoomParameter) && Flag(p, RoomPublicParameter, isPublic) ? 1 : 0,
            ["SH"] = isPublic ? 1 : 0,
            ["V"] = Flag(p, SpectatorsParameter, false) ? 1 : 0,
            ["GR"] = Number(p, PrizeParameter, 0),
        };
        _config = new LudoMatchConfig
        {
            MatchId = match.MatchId,
            Variant = _variant,
            Chat = Flag(p, ChatParameter, false),
            Public = isPublic,
            Help = new LudoHelpPrices(_options.FreeTurns, _options.ReRollPrice, _options.BombPrice, _catalog.HeartReset),
            WinScore = _options.WinScore,
            AutoRollDelayMs = (long)_options.AutoRollDelay.TotalMilliseconds,
            AutoMoveDelayMs = (long)_options.AutoMoveDelay.TotalMilliseconds,
            LoseScore = _options.LoseScore,
            DeleteMessagesPrice = _options.DeleteMessagesPrice,
            GiftCoins = _options.GiftCoins,
            GiftGems = _options.GiftGems,
            Admin = p.GetValueOrDefault(AdminParameter, ""),
            RoomId = p.GetValueOrDefault(RoomParameter, ""),
            HeroDice = _options.HeroDice,
            Chats = _options.Chats.ToDictionary(kv => kv.Key, kv => (IReadOnlyList<string>)kv.Value),
            Label = label,
        };
        _lobbyOpenedAt = NowMs(match);
        match.SetTickInterval(_options.TickInterval);
        return Task.CompletedTask;
    }

    /// <summary>What the handler keeps besides the game; the config is rebuilt from the match's parameters.</summary>
    private sealed record Saved(LudoSeat[] Joined, Dictionary<string, long> AwaySince, long LobbyOpenedAt, long? EndAt, LudoGameSaved? Game);

    private static readonly JsonSerializerOptions SavedJson = new();

    public string SaveState() =>
        JsonSerializer.Serialize(new Saved([.. _joined], new(_awaySince), _lobbyOpenedAt, _endAt, _game?.Save()), SavedJson);

    public async Task RestoreAsync(IMatchContext match, string state)
    {
        await InitAsync(match);
        var saved = JsonSerializer.Deserialize<Saved>(state, SavedJson) ?? throw new JsonException("no saved Ludo match");
        var now = NowMs(match);
        _joined.AddRange(saved.Joined);
        foreach (var (userId, since) in saved.AwaySince)
            _awaySince[userId] = since;
        _lobbyOpenedAt = saved.LobbyOpenedAt;
        _endAt = saved.EndAt;
        if (saved.Game is { } game)
            _game = LudoGame.Restore(_config, game, now, CryptoDice.Instance, SimpleBotStrategy.Instance);
        // Those still connected get the board as it stands, with the turn's clock started again.
        foreach (var presence in match.Presences.ToArray())
            await RejoinedAsync(match, presence);
        // The game ended just before its host died: its results may not be applied yet (they are applied once).
        if (_game?.Outcome is { } outcome && _endAt is null)
            await FinishAsync(match, outcome, now);
    }

    /// <summary>Once voice is on, the seated players are heard; spectators listen.</summary>
    public bool MaySpeak(IMatchContext match, MatchPresence presence) =>
        _game is { VoiceOn: true } game && _endAt is null && game.SeatOf(presence.UserId) >= 0;

    public const string WatchNeedsVip = "تماشای مسابقه فقط برای کاربران VIP است";

    public override async Task<MatchJoinDecision> JoinAttemptAsync(IMatchContext match, MatchPresence presence, IReadOnlyDictionary<string, string> metadata)
    {
        if (_endAt is not null)
            return MatchJoinDecision.Refuse("بازی تمام شده است");
        var seated = _joined.Any(s => s.UserId == presence.UserId) || _fixedSeats.Contains(presence.UserId);
        if (seated || (_game is null && _fixedSeats.Length == 0 && _joined.Count < _variant.Players))
            return MatchJoinDecision.Accept;
        if (_game is null || _config.Label["V"] != 1)
            return MatchJoinDecision.Refuse(_game is null ? "بازی پر است" : "این بازی تماشاچی ندارد");
        // Watching a room's game is a VIP right, whatever the app showed.
        return _fixedSeats.Length == 0 || await players.IsVipAsync(presence.UserId)
            ? MatchJoinDecision.Accept
            : MatchJoinDecision.Refuse(WatchNeedsVip);
    }

    public override async Task JoinedAsync(IMatchContext match, MatchPresence presence)
    {
        var now = NowMs(match);
        if (_game is null && _fixedSeats.Length > 0)
        {
            // the first of a room game's players: the game starts, and the others' seats wait for them
            await StartSeatedAsync(match, now);
            return;
        }
        if (_game is null)
        {
            if (!_joined.Any(s => s.UserId == presence.UserId))
                _joined.Add(await players.SeatAsync(presence.UserId, presence.Username));
            await SendLobbyAsync(match, presence, playersToAll: true);
            if (_joined.Count == _variant.Players)
                await StartAsync(match, now);
            return;
        }
        _awaySince.Remove(presence.UserId);
        await SendBoardAsync(match, presence, now);
        await DeliverAsync(match, _game.SetOnline(presence.UserId, true, now), now);
        await DeliverAsync(match, _game.SetViewers(Spectators(match), now), now);
    }

    /// <summary>The same session over a new connection: it never left, so only its own screen is rebuilt.</summary>
    public override async Task RejoinedAsync(IMatchContext match, MatchPresence presence)
    {
        if (_game is null)
            await SendLobbyAsync(match, presence, playersToAll: false);
        else
            await SendBoardAsync(match, presence, NowMs(match));
    }

    public override async Task LeftAsync(IMatchContext match, MatchPresence presence)
    {
        var now = NowMs(match);
        if (match.Presences.Any(p => p.UserId == presence.UserId))
            return; // another session of the user is still here
        if (_game is null)
        {
            _joined.RemoveAll(s => s.UserId == presence.UserId);
            if (match.Presences.Count > 0)
                await match.BroadcastAsync(MatchOpCodes.Players, LudoInput.Bytes(LobbyState()));
            return;
        }
        if (_game.SeatOf(presence.UserId) >= 0)
        {
            _awaySince[presence.UserId] = now;
            await DeliverAsync(match, _game.SetOnline(presence.UserId, false, now), now);
            await match.BroadcastAsync(MatchOpCodes.Leave, LudoInput.Bytes(LudoPayloads.JsonString(presence.UserId)));
        }
        else
        {
            await DeliverAsync(match, _game.SetViewers(Spectators(match), now), now);
        }
    }

    public override async Task MessageAsync(IMatchContext match, MatchPresence sender, long opCode, byte[]? data)
    {
        var now = NowMs(match);
        if (_game is null || _endAt is not null)
        {
            // the requests a board sends behind its loading overlay get an answer that clears it
            if (opCode is MatchOpCodes.Dice1 or MatchOpCodes.Dice2 or MatchOpCodes.Move or MatchOpCodes.Bomb
                or MatchOpCodes.ResetLight or MatchOpCodes.GameOption)
                await NotifyAsync(match, sender, _endAt is null ? LudoRefusal.WrongPhase : LudoRefusal.GameOver);
            return;
        }
        var user = sender.UserId;
        var game = _game;
        LudoResult result = opCode switch
        {
            MatchOpCodes.Dice1 => LudoInput.TryReadRoll(data, out var hero) ? game.Roll(user, now, hero) : Bad,
            MatchOpCodes.Dice2 => !LudoInput.TryReadReRoll(data, out var again) ? Bad
                : again ? await PaidAsync(match, user, charged => game.ReRoll(user, now, charged))
                : game.KeepDie(user, now),
            MatchOpCodes.Move => LudoInput.TryReadInt(data, out var piece) ? game.Move(user, piece, now) : Bad,
            MatchOpCodes.Bomb => LudoInput.TryReadBomb(data, out var cell, out var code)
                ? await PaidAsync(match, user, charged => game.PlantBomb(user, cell, code, now, charged)) : Bad,
            MatchOpCodes.ResetLight => await PaidAsync(match, user, charged => game.ResetLights(user, now, charged)),
            MatchOpCodes.GameGift => LudoInput.TryReadInt(data, out var seat)
                ? await PaidAsync(match, user, charged => game.Gift(user, seat, now, charged)) : Bad,
            MatchOpCodes.Block => LudoInput.TryReadInt(data, out var blocked) ? game.ToggleBlock(user, blocked, now) : Bad,
            MatchOpCodes.Chat => LudoInput.TryReadText(data, out var text) ? await ChatAsync(match, game, user, text, now) : Bad,
            MatchOpCodes.GameOption => LudoInput.IsDeleteMessages(data)
                ? await PaidAsync(match, user, charged => game.DeleteMessages(user, now, charged)) : Bad,
            MatchOpCodes.CheckAsset => await SkinsAsync(game, user, now),
            MatchOpCodes.VoiceRequest => _config.Chat && game.SeatOf(user) >= 0 && await players.IsVipAsync(user)
                ? game.EnableVoice(now) : LudoResult.Nothing,
            _ => LudoResult.Nothing,
        };
        if (result.Refusal is { } refusal)
            await NotifyAsync(match, sender, refusal);
        await DeliverAsync(match, result, now);
    }

    public override async Task TickAsync(IMatchContext match)
    {
        var now = NowMs(match);
        if (_endAt is { } endAt)
        {
            if (now >= endAt)
                match.EndMatch();
            return;
        }
        if (_game is null && _fixedSeats.Length > 0)
        {
            await StartSeatedAsync(match, now);
            return;
        }
        if (_game is null)
        {
            if (_config.Public && _joined.Count > 0 && now - _lobbyOpenedAt >= (long)_options.BotFillDelay.TotalMilliseconds)
            {
                for (var i = _joined.Count; i < _variant.Players; i++)
                    _joined.Add(LudoBots.Create(match.MatchId, i, CryptoDice.Instance,
                        _joined.Where(s => s.IsBot).Select(LudoBots.DisplayName).ToArray()));
                await StartAsync(match, now);
            }
            return;
        }
        foreach (var (userId, since) in _awaySince.ToArray())
            if (now - since >= (long)_options.ForfeitAfter.TotalMilliseconds)
            {
                _awaySince.Remove(userId);
                await DeliverAsync(match, _game.Leave(userId, now), now);
                // the game is lost for them: the home screen must not offer it back (an ended game removed it already)
                if (_endAt is null)
                    await players.GameEndedAsync(match.MatchId, [userId]);
            }
        if (_endAt is null)
            await DeliverAsync(match, _game.Tick(now), now);
    }

    /// <summary>
    /// The match closes with the game undecided (everyone stayed away past the match's empty grace): the game ends
    /// with the absent players as leavers, so its results are applied and the re-join marks removed all the same.
    /// </summary>
    public override async Task TerminateAsync(IMatchContext match)
    {
        if (_game is null || _endAt is not null)
            return;
        var now = NowMs(match);
        await DeliverAsync(match, _game.Abandon(now), now);
    }

    private static readonly LudoResult Bad = LudoResult.Refuse(LudoRefusal.BadPayload);

    /// <summary>The upload endpoint asks before it charges: a picture goes only where its sender may post it.</summary>
    public override Task<bool> MayPostPictureAsync(IMatchContext match, MatchPresence member) =>
        Task.FromResult(_game is not null && _endAt is null && _game.ChatRefusal(member.UserId, picture: true) is null);

    /// <summary>
    /// A picture's name is relayed only for a picture this user uploaded for this match and has not announced yet,
    /// so nobody can show another's picture or one paid for elsewhere.
    /// </summary>
    private async Task<LudoResult> ChatAsync(IMatchContext match, LudoGame game, string user, string text, long now)
    {
        if (!ChatPictureNames.IsPictureName(text))
            return game.Chat(user, text, now);
        // checked before the picture is claimed, so a refused line leaves it unannounced
        if (game.LineRefusal(user, text, now, picture: true) is { } refusal)
            return LudoResult.Refuse(refusal);
        if (pictures is null || !await pictures.TryClaimAsync(user, match.MatchId, text))
            return Bad;
        return game.Chat(user, text, now, picture: true);
    }

    private async Task StartAsync(IMatchContext match, long now)
    {
        _game = new LudoGame(_config, _joined, now, CryptoDice.Instance, SimpleBotStrategy.Instance);
        match.MarkStarted();
        await players.GameStartedAsync(match.MatchId, Humans());
        await DeliverAsync(match, _game.Start(now), now);
    }

    /// <summary>
    /// A room game seats exactly its players, in the room's order, with no bot; a player not here yet is away from
    /// the start and forfeits as any player who left.
    /// </summary>
    private async Task StartSeatedAsync(IMatchContext match, long now)
    {
        _joined.Clear();
        foreach (var userId in _fixedSeats)
            _joined.Add(await players.SeatAsync(userId, ""));
        await StartAsync(match, now);
        foreach (var seat in _joined)
            if (!match.Presences.Any(p => p.UserId == seat.UserId))
            {
                _awaySince[seat.UserId] = now;
                await DeliverAsync(match, _game!.SetOnline(seat.UserId, false, now), now);
            }
    }

    /// <summary>Asks the wallet when the game needs a charge, and tries again once it is paid.</summary>
    private async Task<LudoResult> PaidAsync(IMatchContext match, string userId, Func<bool, LudoResult> act)
    {
        var first = act(false);
        if (first.ChargeNeeded is not { } charge)
            return first;
        if (!await economy.TryChargeAsync(userId, match.MatchId, charge))
            return LudoResult.Refuse(charge.Currency == LudoCurrency.Gems ? LudoRefusal.NotEnoughGems : LudoRefusal.NotEnoughCoins);
        var paid = act(true);
        // What was paid for is saved at once, so a host lost now does not lose it.
        await match.SaveAsync();
        return paid;
    }

    private async Task<LudoResult> SkinsAsync(LudoGame game, string userId, long now)
    {
        var seat = game.SeatOf(userId);
        if (seat < 0)
            return LudoResult.Nothing;
        var (dice, nut) = await players.SkinsAsync(userId);
        return game.SetSkins(seat, dice, nut, now);
    }

    private async Task DeliverAsync(IMatchContext match, LudoResult result, long now)
    {
        foreach (var m in result.Messages)
        {
            var to = Audience(match, m.To);
            if (to is { Count: 0 })
                continue;
            var sender = m.SenderUserId is null ? null : match.Presences.FirstOrDefault(p => p.UserId == m.SenderUserId);
            await match.BroadcastAsync(m.OpCode, LudoInput.Bytes(m.Payload), to, sender);
            // every new board forgets its room, so the way back follows each State
            if (m.OpCode == MatchOpCodes.State)
                await JoinRoomAsync(match, to ?? match.Presences);
        }
        if (result.Outcome is { } outcome)
            await FinishAsync(match, outcome, now);
    }

    /// <summary>Results are stored before anyone is told; the way back to the room goes first, as the winner panel reads it.</summary>
    private async Task FinishAsync(IMatchContext match, LudoOutcome outcome, long now)
    {
        // Saved ended before the results are applied: a match brought back from here applies the same outcome
        // (once), never a different game played on from an older save.
        await match.SaveAsync();
        var applied = await economy.ApplyResultsAsync(match.MatchId, outcome);
        await players.GameEndedAsync(match.MatchId, Humans());
        await JoinRoomAsync(match, match.Presences);
        await match.BroadcastAsync(MatchOpCodes.Winner, LudoInput.Bytes(LudoPayloads.Winner(outcome, _game!.Seats, applied)));
        _endAt = now + (long)_options.EndGrace.TotalMilliseconds;
    }

    /// <summary>JoinRoom -2 with the room's match id to the players among <paramref name="to"/>; spectators go home.</summary>
    private async Task JoinRoomAsync(IMatchContext match, IEnumerable<MatchPresence> to)
    {
        if (_config.RoomId.Length == 0 || _game is not { } game)
            return;
        var seated = to.Where(p => game.SeatOf(p.UserId) >= 0).ToArray();
        if (seated.Length > 0)
            await match.BroadcastAsync(MatchOpCodes.JoinRoom, LudoInput.Bytes(LudoPayloads.JsonString(_config.RoomId)), seated);
    }

    private IReadOnlyCollection<MatchPresence>? Audience(IMatchContext match, LudoAudience audience)
    {
        var game = _game!;
        return audience.Kind switch
        {
            LudoAudienceKind.All => null,
            LudoAudienceKind.User => match.Presences.Where(p => p.UserId == audience.UserId).ToArray(),
            LudoAudienceKind.Seats => match.Presences.Where(p => audience.Seats.Contains(game.SeatOf(p.UserId))).ToArray(),
            _ => match.Presences.Where(p => !audience.Seats.Contains(game.SeatOf(p.UserId))).ToArray(),
        };
    }

    private Task NotifyAsync(IMatchContext match, MatchPresence to, LudoRefusal refusal) =>
        match.BroadcastAsync(MatchOpCodes.Notify, LudoInput.Bytes(LudoPayloads.JsonString(LudoRefusalText.Of(refusal))), [to]);

    private async Task SendLobbyAsync(IMatchContext match, MatchPresence joiner, bool playersToAll)
    {
        var lobby = LobbyState();
        var host = LudoPayloads.HostState(LudoHostState.StatusLobby, lobby, match.MatchId, _config.Chat, _config.Public, _config.Clan);
        await match.BroadcastAsync(MatchOpCodes.State, LudoInput.Bytes(host), [joiner]);
        await match.BroadcastAsync(MatchOpCodes.Players, LudoInput.Bytes(lobby), playersToAll ? null : [joiner]);
    }

    /// <summary>The whole board to this connection alone (not to other sessions of the user); no past event replayed.</summary>
    private async Task SendBoardAsync(IMatchContext match, MatchPresence joiner, long now)
    {
        foreach (var m in _game!.Rejoin(joiner.UserId, now).Messages)
        {
            await match.BroadcastAsync(m.OpCode, LudoInput.Bytes(m.Payload), [joiner]);
            if (m.OpCode == MatchOpCodes.State)
                await JoinRoomAsync(match, [joiner]);
        }
    }

    private string LobbyState() => LudoPayloads.Lobby(_joined, _variant, _variant.Players, _config.WinScore, _config.LoseScore);

    private int Spectators(IMatchContext match) =>
        match.Presences.Select(p => p.UserId).Distinct().Count(u => _game!.SeatOf(u) < 0);

    private string[] Humans() => _joined.Where(s => !s.IsBot).Select(s => s.UserId).ToArray();

    private static bool Flag(IReadOnlyDictionary<string, string> p, string key, bool fallback) =>
        p.TryGetValue(key, out var v) ? v is "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) : fallback;

    private static int Number(IReadOnlyDictionary<string, string> p, string key, int fallback) =>
        p.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;
}
