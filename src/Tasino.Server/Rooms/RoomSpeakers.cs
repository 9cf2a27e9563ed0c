using Tasino.Server.Matches;

namespace Tasino.Server.Rooms;

// Speakers: a member asks to speak and the server decides; a speaker steps down, or is dropped when a right lapses.
public sealed partial class RoomMatchHandler
{
    /// <summary>How often the speakers' VIP time is looked at again.</summary>
    public static readonly TimeSpan SpeakerCheckInterval = TimeSpan.FromSeconds(5);

    private DateTimeOffset _nextSpeakerCheck;

    private async Task<RoomRefusal?> VoiceRequestAsync(IMatchContext match, RoomAccount member, byte[]? data)
    {
        switch (RoomInput.VoiceRequest(data))
        {
            case null:
                return RoomRefusal.BadPayload;
            case false:
                // stepping down when not a speaker changes nothing: the app also sends it when it gives up a right it may not hold
                if (_state.Speakers.Remove(member.Username))
                    await SpeakersChangedAsync(match, "speakerLeft", member.Username);
                return null;
        }
        if (_state.Speakers.Contains(member.Username))
            return null;
        if (_state.Block.Contains(member.Username))
            return RoomRefusal.Blocked;
        // the request's own record is not read: every right comes from the server's records as they stand now
        var current = await accounts.GetAsync(member.UserId) ?? member;
        if (!current.Vip)
            return RoomRefusal.NeedVip;
        if (!await social.HasMobileAsync(member.UserId))
            return RoomRefusal.NeedMobile;
        if (current.IsBanned(RoomBans.Chat, match.Now.ToUnixTimeMilliseconds()))
            return RoomRefusal.ChatBanned;
        if (_state.Speakers.Count >= _state.Max)
            return RoomRefusal.SpeakersFull;
        _state.Speakers.Add(member.Username);
        await SpeakersChangedAsync(match, "speakerJoin", member.Username);
        return null;
    }

    /// <summary>The push-to-talk notice of a speaker: nothing is sent on; anyone else is told they are not a speaker.</summary>
    private RoomRefusal? SpeakingNotice(RoomAccount member) =>
        _state.Speakers.Contains(member.Username) ? null : RoomRefusal.NotSpeaker;

    /// <summary>Speakers whose VIP time has run out are no longer speakers.</summary>
    private async Task DropLapsedSpeakersAsync(IMatchContext match)
    {
        if (match.Now < _nextSpeakerCheck || _state.Speakers.Count == 0)
            return;
        _nextSpeakerCheck = match.Now + SpeakerCheckInterval;
        foreach (var username in _state.Speakers.ToList())
        {
            if (!_state.Members.TryGetValue(username, out var speaker) || (await accounts.GetAsync(speaker.UserId))?.Vip == true)
                continue;
            _state.Speakers.Remove(username);
            await SpeakersChangedAsync(match, "speakerLeft", username);
        }
    }

    private async Task SpeakersChangedAsync(IMatchContext match, string notice, string username)
    {
        await SendStateAsync(match, [RoomState.Event(notice, username)]);
        await PublishAsync(match);
    }
}
