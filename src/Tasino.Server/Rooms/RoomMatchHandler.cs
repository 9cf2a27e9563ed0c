/*
 * Runs one room as a match, from its creation to its removal from the room directory. InitAsync
 * fills the state and lists the room; JoinAttemptAsync decides on entry and leaves the loaded
 * account for JoinedAsync, which makes the user a member. MessageAsync then routes a member's
 * message by op code to a method that returns a refusal, or null when there is nothing to refuse.
 * TickAsync drives what depends on time: closing the chat, room points, keep-alive frames,
 * relisting and speaker checks. Methods that change the state call SendStateAsync for the members
 * and, where the label or size may differ, PublishAsync for the lists.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using Tasino.Protocol;
using Tasino.Server.Chat;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using Tasino.Server.Realtime;

namespace Tasino.Server.Rooms;

/// <summary>
/// A room: its members, manager, blocks, chat with its history, pin and timers. Every right is checked here from
/// the server's own records; each change ends in one RoomState to everyone, each refusal in a Notify to the sender.
/// </summary>
public sealed partial class RoomMatchHandler(
    IRoomAccounts accounts, IGrainFactory grains, IChatPictures pictures, IOptions<RoomOptions> options, IOptions<LudoOptions> ludo,
    MatchRegistry matches, ILogger<RoomMatchHandler> log, IRoomSocial social, Groups.IClanMembership clans)
    : MatchHandlerBase, IVoiceSpeakers
{
    public const string Kind = "room";
    public const int StatusRoom = 0;

    public const string NameParameter = "name";
    /// <summary>
    /// The value "1" under this key makes the room public; any other value, or none, makes it
    /// private.
    /// </summary>
    public const string ModeParameter = "room";
    /// <summary>
    /// The user id under this key decides who the manager is for as long as the room lives.
    /// </summary>
    public const string OwnerParameter = "owner";
    /// <summary>The group id of the clan whose room this is.</summary>
    public const string ClanParameter = "clan";

    /// <summary>The frame that only keeps the members' watchdogs quiet: a server code the app does not act on.</summary>
    public const long KeepAliveCode = MatchOpCodes.WhichScene;

    private readonly RoomOptions _options = options.Value;
    /// <summary>
    /// Members, speakers, gamers and blocks are keyed by user name here, while presences carry user
    /// ids; UsernameOf bridges the two.
    /// </summary>
    private readonly RoomState _state = new();
    /// <summary>
    /// Accounts accepted by JoinAttemptAsync and not yet taken by JoinedAsync, keyed by session id
    /// because one user may come in on several sessions.
    /// </summary>
    private readonly Dictionary<string, RoomAccount> _entering = new(StringComparer.Ordinal);
    /// <summary>
    /// Chat allowance by user id, created at the first chat line and dropped once the user's last
    /// presence has left.
    /// </summary>
    private readonly Dictionary<string, TokenBucket> _chatBuckets = new(StringComparer.Ordinal);
    private string _ownerId = "";
    private string _clanId = "";
    /// <summary>
    /// Null while the manager is in the room. It only starts the clock: the chat closes when
    /// TickAsync sets ManagerAway after the configured wait.
    /// </summary>
    private DateTimeOffset? _managerAwaySince;
    private DateTimeOffset _nextFrame;
    private DateTimeOffset _nextScore;
    /// <summary>
    /// Moves forward only after the directory has accepted a listing, so a failed publish is tried
    /// again on the next tick.
    /// </summary>
    private DateTimeOffset _nextPublish;
    /// <summary>
    /// The last listing the directory accepted, null before the first; PublishAsync compares with
    /// it to skip calls that would change nothing.
    /// </summary>
    private RoomListing? _published;

    private bool IsClanRoom => _clanId.Length > 0;

    private IRoomDirectoryGrain Directory => grains.GetGrain<IRoomDirectoryGrain>(IRoomDirectoryGrain.Key);

    /// <summary>
    /// Missing parameters become empty strings, which also means "no clan" for ClanParameter.
    /// Publishing comes last because the label and listing are built from the name, number and
    /// admin set before it.
    /// </summary>
    public override async Task InitAsync(IMatchContext match)
    {
        _ownerId = match.Parameters.GetValueOrDefault(OwnerParameter, "");
        _clanId = match.Parameters.GetValueOrDefault(ClanParameter, "");
        _state.Public = match.Parameters.GetValueOrDefault(ModeParameter) == "1";
        _state.Name = match.Parameters.GetValueOrDefault(NameParameter, "");
        _state.Max = _options.MaxSpeakers;
        _state.Prices = _options.Prices;
        // the same phrase tabs as every board
        _state.Phrases = ludo.Value.Chats;
        _state.Number = await Directory.NumberAsync(_state.Public);
        _state.Admin = await accounts.GetAsync(_ownerId);
        // The manager counts as away until they first join, so with the default 60 seconds a room
        // its manager never enters closes its chat about a minute after it opens.
        _managerAwaySince = match.Now;
        _nextFrame = match.Now + _options.FrameInterval;
        _nextScore = match.Now + _options.ScoreInterval;
        match.SetTickInterval(_options.Tick);
        await PublishAsync(match);
    }

    /// <summary>
    /// Checks run in order and the first that fails gives the reason. Operators pass the level and
    /// clan checks, but a ban from everything stops them too.
    /// </summary>
    public override async Task<MatchJoinDecision> JoinAttemptAsync(IMatchContext match, MatchPresence presence, IReadOnlyDictionary<string, string> metadata)
    {
        if (await accounts.GetAsync(presence.UserId) is not { } account)
            return MatchJoinDecision.Refuse(RoomRefusalText.NoAccount);
        if (account.IsBanned(RoomBans.All, match.Now.ToUnixTimeMilliseconds()))
            return MatchJoinDecision.Refuse(RoomRefusalText.EntryBanned);
        if (!account.Operator && account.Level < accounts.LevelGate(RoomFeatures.EnterRoom))
            return MatchJoinDecision.Refuse(RoomRefusalText.EntryLevel);
        if (IsClanRoom && !account.Operator && !await clans.IsMemberAsync(_clanId, account.UserId))
            return MatchJoinDecision.Refuse(RoomRefusalText.ClanOnly);
        // Stored only once every check has passed, so JoinedAsync can use the same record without
        // a second read.
        _entering[presence.SessionId] = account;
        return MatchJoinDecision.Accept;
    }

    public override async Task JoinedAsync(IMatchContext match, MatchPresence presence)
    {
        // Without a stored account the record is read again; if there is none, the presence is
        // kicked before it touches the state.
        if (!_entering.Remove(presence.SessionId, out var account))
            account = await accounts.GetAsync(presence.UserId);
        if (account is null)
        {
            match.Kick(presence);
            return;
        }
        var notices = new List<string>();
        // Must be read before the next line adds the member. A second session of someone already
        // inside refreshes their record but announces no new arrival.
        var isNew = !_state.Members.ContainsKey(account.Username);
        // Members loses the entry when the user leaves, AllMembers keeps it, so a user who has
        // gone can still be found for a block or an unblock.
        _state.Members[account.Username] = account;
        _state.AllMembers[account.Username] = account;
        // The manager's return stops the away clock and reopens the chat at once; the state sent
        // below already carries it.
        if (account.UserId == _ownerId)
        {
            _state.Admin = account;
            _managerAwaySince = null;
            _state.ManagerAway = false;
        }
        if (isNew)
            notices.Add(RoomState.Event("joinRoom", account.Username));
        // the lists count the newcomer as soon as the room does
        await PublishAsync(match);

        // The joiner alone gets the full State with the earlier chat; the RoomState after it tells
        // the room, with the joinRoom notice and the newcomer's record.
        var host = LudoPayloads.HostState(StatusRoom, _state.ToJson(forJoiner: true), match.MatchId, chat: true, _state.Public, clan: IsClanRoom);
        await match.BroadcastAsync(MatchOpCodes.State, RoomState.Bytes(host), [presence]);
        await SendStateAsync(match, notices, [account]);
        // a clan room is never the home screen's way back
        if (IsClanRoom)
            return;
        try
        {
            await accounts.RememberRoomAsync(presence.UserId, match.MatchId);
        }
        catch (Exception e)
        {
            // only the home screen's way back is lost; the room itself goes on
            LogLastRoomNotStored(e, match.MatchId);
        }
    }

    public override async Task LeftAsync(IMatchContext match, MatchPresence presence)
    {
        var username = UsernameOf(presence);
        // A user with another presence still in the match remains a member, and so keeps their
        // place as speaker or gamer.
        if (username is null || match.Presences.Any(p => p.UserId == presence.UserId))
            return;
        // Blocks and AllMembers stay untouched, so leaving and coming back does not lift a block.
        _state.Members.Remove(username);
        _state.Speakers.Remove(username);
        _state.Gamers.Remove(username);
        _chatBuckets.Remove(presence.UserId);
        // Only starts the clock; a manager who returns before the wait is over never closes the
        // chat.
        if (presence.UserId == _ownerId)
            _managerAwaySince = match.Now;
        await SendStateAsync(match, [RoomState.Event("leaveRoom", username), .. GameLeft(username)]);
        await PublishAsync(match);
    }

    public override async Task MessageAsync(IMatchContext match, MatchPresence sender, long opCode, byte[]? data)
    {
        // UsernameOf also finds people who have left, so membership is checked separately. A
        // message from anyone not in Members is dropped without a reply.
        if (UsernameOf(sender) is not { } username || !_state.Members.TryGetValue(username, out var member))
            return;
        // RoomOption carries three requests, told apart by payload: empty text is the push-to-talk
        // notice, then the switch for who may create games, then the other options. The empty-text
        // arm must stay above the general one. Unknown op codes give null and are ignored.
        var refusal = opCode switch
        {
            MatchOpCodes.Chat => await ChatAsync(match, sender, member, data),
            MatchOpCodes.Members => await MembersAsync(match, sender, member),
            MatchOpCodes.Block => await BlockAsync(match, member, data),
            MatchOpCodes.RoomOption when RoomInput.IsEmptyText(data) => SpeakingNotice(member),
            MatchOpCodes.RoomOption => RoomInput.IsAllowCreateGames(data) ? await AllowCreateGamesAsync(match, member) : await OptionAsync(match, member, data),
            MatchOpCodes.Invitation => await InvitationAsync(match, sender, member, data),
            MatchOpCodes.VoiceRequest => await VoiceRequestAsync(match, member, data),
            MatchOpCodes.CreateGame => await CreateGameAsync(match, member, data),
            MatchOpCodes.GameRequest => await GameRequestAsync(match, member, data),
            MatchOpCodes.GameOption => await GameOptionAsync(match, member, data),
            MatchOpCodes.StartGame => await StartGameAsync(match, member, data),
            MatchOpCodes.EndMatch => await EndAsync(match, member),
            _ => null,
        };
        if (refusal is { } why)
            await match.BroadcastAsync(MatchOpCodes.Notify, RoomState.Bytes(LudoPayloads.JsonString(RoomRefusalText.Of(why))), [sender]);
    }

    /// <summary>
    /// Times are compared with the match clock and only as often as the tick interval allows, so
    /// each timer fires on the first tick at or after its due time.
    /// </summary>
    public override async Task TickAsync(IMatchContext match)
    {
        var now = match.Now;
        await WatchGameAsync(match);
        // The ManagerAway test makes this happen once per absence. If the manager leaves at
        // 12:00:00 with the default 60 seconds, the first tick from 12:01:00 on closes the chat,
        // unless ManagerPlaying holds it open.
        if (_managerAwaySince is { } since && !_state.ManagerAway && !ManagerPlaying && now - since >= _options.ManagerAway)
        {
            _state.ManagerAway = true;
            await SendStateAsync(match, []);
        }
        if (_state.Public && now >= _nextScore)
        {
            // Set from the current time before the work starts, so a late tick does not lead to
            // several rounds in a row.
            _nextScore = now + _options.ScoreInterval;
            await ScoreAsync(match);
        }
        if (now >= _nextFrame)
        {
            _nextFrame = now + _options.FrameInterval;
            if (match.Presences.Count > 0)
                await match.BroadcastAsync(KeepAliveCode, null);
        }
        // Forced, because an unchanged listing would otherwise be skipped and the directory would
        // not hear from a quiet room.
        if (now >= _nextPublish)
            await PublishAsync(match, force: true);
        await DropLapsedSpeakersAsync(match);
    }

    /// <summary>
    /// Failures are logged and go no further, so an unreachable directory does not disturb the end
    /// of the match.
    /// </summary>
    public override async Task TerminateAsync(IMatchContext match)
    {
        try
        {
            await Directory.RemoveAsync(match.MatchId);
            await ForgetGameAsync(_running, match.MatchId);
        }
        catch (Exception e)
        {
            LogDirectoryFailed(e, match.MatchId);
        }
    }

    /// <summary>The voice room relays the room's speakers, and nobody while the room is closed for its manager.</summary>
    public bool MaySpeak(IMatchContext match, MatchPresence presence) =>
        UsernameOf(presence) is { } username && _state.MaySpeak(username);

    /// <summary>The upload endpoint asks before it charges: a picture goes only where its sender may chat.</summary>
    public override Task<bool> MayPostPictureAsync(IMatchContext match, MatchPresence member) =>
        Task.FromResult(UsernameOf(member) is { } username && _state.Members.TryGetValue(username, out var account)
            && ChatRefusal(match, account) is null);

    /// <summary>
    /// Searches everyone who has entered, not just those present; null means the user never
    /// completed a join.
    /// </summary>
    private string? UsernameOf(MatchPresence presence) =>
        _state.AllMembers.Values.FirstOrDefault(m => m.UserId == presence.UserId)?.Username;

    /// <summary>
    /// Compares with the owner id from the match parameters, so it does not depend on whether the
    /// admin's account could be loaded.
    /// </summary>
    private bool IsManager(RoomAccount member) => member.UserId == _ownerId;

    /// <summary>
    /// Tests that change nothing come first. The chat token is spent only by a line that is
    /// otherwise allowed, and the picture is claimed last because a claim works only once. An
    /// accepted line goes out as a Chat message, without a RoomState.
    /// </summary>
    private async Task<RoomRefusal?> ChatAsync(IMatchContext match, MatchPresence sender, RoomAccount member, byte[]? data)
    {
        if (RoomInput.ChatText(data) is not { } text)
            return RoomRefusal.BadPayload;
        if (text.Length > _options.MaxChatLength)
            return RoomRefusal.TooLong;
        if (ChatRefusal(match, member) is { } refusal)
            return refusal;
        if (!Bucket(match, member.UserId).TryTake())
            return RoomRefusal.TooFast;
        // a picture name is relayed only once, for an upload this member made for this room
        if (ChatPictureNames.IsPictureName(text) && !await pictures.TryClaimAsync(member.UserId, match.MatchId, text))
            return RoomRefusal.BadPayload;
        _state.AddChat(text, member, _options.ChatHistory);
        // the shown sender is the server's record, whatever the client put in "PI"
        var line = new JsonObject { ["TX"] = text, ["PI"] = member.PlayerInfo() };
        await match.BroadcastAsync(MatchOpCodes.Chat, RoomState.Bytes(line), null, sender);
        return null;
    }

    /// <summary>
    /// Shared by ChatAsync and MayPostPictureAsync, so an upload is turned down for the same
    /// reasons as a chat line. A manager's absence does not silence operators.
    /// </summary>
    private RoomRefusal? ChatRefusal(IMatchContext match, RoomAccount member)
    {
        if (_state.Block.Contains(member.Username))
            return RoomRefusal.Blocked;
        if (_state.ManagerAway && !member.Operator)
            return RoomRefusal.ChatClosed;
        if (member.IsBanned(RoomBans.Chat, match.Now.ToUnixTimeMilliseconds()))
            return RoomRefusal.ChatBanned;
        return null;
    }

    /// <summary>
    /// With the default settings a member can send five lines at once and then one every two
    /// seconds (0.5 per second).
    /// </summary>
    private TokenBucket Bucket(IMatchContext match, string userId)
    {
        if (!_chatBuckets.TryGetValue(userId, out var bucket))
            _chatBuckets[userId] = bucket = new TokenBucket(match.Time, _options.ChatBurst, _options.ChatPerSecond);
        return bucket;
    }

    /// <summary>
    /// The manager and operators are recognised first, which saves the account read needed for the
    /// VIP check. The reply goes to the sender alone and changes no state.
    /// </summary>
    private async Task<RoomRefusal?> MembersAsync(IMatchContext match, MatchPresence sender, RoomAccount member)
    {
        if (!IsManager(member) && !member.Operator && !await IsVipNowAsync(member))
            return RoomRefusal.NeedVip;
        await match.BroadcastAsync(MatchOpCodes.Members, RoomState.Bytes(_state.MembersReply()), [sender]);
        return null;
    }

    private async Task<RoomRefusal?> BlockAsync(IMatchContext match, RoomAccount member, byte[]? data)
    {
        if (!IsManager(member))
            return RoomRefusal.NotManager;
        if (RoomInput.Block(data) is not var (block, username))
            return RoomRefusal.BadPayload;
        // Looks in AllMembers, so the manager can block someone who has already left; only a name
        // that never entered is refused.
        if (!_state.AllMembers.TryGetValue(username, out var target))
            return RoomRefusal.NotMember;
        if (target.UserId == _ownerId || target.Operator)
            return RoomRefusal.CannotBlock;
        if (block)
        {
            // The name is kept at most once, so a single Remove is enough to unblock.
            if (!_state.Block.Contains(username))
                _state.Block.Add(username);
            // A blocked member stays in the room but loses their place as speaker and gamer;
            // unblocking does not give either back.
            _state.Speakers.Remove(username);
            _state.Gamers.Remove(username);
        }
        else
        {
            _state.Block.Remove(username);
        }
        await SendStateAsync(match, [RoomState.Event(block ? "block" : "unblock", username)]);
        // The label counts speakers and listeners. Blocking one of two speakers among five members
        // changes "S" from 2 to 1 and "VN" from 3 to 4.
        await PublishAsync(match);
        return null;
    }

    private async Task<RoomRefusal?> OptionAsync(IMatchContext match, RoomAccount member, byte[]? data)
    {
        if (RoomInput.Option(data) is not var (key, value))
            return RoomRefusal.BadPayload;
        if (!IsManager(member))
            return RoomRefusal.NotManager;
        switch (key)
        {
            case RoomInput.DeleteMessages:
                // Gems are charged before the chat is cleared, so a failed charge leaves the
                // history as it was. A price list without "DM" gives a price of 0.
                if (!await accounts.ChargeGemsAsync(member.UserId, _options.Prices.GetValueOrDefault("DM"), match.MatchId, "room-delete-messages"))
                    return RoomRefusal.NotEnoughGems;
                // Empties what later joiners receive as earlier chat; line numbers go on from
                // where they were.
                _state.ClearChat();
                break;
            case RoomInput.Pin:
                if (value.Length == 0 || Procedures.ProcedureJson.HasControl(value))
                    return RoomRefusal.BadPayload;
                if (value.Length > _options.MaxPinLength)
                    return RoomRefusal.TooLong;
                // Pinning needs a manager who is VIP now, while removing a pin needs only the
                // manager.
                if (!await IsVipNowAsync(member))
                    return RoomRefusal.NeedVip;
                _state.Pin = value;
                break;
            case RoomInput.Unpin:
                _state.Pin = "";
                break;
        }
        // No publish is needed, since neither the pin nor the chat history is part of the label or
        // listing.
        await SendStateAsync(match, []);
        return null;
    }

    private async Task<RoomRefusal?> EndAsync(IMatchContext match, RoomAccount member)
    {
        // operator rights as they stand now, not as they were when the member came in
        if ((await accounts.GetAsync(member.UserId))?.Operator != true)
            return RoomRefusal.NotOperator;
        // Sent before EndMatch, while the members can still be reached through the match.
        await match.BroadcastAsync(MatchOpCodes.Leave, null);
        match.EndMatch();
        return null;
    }

    /// <summary>VIP as it stands now: the time may have run out, or been bought, since the member entered.</summary>
    private async Task<bool> IsVipNowAsync(RoomAccount member) => (await accounts.GetAsync(member.UserId))?.Vip ?? false;

    private async Task ScoreAsync(IMatchContext match)
    {
        if (match.Presences.Count == 0)
            return;
        await match.BroadcastAsync(MatchOpCodes.RoomScore, null);
        // Loops over a copy, because a change to Members during the awaits would break the
        // enumeration.
        foreach (var member in _state.Members.Values.ToList())
        {
            // Caught per member, so one failed credit does not cost the others their points.
            try
            {
                // VIP is read afresh, falling back to the record from entry. A VIP manager earns 1
                // + 2 + 1 = 4 points, a plain member 1.
                var now = await accounts.GetAsync(member.UserId) ?? member;
                // what each member's room view counts for one RoomScore message
                var points = 1 + (now.Vip ? 2 : 0) + (IsManager(member) ? 1 : 0);
                await accounts.CreditRoomPointsAsync(member.UserId, member.Username, points);
            }
            catch (Exception e)
            {
                LogScoreFailed(e, match.MatchId);
            }
        }
    }

    private async Task SendStateAsync(IMatchContext match, List<string> notices, IReadOnlyList<RoomAccount>? newMembers = null)
    {
        var text = _state.ToJson(forJoiner: false, notices, newMembers);
        // the room view decodes RoomState twice: a JSON string holding the state's text
        await match.BroadcastAsync(MatchOpCodes.RoomState, RoomState.Bytes(LudoPayloads.JsonString(text)));
    }

    /// <summary>
    /// The match label is set on each call, but the directory is called only when the listing
    /// differs from the last accepted one or force is set. Errors are logged and not thrown, so
    /// callers carry on with a stale listing until a later try succeeds.
    /// </summary>
    private async Task PublishAsync(IMatchContext match, bool force = false)
    {
        var label = _state.Label();
        match.SetLabel(label);
        var listing = new RoomListing
        {
            MatchId = match.MatchId, Label = label, Size = match.Presences.Count, OwnerId = _ownerId, Name = _state.Name,
            Number = _state.Number, IsPublic = _state.Public, ClanId = _clanId,
        };
        if (!force && listing == _published)
            return;
        try
        {
            await Directory.PublishAsync(listing);
            _published = listing;
            _nextPublish = match.Now + _options.FrameInterval;
        }
        catch (Exception e)
        {
            LogDirectoryFailed(e, match.MatchId);
        }
    }

    [LoggerMessage(LogLevel.Warning, "Room {MatchId}: last room of a member not stored")]
    private partial void LogLastRoomNotStored(Exception e, string matchId);

    [LoggerMessage(LogLevel.Warning, "Room {MatchId}: the room list was not updated")]
    private partial void LogDirectoryFailed(Exception e, string matchId);

    [LoggerMessage(LogLevel.Warning, "Room {MatchId}: room points of a member not credited")]
    private partial void LogScoreFailed(Exception e, string matchId);
}
