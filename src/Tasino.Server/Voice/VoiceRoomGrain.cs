namespace Tasino.Server.Voice;

/// <summary>
/// One match's voice room, or a closed group's (named by its channel id). Admits only the match's (the channel's)
/// presences and relays only those the match lets speak (a channel: all of them), never back to the sender. The match pushes each change of its roster; the room also asks again now and then, so a
/// match brought back on another host (which forgot it was watched) is followed all the same.
/// </summary>
internal sealed partial class VoiceRoomGrain(VoiceCounters counters, ILogger<VoiceRoomGrain> log) : Grain, IVoiceRoomGrain
{
    private static readonly TimeSpan RosterRefresh = TimeSpan.FromSeconds(5);

    private readonly List<VoiceMember> _members = [];
    private HashSet<string> _allowed = new(StringComparer.Ordinal);
    private HashSet<string> _speakers = new(StringComparer.Ordinal);
    private IGrainTimer? _refresh;

    private string Room => this.GetPrimaryKeyString();

    public async Task<bool> JoinAsync(VoiceMember member)
    {
        // Always asked afresh: a join must never pass on a roster older than the presence it names.
        if (!await RefreshRosterAsync() || !_allowed.Contains(member.SessionId))
        {
            counters.Refused();
            if (_members.Count == 0)
                DeactivateOnIdle();
            return false;
        }
        _members.RemoveAll(m => m.SessionId == member.SessionId);
        _members.Add(member);
        // Kept alive while it has members: a quiet room must not forget its listeners.
        _refresh ??= this.RegisterGrainTimer(RefreshRosterAsync, new GrainTimerCreationOptions(RosterRefresh, RosterRefresh) { KeepAlive = true });
        return true;
    }

    public Task LeaveAsync(string sessionId, string connectionId)
    {
        _members.RemoveAll(m => m.SessionId == sessionId && m.ConnectionId == connectionId);
        StopWhenEmpty();
        return Task.CompletedTask;
    }

    public Task<VoiceRelay> RelayAsync(string sessionId, string connectionId, byte[] packet)
    {
        var sender = _members.Find(m => m.SessionId == sessionId && m.ConnectionId == connectionId);
        if (sender is null)
            return Task.FromResult(VoiceRelay.NotMember);
        if (!_speakers.Contains(sessionId))
        {
            counters.Dropped(VoiceDrop.NotSpeaker);
            return Task.FromResult(VoiceRelay.NotSpeaker);
        }
        foreach (var group in _members.Where(m => m.SessionId != sessionId).GroupBy(m => m.Host))
            group.Key.DeliverAsync([.. group.Select(m => m.ConnectionId)], packet).Ignore();
        counters.Relayed();
        return Task.FromResult(VoiceRelay.Relayed);
    }

    public Task<bool> UpdateRosterAsync(VoiceRoster roster)
    {
        Apply(roster);
        return Task.FromResult(_members.Count > 0);
    }

    private async Task<bool> RefreshRosterAsync()
    {
        VoiceRoster? roster;
        try
        {
            roster = Groups.ChannelHistory.GroupIdOf(Room) is null
                ? await GrainFactory.GetGrain<IMatchVoiceGrain>(Room).WatchVoiceAsync()
                : await GrainFactory.GetGrain<IChannelVoiceGrain>(Room).WatchVoiceAsync();
        }
        catch (Exception e)
        {
            // Kept as it was; the next refresh asks again.
            LogRosterUnavailable(e, Room);
            return _allowed.Count > 0;
        }
        Apply(roster ?? VoiceRoster.Closed);
        return roster is not null;
    }

    private void Apply(VoiceRoster roster)
    {
        _allowed = new HashSet<string>(roster.Members, StringComparer.Ordinal);
        _speakers = new HashSet<string>(roster.Speakers, StringComparer.Ordinal);
        var gone = _members.Where(m => !_allowed.Contains(m.SessionId)).ToList();
        if (gone.Count == 0)
            return;
        _members.RemoveAll(gone.Contains);
        foreach (var group in gone.GroupBy(m => m.Host))
            group.Key.DroppedAsync([.. group.Select(m => m.ConnectionId)], Room).Ignore();
        StopWhenEmpty();
    }

    private void StopWhenEmpty()
    {
        if (_members.Count > 0)
            return;
        _refresh?.Dispose();
        _refresh = null;
        DeactivateOnIdle();
    }

    [LoggerMessage(LogLevel.Warning, "Voice room {Room}: the match's roster could not be read")]
    private partial void LogRosterUnavailable(Exception e, string room);
}
