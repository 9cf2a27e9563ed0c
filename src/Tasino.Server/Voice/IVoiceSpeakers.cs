namespace Tasino.Server.Matches;

/// <summary>
/// A match kind with voice: which of its members the voice room relays. Asked on the match's own turn after
/// every hook, so an answer that changes (a speaker added, the room blocked) takes effect at once.
/// A handler without it has a voice room that relays nobody.
/// </summary>
public interface IVoiceSpeakers
{
    bool MaySpeak(IMatchContext match, MatchPresence presence);
}
