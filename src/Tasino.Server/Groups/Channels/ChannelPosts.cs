using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Rooms;

namespace Tasino.Server.Groups.Channels;

/// <summary>
/// Who may be in a channel, and what makes a post. Every post: 1 to 100 characters after trimming and no "chat" or
/// "all" ban (the channel grain limits the rate). A clan's post is an appointment besides: a registered mobile, a
/// clan score of at least the setting's (admins and the superadmin need none), a clan that is not blocked, and one
/// post per member per period on the server's clock. A closed group's post needs a member; a direct one, friends.
/// </summary>
public sealed class ChannelPosts(IDatabase database, IRoomAccounts players, Social.FriendStore friends, IOptions<GroupOptions> options, TimeProvider time)
{
    public const int MaxText = 100;
    public const int MaxContentBytes = 4 * 1024;

    /// <summary>
    /// Who may join the channel: a member (states 0 to 2) of its group, or one of the two users of a direct channel
    /// while they are friends both ways. The channel's name, group and whether it has a voice room, or the refusal.
    /// </summary>
    public async Task<(ChannelAdmission? Admission, ChannelOutcome? Refusal)> AdmitAsync(string channelId, string userId)
    {
        if (DirectChannels.PairOf(channelId) is not null)
            return await DirectRefusalAsync(channelId, userId) is { } refused ? (null, refused) : (new ChannelAdmission("", "", false), null);
        if (ChannelHistory.GroupIdOf(channelId) is not { } groupId)
            return (null, ChannelOutcome.Refuse(ErrorCodes.NotFound, "no such channel"));
        await using var c = await database.OpenAsync();
        if (await GroupRepository.GetAsync(c, groupId) is not { } group)
            return (null, ChannelOutcome.Refuse(ErrorCodes.NotFound, "no such group"));
        if (await GroupRepository.MemberAsync(c, groupId, userId) is not { State: <= GroupStates.Member })
            return (null, ChannelOutcome.Refuse(ErrorCodes.PermissionDenied, "only members join a group's channel"));
        return group.Open != 0
            ? (new ChannelAdmission(ClanRules.ShownName(group.Description), groupId, false), null)
            : (new ChannelAdmission(group.Name, groupId, true), null);
    }

    /// <summary>
    /// A checked post, or the refusal with nothing changed. Kept when <paramref name="keep"/> in a clan's channel
    /// only: a closed group's and a direct channel's messages are never kept.
    /// </summary>
    public async Task<(ChannelMessage? Message, ChannelOutcome? Refusal)> PostAsync(string channelId, string userId, string content, bool keep)
    {
        if (ContentRefusal(content) is { } bad)
            return (null, ChannelOutcome.Refuse(ErrorCodes.InvalidArgument, bad));
        if (await players.GetAsync(userId) is not { } player)
            return (null, ChannelOutcome.Refuse(ErrorCodes.NotFound, "account not found"));
        if (player.IsBanned(RoomBans.Chat, time.NowMs()))
            return (null, ChannelOutcome.Refuse(ErrorCodes.PermissionDenied, "the account may not chat now"));
        if (DirectChannels.PairOf(channelId) is not null)
            return await DirectRefusalAsync(channelId, userId) is { } refused
                ? (null, refused)
                : (ChannelHistory.NewMessage(channelId, ChannelMessageCodes.Chat, userId, content, time.NowMs()), null);
        try
        {
            var message = await database.InTransactionAsync(async (c, tx) =>
            {
                var now = time.NowMs();
                var clan = await CheckInAsync(c, tx, ChannelHistory.GroupIdOf(channelId)!, userId, now);
                var message = ChannelHistory.NewMessage(channelId, ChannelMessageCodes.Chat, userId, content, now);
                if (keep && clan)
                    await ChannelHistory.InsertAsync(c, message, tx);
                return message;
            });
            return (message, null);
        }
        catch (PostRefused refused)
        {
            return (null, refused.Outcome);
        }
    }

    private async Task<ChannelOutcome?> DirectRefusalAsync(string channelId, string userId) =>
        DirectChannels.OtherOf(channelId, userId) is { } otherId && await friends.AreMutualAsync(userId, otherId)
            ? null
            : ChannelOutcome.Refuse(ErrorCodes.PermissionDenied, "a direct channel opens between friends only");

    /// <summary>A member's post; the clan's appointment rules for a clan (true), none more for a closed group (false).</summary>
    private async Task<bool> CheckInAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string groupId, string userId, long now)
    {
        if (await UserRepository.GetAsync(c, userId, tx) is not { } user)
            throw new PostRefused(ErrorCodes.NotFound, "account not found");
        if (await GroupRepository.GetAsync(c, groupId, tx) is not { } group || await GroupRepository.MemberAsync(c, groupId, userId, tx) is not { State: <= GroupStates.Member } member)
            throw new PostRefused(ErrorCodes.PermissionDenied, "only members post in a group's channel");
        if (group.Open == 0)
            return false;
        if (string.IsNullOrEmpty(user.CustomId))
            throw new PostRefused(ErrorCodes.FailedPrecondition, "posting needs a registered mobile number");
        if (ClanRules.IsBlocked(group, now))
            throw new PostRefused(ErrorCodes.FailedPrecondition, "the clan is blocked");
        var settings = options.Value;
        if (member.State > GroupStates.Admin && ClanRules.WholeNumber(AccountService.ParseObject(user.Metadata), "CS") < settings.PostMinClanScore)
            throw new PostRefused(ErrorCodes.PermissionDenied, "posting needs a higher clan score");
        if (!await GroupRepository.TryTakePostAsync(c, groupId, userId, now, (long)settings.PostEvery.TotalMilliseconds, tx))
            throw new PostRefused(ErrorCodes.ResourceExhausted, "one post per member per period");
        return true;
    }

    /// <summary>Why the content is no post: a JSON object of texts whose text (under "" or else "Public") has 1 to 100 characters trimmed.</summary>
    public static string? ContentRefusal(string content)
    {
        if (Encoding.UTF8.GetByteCount(content) > MaxContentBytes)
            return "content is too large";
        JsonObject? body;
        try
        {
            body = JsonNode.Parse(content) as JsonObject;
        }
        catch (JsonException)
        {
            body = null;
        }
        if (body is null || body.Any(p => p.Value is not JsonValue v || !v.TryGetValue<string>(out _)))
            return "content must be a JSON object of texts";
        var text = (string?)body[""] ?? (string?)body["Public"];
        var length = text?.Trim().Length ?? 0;
        return length is < 1 or > MaxText ? $"the text must be 1 to {MaxText} characters" : null;
    }

    private sealed class PostRefused(int code, string message) : Exception(message)
    {
        public ChannelOutcome Outcome { get; } = ChannelOutcome.Refuse(code, message);
    }
}

/// <summary>What a join is told: the channel's shown name and group (empty for a direct one), and whether it has a voice room.</summary>
public sealed record ChannelAdmission(string RoomName, string GroupId, bool Voice);
