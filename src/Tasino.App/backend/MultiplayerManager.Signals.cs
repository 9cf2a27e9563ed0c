using Tasino.Protocol.Api;

namespace Tasino.App.Backend;

// What the match layer tells the screens. It never calls one: it sets the home marks and raises these, and the
// screens that care listen for as long as they live.
public sealed partial class MultiplayerManager
{
    /// <summary>A join failed (any reason): the match host takes its views down. Carries the match id.</summary>
    public Signal<string> JoinFailed { get; } = new();

    /// <summary>The last room is gone and its mark cleared: the rooms lobby hides its button. Carries the room id.</summary>
    public Signal<string> RoomGone { get; } = new();

    /// <summary>The room of an invitation is gone and the invitation forgotten: the inbox closes.</summary>
    public Signal<ApiNotification> InvitationGone { get; } = new();

    /// <summary>A match turned out gone and every mark that pointed at it is cleared. Carries the match id.</summary>
    public Signal<string> MatchGone { get; } = new();

    /// <summary>A match changed a leaderboard (room points won): the boards menu fetches it again. Carries the board key.</summary>
    public Signal<string> BoardStale { get; } = new();

    /// <summary>
    /// Asked before a room is created: true when the microphone may be used (otherwise the asker says where to
    /// allow it). The match host registers its check; with none registered, rooms are created.
    /// </summary>
    public Func<bool>? MicrophoneAllowed { get; set; }
}
