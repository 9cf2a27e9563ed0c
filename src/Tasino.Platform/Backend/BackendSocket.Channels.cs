using Tasino.Protocol.Realtime;

namespace Tasino.Platform.Backend;

// The chat channels of groups and of two friends: join, leave, send, and the messages every presence gets.
public sealed partial class BackendSocket
{
    /// <summary>
    /// Every channel message of every joined channel (code 0 ordinary, 1 edited, 2 removed, 3 to 9 membership
    /// events whose sender is the user concerned), the user's own included.
    /// </summary>
    public event Action<ChannelMessage>? ReceivedChannelMessage;

    /// <summary>
    /// Joins the chat channel of a group the user is a member of (states 0 to 2), or with <see cref="ChannelTypes.Direct"/>
    /// and another user's id as <paramref name="groupId"/> the direct channel with a friend (friends both ways). With
    /// <paramref name="persistence"/> the user's messages are kept in a clan's history (never a closed group's or a
    /// direct channel's); <paramref name="hidden"/> leaves the user out of the presences others see. Refused: not a
    /// member or not friends (<see cref="BackendErrorKind.Refused"/>), no such group (NotFound).
    /// </summary>
    public Task<RealtimeChannel> JoinChatAsync(string groupId, int type = ChannelTypes.Group, bool persistence = true, bool hidden = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupId);
        return RequestAsync(new Envelope { ChannelJoin = new ChannelJoin { Target = groupId, Type = type, Persistence = persistence, Hidden = hidden } },
            static reply => reply.Channel ?? throw new BackendException(BackendErrorKind.Other, "The server's reply carried no channel."));
    }

    public Task LeaveChatAsync(string channelId)
    {
        ArgumentException.ThrowIfNullOrEmpty(channelId);
        return RequestAsync(new Envelope { ChannelLeave = new ChannelLeave { ChannelId = channelId } }, static _ => true);
    }

    /// <summary>
    /// Posts to a joined channel; the message's id and time are the server's, and it comes back through
    /// <see cref="ReceivedChannelMessage"/>. The server refuses what the channel's rules refuse (see the protocol notes).
    /// </summary>
    public Task<ChannelMessageAck> WriteChatMessageAsync(string channelId, string content)
    {
        ArgumentException.ThrowIfNullOrEmpty(channelId);
        return RequestAsync(new Envelope { ChannelMessageSend = new ChannelMessageSend { ChannelId = channelId, Content = content ?? "" } },
            static reply => reply.ChannelMessageAck ?? throw new BackendException(BackendErrorKind.Other, "The server's reply carried no message id."));
    }
}
