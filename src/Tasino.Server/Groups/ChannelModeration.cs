/*
 * Changes a kept channel message and then shows the changed message to the sessions present in
 * that channel. EditAsync and RemoveAsync differ only in the code and content they hand to
 * ChangeAsync, which reads and updates the row in one transaction. The live broadcast through the
 * channel's grain comes last.
 */
using Tasino.Protocol.Realtime;
using Tasino.Server.Data;
using Tasino.Server.Groups.Channels;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Groups;

/// <summary>An operator's edit (code 1) or removal (code 2) of a kept message: same id, in the history and live.</summary>
public sealed class ChannelModeration(IDatabase database, IGrainFactory grains, TimeProvider time)
{
    public Task<ChannelMessage> EditAsync(string channelId, string messageId, string content)
    {
        if (ChannelPosts.ContentRefusal(content) is { } refusal)
            throw ApiException.BadRequest(refusal);
        return ChangeAsync(channelId, messageId, ChannelMessageCodes.Edited, content);
    }

    public Task<ChannelMessage> RemoveAsync(string channelId, string messageId) =>
        ChangeAsync(channelId, messageId, ChannelMessageCodes.Removed, "{}");

    private async Task<ChannelMessage> ChangeAsync(string channelId, string messageId, int code, string content)
    {
        var changed = await database.InTransactionAsync(async (c, tx) =>
        {
            var kept = await ChannelHistory.GetAsync(c, channelId, messageId, tx) ?? throw ApiException.NotFound("no such message");
            // The update matches codes 0 and 1 only, so a message already removed (code 2) is
            // refused here and cannot be edited back.
            if (!await ChannelHistory.ChangeAsync(c, channelId, messageId, code, content, time.NowMs(), tx))
                throw ApiException.Precondition("only ordinary messages are edited or removed");
            return kept with { Code = code, Content = content };
        });
        // Sent after the transaction has returned, so a change that threw is not broadcast.
        await grains.GetGrain<IChannelGrain>(channelId).BroadcastAsync([ChannelFrames.Message(changed)]);
        return changed;
    }
}
