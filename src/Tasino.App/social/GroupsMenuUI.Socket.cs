using Tasino.App.State;
using Tasino.App.Backend;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Social;

// The group's channel and voice room, and the socket's group notifications and channel events.
public sealed partial class GroupsMenuUI
{
    private BackendSocket? _socket;
    private bool _socketBound;

    internal BackendSocket? Socket => (Host?.socket as BackendMatchSocket)?.Socket;

    /// <summary>Subscribes once however often the menu shows; a new socket takes the handlers over.</summary>
    private void BindSocket()
    {
        if (!_socketBound)
        {
            _socketBound = true;
            if (_connection is { } connection)
                connection.onNewSocket += newSocket;
            WhenDestroyed(() =>
            {
                UnbindSocket();
                if (_connection is { } c)
                    c.onNewSocket -= newSocket;
            });
        }
        if (_socket != Socket)
            newSocket();
    }

    public void newSocket()
    {
        UnbindSocket();
        if ((_socket = Socket) is not { } socket)
            return;
        socket.ReceivedNotification += NotificationReceived;
        socket.ReceivedChannelMessage += readMessage;
    }

    private void UnbindSocket()
    {
        if (_socket is not { } old)
            return;
        old.ReceivedNotification -= NotificationReceived;
        old.ReceivedChannelMessage -= readMessage;
        _socket = null;
    }

    /// <summary>Joins the group's channel (it keeps nothing) and enters its voice room, named by the channel.</summary>
    public async Task StartChat()
    {
        if (Model.UserGroup.Value is not { } group || Socket is not { } socket || Model.ChannelId.Value is not null)
            return;
        RealtimeChannel channel;
        try
        {
            channel = await socket.JoinChatAsync(group.Id, ChannelTypes.Group, persistence: false);
        }
        catch (BackendException error)
        {
            Log.Warn("Couldn't join chat " + error.Message);
            return;
        }
        if (Model.UserGroup.Value?.Id != group.Id)
            return;
        Model.ChannelId.Value = channel.Id;
        if (Voice is { } voice)
        {
            EventGuard.Run(() =>
            {
                if (!voice.Engine.IsActive)
                    voice.Engine.StartClient();
                voice.setRoom(channel.Id, 0);
                // push-to-talk: the microphone opens only while the talk button is held
                voice.Mute(true);
            }, "group voice");
        }
    }

    /// <summary>Leaves the channel and closes the voice room and its client, when one is open.</summary>
    private void CloseChat()
    {
        var id = Model.ChannelId.Value;
        if (id is not null && Socket is { } socket)
            EventGuard.Forget(socket.LeaveChatAsync(id), "leaving the group chat");
        if (id is not null && Voice is { } voice && voice.roomName == id)
        {
            EventGuard.Run(() => voice.Engine.StopClient(), "stopping voice");
            EventGuard.Run(voice.closeRoom, "closing the voice room");
        }
        _chat.ClearMessages();
        Model.ChannelId.Value = null;
    }

    /// <summary>Notifications 5 (the group changed) and 6 (deleted), taken from the server only.</summary>
    public void NotificationReceived(ApiNotification n)
    {
        if (!NotificationSender.IsFromServer(n.SenderId))
            return;
        var shown = Model.UserGroup.Value ?? Model.DisplayedGroup.Value;
        switch ((NotificationCode)n.Code)
        {
            case NotificationCode.RefreshClan:
                EventGuard.Forget(GroupList(), "group list");
                if (shown is not null && n.Subject == shown.Id && Model.UserGroup.Value is not null)
                    EventGuard.Forget(EnterShown(), "group members");
                break;
            case NotificationCode.DeleteClan when shown is not null && n.Subject == shown.Id:
                GroupGone();
                EventGuard.Forget(GroupList(), "group list");
                break;
        }
    }

    /// <summary>The shown channel's lines and membership events; other channels are not the menu's.</summary>
    public void readMessage(ChannelMessage m)
    {
        if (m.ChannelId != Model.ChannelId.Value)
            return;
        switch (m.Code)
        {
            case ChannelMessageCodes.Chat:
                _chat.Add(m);
                break;
            case ChannelMessageCodes.Left or ChannelMessageCodes.Kicked when m.SenderId == userId:
                GroupGone();
                EventGuard.Forget(GroupList(), "group list");
                break;
            case >= ChannelMessageCodes.Joined:
                EventGuard.Forget(LoadMembers(), "group members");
                break;
        }
    }
}
