using Tasino.App.Backend;
using Tasino.App.Voice;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

/// <summary>One row of the inbox, as far as a room invitation reaches: its join button.</summary>
public sealed class NotificationItem : Behaviour
{
    public MultiplayerManager? Layer { get; set; }
    public IMicrophoneGate? MatchHost { get; set; }

    public ApiNotification? notification { get; private set; }

    /// <summary>Joins the invited room (with the microphone allowed first); the inbox closes once in.</summary>
    public async Task<bool> joinRoom(string roomId, ApiNotification n)
    {
        notification = n;
        if (MatchHost?.checkMicrophonePermission() == false || Layer is not { } layer)
            return false;
        if (await layer.JoinMatchAsync(roomId, MultiplayerManager.JoinRoom, n) is null)
            return false;
        NotificationMenuUI.Instance?.Hide(false);
        return true;
    }
}
