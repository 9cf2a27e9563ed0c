using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.Protocol;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;

namespace Tasino.Server.Rooms;

/// <summary>The room's one Ludo game while it is set up: who made it, its size, the options bought and its price.</summary>
public sealed class RoomGameEntry
{
    public const int Solo = 0;
    public const int Team = 1;

    public required string CreatorId { get; init; }
    public required string CreatorName { get; init; }
    /// <summary>0 solo, 1 teams of two ("GO"[0]).</summary>
    public int Mode { get; init; }
    public int Min { get; init; }
    public int Max { get; init; }
    /// <summary>"V": 1 spectators may watch.</summary>
    public int Spectators { get; set; } = 1;
    /// <summary>"SH": 1 the game is listed.</summary>
    public int Shown { get; set; } = 1;
    /// <summary>"C": 1 the creator chooses the colours.</summary>
    public int Colours { get; set; }
    /// <summary>"GR": the winner's prize in coins.</summary>
    public int Prize { get; set; }
    public int RoomPublic { get; init; }
    /// <summary>"P": the gems the start costs the creator.</summary>
    public int Price { get; set; }
    public int WinScore { get; init; }
    public int LoseScore { get; init; }

    public JsonObject ToJson() => new()
    {
        ["UN"] = CreatorName, ["G"] = 1, ["Min"] = Min, ["Max"] = Max, ["V"] = Spectators, ["SH"] = Shown, ["C"] = Colours,
        ["GR"] = Prize, ["R"] = RoomPublic, ["P"] = Price, ["S"] = new JsonObject { ["W"] = WinScore, ["L"] = LoseScore },
        ["L"] = "", ["MN"] = "", ["GO"] = new JsonArray(Mode),
    };
}

/// <summary>A game started from the room and still played: the room keeps living for it and lists it while shown.</summary>
internal sealed record RoomRunningGame(string MatchId, IReadOnlyList<string> PlayerIds, RoomListing? Listing);

// Creating, joining, dressing and starting the room's game. Every right and every price is the server's: what the
// app sends in "playerInfo" is not read, and each refusal leaves the room as it was.
public sealed partial class RoomMatchHandler
{
    private RoomRunningGame? _running;
    private DateTimeOffset _nextGameCheck;

    /// <summary>A manager playing the room's game is not away.</summary>
    private bool ManagerPlaying => _running?.PlayerIds.Contains(_ownerId) == true;

    /// <summary>The room lives while a game started from it runs, however empty it is.</summary>
    public override bool HoldsWhileEmpty(IMatchContext match) => _running is not null;

    private async Task<RoomRefusal?> CreateGameAsync(IMatchContext match, RoomAccount member, byte[]? data)
    {
        if (RoomInput.IsEmptyText(data))
            return await CancelGameAsync(match, member);
        if (RoomInput.CreateGame(data) is not { } mode)
            return RoomRefusal.BadPayload;
        if (!IsManager(member) && !_state.Acg)
            return RoomRefusal.NoGameCreation;
        if (_state.Block.Contains(member.Username))
            return RoomRefusal.Blocked;
        if (_state.Game is not null)
            return RoomRefusal.GameExists;
        if (!_state.Public && !await IsVipNowAsync(member))
            return RoomRefusal.NeedVip;
        if (await HasUnfinishedGameAsync(match, member))
            return RoomRefusal.UnfinishedGame;
        var team = mode == RoomGameEntry.Team;
        _state.Game = new RoomGameEntry
        {
            CreatorId = member.UserId,
            CreatorName = member.Username,
            Mode = mode,
            Min = team ? LudoRules.SeatCount : 2,
            Max = LudoRules.SeatCount,
            RoomPublic = _state.Public ? 1 : 0,
            Price = _options.GameStartPrice,
            WinScore = ludo.Value.WinScore,
            LoseScore = ludo.Value.LoseScore,
        };
        _state.Gamers.Clear();
        _state.Gamers.Add(member.Username);
        await SendStateAsync(match, [RoomState.Event("createGame", member.Username)]);
        await PublishAsync(match);
        return null;
    }

    private async Task<RoomRefusal?> CancelGameAsync(IMatchContext match, RoomAccount member)
    {
        if (_state.Game is not { } game)
            return RoomRefusal.NoGame;
        if (game.CreatorId != member.UserId && !IsManager(member))
            return RoomRefusal.NotCreator;
        _state.Game = null;
        _state.Gamers.Clear();
        await SendStateAsync(match, [RoomState.Event("cancelGame", member.Username)]);
        await PublishAsync(match);
        return null;
    }

    /// <summary>The creator left before the start: the game goes with them.</summary>
    private List<string> GameLeft(string username)
    {
        if (_state.Game?.CreatorName != username)
            return [];
        _state.Game = null;
        _state.Gamers.Clear();
        return [RoomState.Event("leaveCancelGame", username)];
    }

    private async Task<RoomRefusal?> GameRequestAsync(IMatchContext match, RoomAccount member, byte[]? data)
    {
        var withdraw = RoomInput.IsEmptyText(data);
        if (!withdraw && !RoomInput.IsObject(data))
            return RoomRefusal.BadPayload;
        if (_state.Game is not { } game)
            return RoomRefusal.NoGame;
        var registered = _state.Gamers.Contains(member.Username);
        if (withdraw)
        {
            if (!registered)
                return RoomRefusal.NotRegistered;
            if (game.CreatorId == member.UserId)
                return RoomRefusal.CreatorPlays;
            _state.Gamers.Remove(member.Username);
        }
        else
        {
            if (_state.Block.Contains(member.Username))
                return RoomRefusal.Blocked;
            if (registered)
                return RoomRefusal.AlreadyRegistered;
            if (_state.Gamers.Count >= game.Max)
                return RoomRefusal.GameFull;
            if (await HasUnfinishedGameAsync(match, member))
                return RoomRefusal.UnfinishedGame;
            _state.Gamers.Add(member.Username);
        }
        await SendStateAsync(match, [RoomState.Event(withdraw ? "unjoinGame" : "joinGame", member.Username)]);
        return null;
    }

    private async Task<RoomRefusal?> GameOptionAsync(IMatchContext match, RoomAccount member, byte[]? data)
    {
        if (RoomInput.GameOption(data) is not { } option)
            return RoomRefusal.BadPayload;
        if (_state.Game is not { } game)
            return RoomRefusal.NoGame;
        if (game.CreatorId != member.UserId)
            return RoomRefusal.NotCreator;
        var bought = option switch
        {
            "C" => game.Colours == 1,
            "SH" => game.Shown == 0,
            "V" => game.Spectators == 0,
            _ => false,
        };
        if (bought)
            return RoomRefusal.OptionBought;
        var price = _options.Prices.GetValueOrDefault(option);
        // paid at the start, with the rest of the game's price: the creator must hold it all by then
        if (await accounts.GemsAsync(member.UserId) < game.Price + price)
            return RoomRefusal.NotEnoughGems;
        switch (option)
        {
            case "C": game.Colours = 1; break;
            case "SH": game.Shown = 0; break;
            case "V": game.Spectators = 0; break;
            default: game.Prize += _options.PrizeStep; break;
        }
        game.Price += price;
        await SendStateAsync(match, []);
        await PublishAsync(match);
        return null;
    }

    private async Task<RoomRefusal?> StartGameAsync(IMatchContext match, RoomAccount member, byte[]? data)
    {
        if (RoomInput.Colours(data) is not { } colours)
            return RoomRefusal.BadPayload;
        if (_state.Game is not { } game)
            return RoomRefusal.NoGame;
        if (game.CreatorId != member.UserId)
            return RoomRefusal.NotCreator;
        var players = _state.Gamers.Select(n => _state.Members.GetValueOrDefault(n)).OfType<RoomAccount>().ToList();
        if (players.Count < game.Min || players.Count > game.Max)
            return RoomRefusal.PlayerCount;
        // choosing colours is a bought right
        if ((colours.Count > 0 && game.Colours != 1) || Seating(colours, players) is not { } seats)
            return RoomRefusal.BadColours;
        if (!await accounts.ChargeGemsAsync(member.UserId, game.Price, match.MatchId, "room-game"))
            return RoomRefusal.NotEnoughGems;
        var ids = seats.Select(s => s.UserId).ToArray();
        var label = GameLabel(game, seats.Count);
        string gameId;
        try
        {
            // room for the players and as many spectators as the room holds members (the match admits them only with "V")
            gameId = await matches.CreateAsync(LudoMatchHandler.Kind, seats.Count + _options.MaxMembers, label, GameParameters(match, game, ids));
        }
        catch (Exception e)
        {
            LogGameNotMade(e, match.MatchId);
            await RefundAsync(match, member, game.Price);
            return RoomRefusal.GameNotMade;
        }
        // a clan room's games are listed to its members beside the room
        var listing = game.Shown == 1 && (_state.Public || IsClanRoom)
            ? new RoomListing
            {
                MatchId = gameId, Label = label, Size = seats.Count, OwnerId = member.UserId, Name = _state.Name, IsPublic = _state.Public,
                ClanId = _clanId, IsGame = true,
            }
            : null;
        _running = new RoomRunningGame(gameId, ids, listing);
        _nextGameCheck = match.Now + _options.FrameInterval;
        var start = new JsonObject { ["gamers"] = new JsonArray([.. ids.Select(i => (JsonNode)i)]), ["gameID"] = gameId };
        await match.BroadcastAsync(MatchOpCodes.JoinGame, RoomState.Bytes(LudoPayloads.JsonString(RoomState.Text(start))));
        _state.Game = null;
        _state.Gamers.Clear();
        _state.MatchNum++;
        await SendStateAsync(match, []);
        await PublishAsync(match);
        await PublishGameAsync(match);
        return null;
    }

    /// <summary>Seats in colour order: the chosen colours first, then the others in the order they registered.</summary>
    internal static List<RoomAccount>? Seating(IReadOnlyDictionary<int, string> colours, IReadOnlyList<RoomAccount> players)
    {
        if (colours.Keys.Any(c => c >= players.Count) || colours.Values.Distinct(StringComparer.Ordinal).Count() != colours.Count)
            return null;
        var seats = new RoomAccount?[players.Count];
        foreach (var (colour, userId) in colours)
        {
            if (players.FirstOrDefault(p => p.UserId == userId) is not { } player)
                return null;
            seats[colour] = player;
        }
        var rest = new Queue<RoomAccount>(players.Where(p => !colours.Values.Contains(p.UserId)));
        for (var i = 0; i < seats.Length; i++)
            seats[i] ??= rest.Dequeue();
        return [.. seats.OfType<RoomAccount>()];
    }

    private Dictionary<string, string> GameParameters(IMatchContext match, RoomGameEntry game, string[] ids)
    {
        var parameters = LudoMatchHandler.Parameters(ids.Length, game.Mode == RoomGameEntry.Team, modern: true, isPublic: game.Shown == 1, chat: true);
        parameters[LudoMatchHandler.SeatsParameter] = string.Join(',', ids);
        parameters[LudoMatchHandler.RoomParameter] = match.MatchId;
        parameters[LudoMatchHandler.RoomPublicParameter] = _state.Public ? "1" : "0";
        parameters[LudoMatchHandler.AdminParameter] = _ownerId;
        parameters[LudoMatchHandler.SpectatorsParameter] = game.Spectators == 1 ? "1" : "0";
        parameters[LudoMatchHandler.PrizeParameter] = game.Prize.ToString(CultureInfo.InvariantCulture);
        return parameters;
    }

    /// <summary>The game's row in the room lists: kind −1, the creator as owner, the room's name, the players' count.</summary>
    private string GameLabel(RoomGameEntry game, int players)
    {
        var creator = _state.Members.GetValueOrDefault(game.CreatorName);
        var count = players.ToString(CultureInfo.InvariantCulture);
        return RoomState.Text(new JsonObject
        {
            ["N"] = _state.Name,
            ["UN"] = game.CreatorName,
            ["MY"] = game.CreatorName,
            ["DN"] = creator?.DisplayName ?? "",
            ["A"] = creator?.AvatarUrl ?? "",
            ["a"] = creator?.DefaultAvatar ?? 0,
            ["T"] = -1,
            ["R"] = _state.Public ? 1 : 0,
            ["S"] = count,
            ["VN"] = "0",
            ["PN"] = players,
            ["GR"] = game.Prize,
            ["G"] = 1,
            ["GO"] = new JsonArray(game.Mode),
            ["V"] = game.Spectators,
        });
    }

    private async Task<RoomRefusal?> AllowCreateGamesAsync(IMatchContext match, RoomAccount member)
    {
        if (!IsManager(member))
            return RoomRefusal.NotManager;
        if (!await IsVipNowAsync(member))
            return RoomRefusal.NeedVip;
        _state.Acg = !_state.Acg;
        await SendStateAsync(match, []);
        return null;
    }

    /// <summary>An unfinished game is one whose match still runs; a mark left by a game that is gone holds nobody back.</summary>
    private async Task<bool> HasUnfinishedGameAsync(IMatchContext match, RoomAccount member) =>
        await accounts.UnfinishedGameAsync(member.UserId) is { } gameId && gameId != match.MatchId // never a call into this room itself
        && await matches.Get(gameId).GetAsync() is not null;

    private async Task RefundAsync(IMatchContext match, RoomAccount member, int gems)
    {
        try
        {
            await accounts.RefundGemsAsync(member.UserId, gems, match.MatchId, "room-game-refund");
        }
        catch (Exception e)
        {
            LogRefundFailed(e, match.MatchId, member.UserId, gems);
        }
    }

    /// <summary>Now and then: is the room's game still played? Its row is listed again while it is, and goes after.</summary>
    private async Task WatchGameAsync(IMatchContext match)
    {
        if (_running is not { } running || match.Now < _nextGameCheck)
            return;
        _nextGameCheck = match.Now + _options.FrameInterval;
        try
        {
            if (await matches.Get(running.MatchId).GetAsync() is not null)
            {
                await PublishGameAsync(match);
                return;
            }
        }
        catch (Exception e)
        {
            LogDirectoryFailed(e, match.MatchId);
            return;
        }
        _running = null;
        await ForgetGameAsync(running, match.MatchId);
        // a manager still out once the game is over is away from now
        if (_managerAwaySince is not null && !match.Presences.Any(p => p.UserId == _ownerId))
            _managerAwaySince = match.Now;
    }

    private async Task PublishGameAsync(IMatchContext match)
    {
        if (_running?.Listing is not { } listing)
            return;
        try
        {
            await Directory.PublishAsync(listing);
        }
        catch (Exception e)
        {
            LogDirectoryFailed(e, match.MatchId);
        }
    }

    private async Task ForgetGameAsync(RoomRunningGame? running, string roomId)
    {
        if (running?.Listing is null)
            return;
        try
        {
            await Directory.RemoveAsync(running.MatchId);
        }
        catch (Exception e)
        {
            LogDirectoryFailed(e, roomId);
        }
    }

    [LoggerMessage(LogLevel.Error, "Room {MatchId}: the room's game could not be made")]
    private partial void LogGameNotMade(Exception e, string matchId);

    [LoggerMessage(LogLevel.Error, "Room {MatchId}: {Gems} gems of {UserId} taken for a game not made were not given back")]
    private partial void LogRefundFailed(Exception e, string matchId, string userId, int gems);
}
