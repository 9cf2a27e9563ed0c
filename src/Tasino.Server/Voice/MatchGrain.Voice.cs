/*
 * Builds the match's voice roster and gives it to the voice room in two ways: WatchVoiceAsync
 * answers the room's question and starts the watch, and PushVoiceRosterAsync sends later
 * differences. Both share the last roster given out and the watched flag, so a room that is not
 * watching is not called.
 */
using Tasino.Server.Voice;

namespace Tasino.Server.Matches;

/// <summary>The match tells its voice room who may be in it and who is relayed, whenever that changes.</summary>
internal sealed partial class MatchGrain : IMatchVoiceGrain
{
    private VoiceRoster? _voiceRoster;
    private bool _voiceWatched;

    public Task<VoiceRoster?> WatchVoiceAsync()
    {
        if (!IsLive)
        {
            ReleaseIfNeverCreated();
            return Task.FromResult<VoiceRoster?>(null);
        }
        _voiceWatched = true;
        _voiceRoster = CurrentVoiceRoster();
        return Task.FromResult<VoiceRoster?>(_voiceRoster);
    }

    private VoiceRoster CurrentVoiceRoster()
    {
        if (!IsLive)
            return VoiceRoster.Closed;
        var speakers = _handler as IVoiceSpeakers;
        return new VoiceRoster(
            [.. _presences.Select(p => p.SessionId)],
            speakers is null ? [] : [.. _presences.Where(p => SafeMaySpeak(speakers, p)).Select(p => p.SessionId)]);
    }

    private bool SafeMaySpeak(IVoiceSpeakers speakers, MatchPresence presence)
    {
        try
        {
            return speakers.MaySpeak(this, presence);
        }
        catch (Exception e)
        {
            // A faulty rule silences that member rather than the match.
            LogHookFailed(e, "voice speakers", MatchId);
            return false;
        }
    }

    private async Task PushVoiceRosterAsync()
    {
        if (!_voiceWatched)
            return;
        var roster = CurrentVoiceRoster();
        // SameAs compares in order, so the same sessions in another order count as a change and
        // are pushed.
        if (_voiceRoster is not null && roster.SameAs(_voiceRoster))
            return;
        // Stored before the call, so a roster whose push failed is not pushed again unless it
        // changes.
        _voiceRoster = roster;
        try
        {
            // The room answers false when it has no members, which stops the pushes until
            // WatchVoiceAsync is called again.
            _voiceWatched = await GrainFactory.GetGrain<IVoiceRoomGrain>(MatchId).UpdateRosterAsync(roster);
        }
        catch (Exception e)
        {
            // The room asks again on its own refresh.
            LogVoiceRosterFailed(e, MatchId);
        }
    }

    [LoggerMessage(LogLevel.Warning, "Match {MatchId}: its voice room was not told of a change")]
    private partial void LogVoiceRosterFailed(Exception e, string matchId);
}
