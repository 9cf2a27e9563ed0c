using Tasino.Server.Voice;

namespace Tasino.Server.Groups.Channels;

/// <summary>
/// A closed group's channel has a voice room named by the channel's id: its roster is the sessions present here,
/// each relayed. A clan's or a direct channel has none.
/// </summary>
internal sealed partial class ChannelGrain
{
    private bool _voice;
    private bool _voiceWatched;

    public Task<VoiceRoster?> WatchVoiceAsync()
    {
        if (!_voice || _presences.Count == 0)
            return Task.FromResult<VoiceRoster?>(null);
        _voiceWatched = true;
        return Task.FromResult<VoiceRoster?>(CurrentRoster());
    }

    private VoiceRoster CurrentRoster()
    {
        string[] sessions = [.. _presences.Keys];
        return new VoiceRoster(sessions, sessions);
    }

    /// <summary>
    /// Told without waiting: the room may be asking this channel for its roster at the same time. A push that is
    /// lost is made good by the room's own refresh.
    /// </summary>
    private void PushVoiceRoster()
    {
        if (!_voiceWatched)
            return;
        var roster = _presences.Count == 0 ? VoiceRoster.Closed : CurrentRoster();
        _voiceWatched = _presences.Count > 0;
        GrainFactory.GetGrain<IVoiceRoomGrain>(ChannelId).UpdateRosterAsync(roster).Ignore();
    }
}
