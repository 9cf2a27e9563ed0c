/*
 * Runs one match as an Orleans grain: it keeps the member list, passes joins, leaves, messages and
 * ticks to the kind's handler, and sends frames to the hosts that hold the members' connections. A
 * match begins in CreateAsync or, from a saved record, in OnActivateAsync. Handlers act back
 * through IMatchContext, where Kick and EndMatch only leave a request; AfterHookAsync carries
 * these out, then saves and updates the matchmaking listing. Code that runs a hook or delivers
 * frames therefore has to be followed by AfterHookAsync for the requests to take effect.
 */
using Microsoft.Extensions.Options;
using Orleans.Serialization;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;
using Tasino.Server.Realtime;

namespace Tasino.Server.Matches;

/// <summary>
/// Owns one match: its members, its handler and its timers. Orleans runs every call and timer of it one at a time.
/// A durable kind is saved after every hook that changed it and comes back from that save when its host dies.
/// </summary>
internal sealed partial class MatchGrain(
    IServiceProvider services,
    TimeProvider time,
    IOptions<MatchOptions> options,
    Serializer serializer,
    ILocalSiloDetails silo,
    ILogger<MatchGrain> log) : Grain, IMatchGrain, IMatchContext
{
    // Keeps the activation alive while the match lives, however quiet it is.
    private static readonly TimeSpan KeepAlivePeriod = TimeSpan.FromMinutes(1);

    /// <summary>
    /// _members and _presences hold the same people in the same join order and must be changed
    /// together; members add the connection and host that handlers do not see.
    /// </summary>
    private readonly List<MatchMember> _members = [];
    private readonly List<MatchPresence> _presences = [];
    /// <summary>
    /// Filled by Kick and by failed deliveries, emptied by AfterHookAsync. The same presence may be
    /// in it twice: the second time no member is found and nothing happens.
    /// </summary>
    private readonly List<MatchPresence> _pendingRemovals = [];
    private MatchSetup? _setup;
    private IMatchHandler? _handler;
    private string _label = "";
    private bool _started;
    private bool _ended;
    private bool _endRequested;
    /// <summary>
    /// What the lobby was last told; null until the first successful update, so a new or restored
    /// match reports itself even when it is closed.
    /// </summary>
    private bool? _listedOpen;
    private DateTimeOffset _createdAt;
    private IGrainTimer? _keepAlive;
    private IGrainTimer? _tick;
    private IGrainTimer? _emptyTimer;
    private RelayRosterPublisher? _relay;
    /// <summary>
    /// The bytes of the last successful save, compared with the next record to skip a write when
    /// nothing changed.
    /// </summary>
    private byte[]? _savedRecord;
    // Null on a host without a database: nothing is saved there.
    private readonly MatchRecords? _records = services.GetService<MatchRecords>();

    /// <summary>
    /// False before creation, after the end and after another host took the match over. Calls that
    /// find it false do no match work.
    /// </summary>
    private bool IsLive => _setup is not null && !_ended;
    private string Owner => silo.SiloAddress.ToParsableString();

    public string MatchId => this.GetPrimaryKeyString();
    public string Kind => _setup?.Kind ?? "";
    public int Size => _setup?.Size ?? 0;
    public string Label => _label;
    public IReadOnlyDictionary<string, string> Parameters => _setup?.Parameters ?? [];
    public IReadOnlyList<MatchPresence> Presences => _presences;
    public bool IsStarted => _started;
    public TimeProvider Time => time;
    public DateTimeOffset Now => time.GetUtcNow();

    /// <summary>
    /// False when the match already exists or has ended, when the size is below 1, or when no
    /// handler is registered for the kind. In these cases nothing has been set, so an unused
    /// activation stays uncreated.
    /// </summary>
    public async Task<bool> CreateAsync(MatchSetup setup)
    {
        if (_setup is not null || _ended || setup.Size < 1)
            return false;
        var handler = services.GetKeyedService<IMatchHandler>(setup.Kind);
        if (handler is null)
            return false;
        // The setup and handler are in place before the init hook because IsLive depends on the
        // setup: without it the hook's broadcasts and SetTickInterval would do nothing.
        _setup = setup;
        _handler = handler;
        _relay = handler is IHostRelayedMatch ? new RelayRosterPublisher(log) : null;
        _label = setup.Label;
        _createdAt = time.GetUtcNow();
        _keepAlive = this.RegisterGrainTimer(static () => Task.CompletedTask,
            new GrainTimerCreationOptions(KeepAlivePeriod, KeepAlivePeriod) { KeepAlive = true });
        await RunHookAsync("init", h => h.InitAsync(this));
        // Nobody has joined yet, so a match that no one enters ends after its grace. The first
        // join disarms the timer.
        ArmEmptyTimer();
        await AfterHookAsync();
        return true;
    }

    /// <summary>A match saved by a host that died (or stopped) comes back here, as it was saved.</summary>
    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // Runs before any call to the grain is served. With no database or no save the activation
        // stays uncreated, and CreateAsync may still fill it.
        if (_records is not { } records || await records.LoadAsync(MatchId) is not { } saved)
            return;
        // The takeover names the owner that was just read, so it fails if that has changed in
        // between. The same owner needs no takeover: the grain was merely activated again on this
        // host.
        if (saved.Owner != Owner && !await records.TakeOverAsync(MatchId, saved.Owner, Owner))
            return; // another host took it over first; this activation is of nothing
        var record = serializer.Deserialize<MatchRecord>(saved.Record);
        if (record is null || services.GetKeyedService<IMatchHandler>(record.Setup.Kind) is not IDurableMatchHandler handler)
            return;
        _setup = record.Setup;
        _handler = handler;
        _label = record.Label;
        _started = record.Started;
        _createdAt = record.CreatedAt;
        // Starting from the loaded bytes means a restore that changes nothing causes no write.
        _savedRecord = saved.Record;
        _members.AddRange(record.Members);
        _presences.AddRange(record.Members.Select(m => m.Presence));
        _keepAlive = this.RegisterGrainTimer(static () => Task.CompletedTask,
            new GrainTimerCreationOptions(KeepAlivePeriod, KeepAlivePeriod) { KeepAlive = true });
        LogRestored(MatchId, saved.Owner, _members.Count);
        await RunHookAsync("restore", h => ((IDurableMatchHandler)h).RestoreAsync(this, record.HandlerState));
        if (_members.Count == 0)
            ArmEmptyTimer();
        await AfterHookAsync();
    }

    /// <summary>
    /// The call itself activates the grain, and OnActivateAsync has then already tried to bring the
    /// match back; only the outcome is reported here.
    /// </summary>
    public Task<bool> ResumeAsync()
    {
        ReleaseIfNeverCreated();
        return Task.FromResult(IsLive);
    }

    /// <summary>
    /// Goes through the cases in order: a known session keeps its place, a full match may swap out
    /// the user's older session, and others need a free place and the handler's consent. A handler
    /// that throws while deciding counts as a refusal.
    /// </summary>
    public async Task<MatchJoinResult> JoinAsync(MatchJoinRequest request)
    {
        if (!IsLive)
            return NotFound();
        var presence = request.Presence;
        var existing = _members.FindIndex(m => m.Presence.SessionId == presence.SessionId);
        if (existing >= 0)
        {
            // The same session again (e.g. over a new connection): keep its place, no join event.
            var again = _members[existing] = _members[existing] with { ConnectionId = request.ConnectionId, Host = request.Host };
            await PublishRosterAsync();
            await ReplyJoinedAsync(again, request.Cid);
            await RunHookAsync("rejoined", h => h.RejoinedAsync(this, again.Presence));
            await AfterHookAsync();
            return Joined();
        }
        // This applies only to a full match; while there is room, a second session of the same
        // user takes a place of its own if the handler accepts it. With size 4 and 4 members,
        // removing the older session leaves 3 and the newcomer can go on.
        if (_members.Count >= Size && _members.Find(m => m.Presence.UserId == presence.UserId) is { } older)
        {
            // The user is back over a new session (its app signed in again, maybe on another host): the newer one
            // takes the older one's place, whose socket is gone or on its way out.
            await RemoveAsync(older);
            await AfterHookAsync();
            if (!IsLive)
                return NotFound();
        }
        if (_members.Count >= Size)
            return Refused("Match is full");

        MatchJoinDecision decision;
        try
        {
            decision = await _handler!.JoinAttemptAsync(this, presence, request.Metadata);
        }
        catch (Exception e)
        {
            LogHookFailed(e, "join attempt", MatchId);
            decision = MatchJoinDecision.Refuse("Join failed");
        }
        if (!decision.Accepted)
            return Refused(string.IsNullOrEmpty(decision.Reason) ? "Join refused" : decision.Reason);
        // The hook was awaited and may have changed the match, for example through a SaveAsync
        // that found another host running it, so both conditions are checked again.
        if (!IsLive || _members.Count >= Size)
            return IsLive ? Refused("Match is full") : NotFound();

        var member = new MatchMember(presence, request.ConnectionId, request.Host);
        // Copied before the newcomer is added, so the join event goes to the others only; the
        // newcomer sees everyone in its reply.
        var others = _members.ToList();
        _members.Add(member);
        _presences.Add(presence);
        DisarmEmptyTimer();
        // The order matters to the newcomer: its host gets the join reply before the handler's
        // joined hook can send it any match message.
        await PublishRosterAsync();
        await ReplyJoinedAsync(member, request.Cid);
        await DeliverAsync(others, PresenceEvent(joins: [presence], leaves: []));
        await RunHookAsync("joined", h => h.JoinedAsync(this, presence));
        await AfterHookAsync();
        return Joined();
    }

    /// <summary>
    /// A null connectionId removes the session whatever its connection. Otherwise it must be the
    /// current one, so a late leave from an old connection does not throw out a member who has
    /// already rejoined over a new one.
    /// </summary>
    public async Task LeaveAsync(string sessionId, string? connectionId)
    {
        if (!IsLive)
        {
            ReleaseIfNeverCreated();
            return;
        }
        var member = _members.Find(m => m.Presence.SessionId == sessionId);
        if (member is null || (connectionId is not null && member.ConnectionId != connectionId))
            return;
        await RemoveAsync(member);
        await AfterHookAsync();
    }

    public async Task SendAsync(string sessionId, string? connectionId, long opCode, byte[]? data)
    {
        if (!IsLive)
        {
            ReleaseIfNeverCreated();
            return;
        }
        // Dropped before the handler, so a client cannot send a message that looks like the
        // server's own.
        if (MatchOpCodes.IsServerOwned(opCode))
            return;
        var member = _members.Find(m => m.Presence.SessionId == sessionId);
        if (member is null || (connectionId is not null && member.ConnectionId != connectionId))
            return;
        await RunHookAsync("message", h => h.MessageAsync(this, member.Presence, opCode, NoBytesAsNull(data)));
        await AfterHookAsync();
    }

    public async Task SendFromServerAsync(long opCode, byte[]? data, string[]? toSessionIds)
    {
        if (!IsLive)
            return;
        var targets = toSessionIds is null ? _members : _members.Where(m => toSessionIds.Contains(m.Presence.SessionId)).ToList();
        await DeliverAsync(targets, DataFrame(opCode, NoBytesAsNull(data), sender: null));
        // No hook ran, but a failed delivery may have queued members for removal.
        await AfterHookAsync();
    }

    public async Task<bool> MayPostPictureAsync(string sessionId)
    {
        if (!IsLive)
        {
            ReleaseIfNeverCreated();
            return false;
        }
        var member = _members.Find(m => m.Presence.SessionId == sessionId);
        if (member is null || _handler is null)
            return false;
        var allowed = false;
        // If the hook throws, RunHookAsync logs it and allowed stays false, so an error means no
        // picture.
        await RunHookAsync("picture", async h => allowed = await h.MayPostPictureAsync(this, member.Presence));
        return allowed;
    }

    public Task<MatchSnapshot?> GetAsync()
    {
        if (!IsLive)
        {
            ReleaseIfNeverCreated();
            return Task.FromResult<MatchSnapshot?>(null);
        }
        return Task.FromResult<MatchSnapshot?>(new MatchSnapshot
        {
            MatchId = MatchId,
            Kind = Kind,
            Label = _label,
            Size = Size,
            Presences = [.. _presences],
            Started = _started,
            CreatedAt = _createdAt,
        });
    }

    // IMatchContext

    public async Task BroadcastAsync(long opCode, byte[]? data, IReadOnlyCollection<MatchPresence>? to = null, MatchPresence? sender = null)
    {
        if (!IsLive)
            return;
        // Targets are matched by session id against the current members, so presences that have
        // already left are skipped without an error.
        IReadOnlyList<MatchMember> targets = to is null
            ? _members
            : _members.Where(m => to.Any(p => p.SessionId == m.Presence.SessionId)).ToList();
        await DeliverAsync(targets, DataFrame(opCode, NoBytesAsNull(data), sender));
    }

    public void SetLabel(string label) => _label = label;

    /// <summary>
    /// The old timer is always dropped first, so at most one tick runs. Null, zero or a negative
    /// interval just stops it.
    /// </summary>
    public void SetTickInterval(TimeSpan? interval)
    {
        _tick?.Dispose();
        _tick = null;
        if (interval is { } period && period > TimeSpan.Zero && IsLive)
            _tick = this.RegisterGrainTimer(OnTickAsync, new GrainTimerCreationOptions(period, period));
    }

    public void MarkStarted() => _started = true;

    /// <summary>
    /// Only queued: removing at once would change the member list and run the left hook in the
    /// middle of the hook that asked.
    /// </summary>
    public void Kick(MatchPresence presence) => _pendingRemovals.Add(presence);

    public void EndMatch() => _endRequested = true;

    public Task SaveAsync() => SaveIfChangedAsync();

    // internals

    private async Task OnTickAsync()
    {
        if (!IsLive)
            return;
        await RunHookAsync("tick", h => h.TickAsync(this));
        await AfterHookAsync();
    }

    /// <summary>
    /// The member is taken off both lists before anything is sent, so the leave event and the left
    /// hook see the match without it. Callers run AfterHookAsync afterwards, since the hook and the
    /// delivery can queue more removals.
    /// </summary>
    private async Task RemoveAsync(MatchMember member)
    {
        var index = _members.IndexOf(member);
        if (index < 0)
            return;
        _members.RemoveAt(index);
        _presences.Remove(member.Presence);
        await PublishRosterAsync();
        await DeliverAsync(_members, PresenceEvent(joins: [], leaves: [member.Presence]));
        await RunHookAsync("left", h => h.LeftAsync(this, member.Presence));
        if (_members.Count == 0)
            ArmEmptyTimer();
    }

    /// <summary>Applies what hooks asked for (kicks, the end) and keeps the matchmaking listing current.</summary>
    private async Task AfterHookAsync()
    {
        // Each removal runs a hook and sends an event, which may queue further removals, so the
        // loop goes on until the queue is empty or the match is no longer live.
        while (_pendingRemovals.Count > 0 && IsLive)
        {
            var presence = _pendingRemovals[0];
            _pendingRemovals.RemoveAt(0);
            var member = _members.Find(m => m.Presence.SessionId == presence.SessionId);
            if (member is not null)
                await RemoveAsync(member);
        }
        _pendingRemovals.Clear();
        // Ending comes after the kicks, so those members have left before the terminate hook runs.
        // Once ended, the save below does nothing and the listing is reported as closed.
        if (_endRequested && !_ended)
            await EndAsync();
        await PushVoiceRosterAsync();
        await SaveIfChangedAsync();
        await UpdateListingAsync();
    }

    /// <summary>
    /// The whole record is serialized and compared byte by byte with the last one saved.
    /// _savedRecord changes only after a successful write, so a failed save is tried again after
    /// the next hook. A save answered with false means this host no longer owns the match, and the
    /// activation stops without running the terminate hook.
    /// </summary>
    private async Task SaveIfChangedAsync()
    {
        if (!IsLive || _handler is not IDurableMatchHandler durable || _records is not { } records)
            return;
        var record = serializer.SerializeToArray(new MatchRecord
        {
            Setup = _setup!,
            Label = _label,
            Started = _started,
            CreatedAt = _createdAt,
            Members = [.. _members],
            HandlerState = durable.SaveState(),
        });
        if (_savedRecord is not null && record.AsSpan().SequenceEqual(_savedRecord))
            return;
        try
        {
            if (await records.SaveAsync(MatchId, Owner, record, time.GetUtcNow().ToUnixTimeMilliseconds()))
            {
                _savedRecord = record;
                return;
            }
        }
        catch (Exception e)
        {
            // The match plays on; the next change tries again.
            LogSaveFailed(e, MatchId);
            return;
        }
        // Another host brought the match back while this one was thought dead: that one runs it now.
        LogTakenOver(MatchId);
        StopTimers();
        _ended = true;
        _members.Clear();
        _presences.Clear();
        DeactivateOnIdle();
    }

    /// <summary>
    /// The terminate hook runs while the match still counts as live and has its members, so its
    /// last broadcasts reach them. Only then are the lists cleared, and the roster published after
    /// that is empty.
    /// </summary>
    private async Task EndAsync()
    {
        await RunHookAsync("terminate", h => h.TerminateAsync(this));
        _ended = true;
        _members.Clear();
        _presences.Clear();
        await PublishRosterAsync();
        StopTimers();
        DeactivateOnIdle();
        if (_handler is IDurableMatchHandler && _records is { } records)
        {
            try
            {
                await records.DeleteAsync(MatchId, Owner);
            }
            catch (Exception e)
            {
                // A row left behind brings back a match that ends again at once.
                LogSaveFailed(e, MatchId);
            }
        }
    }

    private void StopTimers()
    {
        _tick?.Dispose();
        _emptyTimer?.Dispose();
        _keepAlive?.Dispose();
        _tick = _emptyTimer = _keepAlive = null;
    }

    private async Task UpdateListingAsync()
    {
        if (_setup?.MatchmakingKey is not { } key)
            return;
        // Open means joinable by matchmaking: live, not started and with a free place. A match of
        // size 4 is open with 3 members and closed with 4, and opens again if one leaves before
        // the start.
        var open = IsLive && !_started && _members.Count < Size;
        if (_listedOpen == open)
            return;
        try
        {
            await GrainFactory.GetGrain<IMatchLobbyGrain>(key).UpdateAsync(MatchId, _createdAt, open);
            // Set only after the lobby answered, so a failed update is repeated after the next
            // hook.
            _listedOpen = open;
        }
        catch (Exception e)
        {
            LogListingFailed(e, MatchId);
        }
    }

    /// <summary>
    /// Does nothing while a timer is already running, so the grace is not extended. The length is
    /// StartedEmptyGrace once started, otherwise the setup's own grace or, if it has none, the
    /// general one. The timer fires once.
    /// </summary>
    private void ArmEmptyTimer()
    {
        if (_emptyTimer is not null || !IsLive)
            return;
        _emptyTimer = this.RegisterGrainTimer(OnEmptyTimeoutAsync,
            new GrainTimerCreationOptions(_started ? options.Value.StartedEmptyGrace : _setup?.EmptyGrace ?? options.Value.EmptyGrace,
                Timeout.InfiniteTimeSpan));
    }

    private void DisarmEmptyTimer()
    {
        _emptyTimer?.Dispose();
        _emptyTimer = null;
    }

    private async Task OnEmptyTimeoutAsync()
    {
        // The fired timer is cleared first; otherwise ArmEmptyTimer would take it for a running
        // one and a held match would never be asked again.
        _emptyTimer?.Dispose();
        _emptyTimer = null;
        if (IsLive && _members.Count == 0)
        {
            if (_handler?.HoldsWhileEmpty(this) == true)
            {
                ArmEmptyTimer();
                return;
            }
            _endRequested = true;
            await AfterHookAsync();
        }
    }

    private async Task RunHookAsync(string hook, Func<IMatchHandler, Task> call)
    {
        if (_handler is null)
            return;
        try
        {
            await call(_handler);
        }
        catch (Exception e)
        {
            // A faulty rule must not take the match (and everyone in it) down with it.
            LogHookFailed(e, hook, MatchId);
        }
    }

    // Hosts relay a relay match's messages among the members they are told of.
    private Task PublishRosterAsync() => _relay?.PublishAsync(MatchId, [.. _members
        .Where(m => m.Host is not null)
        .Select(m => new RelayMember { SessionId = m.Presence.SessionId, ConnectionId = m.ConnectionId, Host = m.Host! })]) ?? Task.CompletedTask;

    /// <summary>The reply goes first, and the connection takes relayed messages from then on.</summary>
    private async Task ReplyJoinedAsync(MatchMember member, string? cid)
    {
        // A member without a host has no connection to answer; it stays a member but gets no
        // frames.
        if (member.Host is null)
            return;
        // Without a cid there is no reply to send, but the host is still told to admit the
        // connection.
        var reply = cid is null ? null : RealtimeFrames.Serialize(new Envelope { Cid = cid, Match = ToWire(member.Presence) });
        try
        {
            await member.Host.AdmitAsync(member.ConnectionId, MatchId, reply);
        }
        catch (Exception e)
        {
            LogHostUnreachable(e, MatchId);
            // Queued rather than removed here, because the join is still in progress; the caller's
            // AfterHookAsync removes the member.
            _pendingRemovals.Add(member.Presence);
        }
    }

    internal RealtimeMatch ToWire(MatchPresence self) => new()
    {
        MatchId = MatchId,
        Label = _label,
        Size = Size,
        Self = self.ToWire(),
        Presences = _presences.Select(p => p.ToWire()).ToArray(),
    };

    private RealtimeFrame DataFrame(long opCode, byte[]? data, MatchPresence? sender) =>
        RealtimeFrames.Serialize(new Envelope
        {
            MatchData = new MatchData { MatchId = MatchId, OpCode = opCode, Data = data, Presence = sender?.ToWire() },
        });

    private RealtimeFrame PresenceEvent(MatchPresence[] joins, MatchPresence[] leaves) =>
        RealtimeFrames.Serialize(new Envelope
        {
            MatchPresenceEvent = new MatchPresenceEvent
            {
                MatchId = MatchId,
                Joins = joins.Select(p => p.ToWire()).ToArray(),
                Leaves = leaves.Select(p => p.ToWire()).ToArray(),
            },
        });

    private static byte[]? NoBytesAsNull(byte[]? data) => data is { Length: > 0 } ? data : null;

    /// <summary>One call per host holding targets; members on a host that cannot be reached are removed.</summary>
    private async Task DeliverAsync(IReadOnlyList<MatchMember> targets, RealtimeFrame frame)
    {
        if (targets.Count == 0)
            return;
        // Targets are grouped by host in a list, searched linearly. Members on hosts A, A and B
        // give two calls, one with two connection ids and one with a single id.
        var byHost = new List<(IRealtimeHost Host, List<MatchMember> Members)>(1);
        foreach (var m in targets)
        {
            if (m.Host is null)
                continue;
            var slot = byHost.FindIndex(h => h.Host.Equals(m.Host));
            if (slot < 0)
                byHost.Add((m.Host, [m]));
            else
                byHost[slot].Members.Add(m);
        }
        // All calls are started before the first is awaited, so a slow host does not hold back
        // sending to the others. Each is awaited in its own try, so one failure affects only that
        // host's members.
        var calls = new Task[byHost.Count];
        for (var i = 0; i < byHost.Count; i++)
            calls[i] = byHost[i].Host.DeliverAsync(byHost[i].Members.Select(m => m.ConnectionId).ToArray(), frame);
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                await calls[i];
            }
            catch (Exception e)
            {
                LogHostUnreachable(e, MatchId);
                foreach (var m in byHost[i].Members)
                    _pendingRemovals.Add(m.Presence);
            }
        }
    }

    private MatchJoinResult NotFound()
    {
        ReleaseIfNeverCreated();
        return new() { Status = MatchJoinStatus.NotFound, Message = "Match not found" };
    }

    // Calls to an id nobody created activate a grain; do not keep it around.
    private void ReleaseIfNeverCreated()
    {
        // An ended match still has its setup and has already asked for deactivation, so only an
        // activation that was never filled is released here.
        if (_setup is null)
            DeactivateOnIdle();
    }

    private static MatchJoinResult Refused(string message) => new() { Status = MatchJoinStatus.Refused, Message = message };

    private MatchJoinResult Joined() => new()
    {
        Status = MatchJoinStatus.Joined,
        Match = new MatchSnapshot
        {
            MatchId = MatchId, Kind = Kind, Label = _label, Size = Size, Presences = [.. _presences], Started = _started, CreatedAt = _createdAt,
        },
    };

    [LoggerMessage(LogLevel.Error, "Match {MatchId}: the handler's {Hook} hook failed")]
    private partial void LogHookFailed(Exception e, string hook, string matchId);

    [LoggerMessage(LogLevel.Warning, "Match {MatchId}: matchmaking listing not updated")]
    private partial void LogListingFailed(Exception e, string matchId);

    [LoggerMessage(LogLevel.Information, "Match {MatchId}: back from the save of {Owner} with {Members} members")]
    private partial void LogRestored(string matchId, string owner, int members);

    [LoggerMessage(LogLevel.Warning, "Match {MatchId}: its state could not be saved")]
    private partial void LogSaveFailed(Exception e, string matchId);

    [LoggerMessage(LogLevel.Warning, "Match {MatchId}: another host runs it now; this activation stops")]
    private partial void LogTakenOver(string matchId);

    [LoggerMessage(LogLevel.Warning, "Match {MatchId}: a host of members cannot be reached; its members leave")]
    private partial void LogHostUnreachable(Exception e, string matchId);
}
