using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Groups.Channels;
using Tasino.Server.Notifications;
using Tasino.Server.Realtime;

namespace Tasino.Server.Groups;

/// <summary>
/// A committed change of a group: its channel events, the users who left it (or everyone, when it was deleted),
/// and whether it is gone.
/// </summary>
public sealed record GroupChange(GroupRow Group, IReadOnlyList<ChannelMessage> Events, IReadOnlyList<string>? Departed = null)
{
    public bool Deleted { get; init; }
}

/// <summary>What follows a committed group change: the channel, the departing users' sessions, the members' notifications.</summary>
public sealed partial class GroupFollowUp(IGrainFactory grains, Data.IDatabase database, NotificationService notifications, ILogger<GroupFollowUp> log)
{
    private const int ParallelNotices = 32;

    public async Task RunAsync(GroupChange change)
    {
        var channel = grains.GetGrain<IChannelGrain>(ChannelHistory.ChannelIdOf(change.Group.Id));
        try
        {
            if (change.Events.Count > 0)
                await channel.BroadcastAsync([.. change.Events.Select(ChannelFrames.Message)]);
            if (change.Deleted)
                await channel.CloseAsync();
            else
                foreach (var userId in change.Departed ?? [])
                    await channel.DropUserAsync(userId);
        }
        catch (Exception e)
        {
            // the change stands; the history holds its events
            LogChannelFailed(e, change.Group.Id);
        }
        await NotifyAsync(change);
    }

    private async Task NotifyAsync(GroupChange change)
    {
        var code = change.Deleted ? NotificationCodes.DeleteClan : NotificationCodes.RefreshClan;
        var recipients = change.Deleted ? change.Departed ?? [] : await MembersAsync(change.Group.Id, change.Departed ?? []);
        await Parallel.ForEachAsync(recipients, new ParallelOptions { MaxDegreeOfParallelism = ParallelNotices }, async (userId, _) =>
        {
            try
            {
                await notifications.SendAsync(userId, code, change.Group.Id, "{}", persistent: false);
            }
            catch (Exception e)
            {
                LogNoticeFailed(e, change.Group.Id);
            }
        });
    }

    private async Task<IReadOnlyList<string>> MembersAsync(string groupId, IReadOnlyList<string> departed)
    {
        await using var c = await database.OpenAsync();
        var members = await GroupRepository.MembersAsync(c, groupId, int.MaxValue);
        return [.. members.Select(m => m.UserId).Union(departed, StringComparer.Ordinal)];
    }

    /// <summary>Those of the users with a socket open now, anywhere in the cluster.</summary>
    public async Task<HashSet<string>> OnlineAsync(IEnumerable<string> userIds)
    {
        var ids = userIds.ToList();
        var sessions = await Task.WhenAll(ids.Select(id => grains.GetGrain<IUserSessionsGrain>(id).GetSessionIdsAsync()));
        return [.. ids.Where((_, i) => sessions[i].Length > 0)];
    }

    [LoggerMessage(LogLevel.Warning, "Group {GroupId}: the channel did not hear a change")]
    private partial void LogChannelFailed(Exception e, string groupId);

    [LoggerMessage(LogLevel.Warning, "Group {GroupId}: a member's notification was not pushed")]
    private partial void LogNoticeFailed(Exception e, string groupId);
}
