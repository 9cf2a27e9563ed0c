/*
 * Runs one server for the clan test classes and gives them the steps they share, from making a
 * player to reading back what the server stored. The usual path is ClanPlayerAsync, FoundAsync and
 * JoinAsync, then ActAsync or the channel helpers, with the test judging the replies. Actions go
 * out through the player's own client or socket, while a few helpers reach into the database to
 * prepare a condition or take a snapshot. Helpers that need the server's services are instance
 * methods; those that work from a player alone are static, and tests import them with "using
 * static".
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Accounts;
using Tasino.Server.Tests.Rooms;

namespace Tasino.Server.Tests.Groups;

/// <summary>The rooms server with a small clan cap, and players ready to found and join clans.</summary>
public sealed class ClansFixture : RoomsFixture
{
    /// <summary>
    /// Settings hands this to the server as its member limit, so a test that fills a clan can count
    /// against the same number.
    /// </summary>
    public const int Cap = 5;

    protected override IDictionary<string, string?> Settings
    {
        get
        {
            var settings = base.Settings;
            settings["Tasino:Groups:MaxMembers"] = Cap.ToString(System.Globalization.CultureInfo.InvariantCulture);
            settings["Tasino:Groups:SendBurst"] = "20";
            return settings;
        }
    }

    /// <summary>A player past the clan gates (score 300: level 3) with a name, a catalogue picture and, unless told otherwise, a verified mobile.</summary>
    public async Task<Player> ClanPlayerAsync(bool mobile = true)
    {
        var player = await PlayerAsync();
        await Service<AccountService>().UpdateMetadataAsync(player.UserId, m =>
        {
            m["S"] = 300;
            m["a"] = 3;
        });
        // The inner block closes this connection before the mobile is set. The slice needs a
        // username of at least four characters: "abcdefgh" gives "player abcd".
        await using (var c = await Service<Tasino.Server.Data.IDatabase>().OpenAsync())
            await c.ExecuteAsync("UPDATE users SET display_name = @name WHERE id = @id", new { id = player.UserId, name = "player " + player.Username[..4] });
        if (mobile)
            await SetMobileAsync(player.UserId);
        return player;
    }

    /// <summary>The account's verified mobile goes, as if it never had one.</summary>
    public async Task ClearMobileAsync(string userId)
    {
        await using var c = await Service<Tasino.Server.Data.IDatabase>().OpenAsync();
        await c.ExecuteAsync("UPDATE users SET custom_id = NULL WHERE id = @userId", new { userId });
    }

    /// <summary>
    /// The upper bound is exclusive, so names run from 1000000 to 99999997, seven or eight digits.
    /// They are random and not checked against names already taken.
    /// </summary>
    public static string NewName() => Random.Shared.Next(1_000_000, 99_999_998).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The unique name and the shown one are separate: the first is the group's Name, the second
    /// travels in the description's JSON. The raw reply is returned so that a test can examine a
    /// refusal.
    /// </summary>
    public static Task<Reply> CreateAsync(Player founder, string? name = null, int max = 0, string shown = "Lions of east") =>
        founder.Client.SendAsync(HttpMethod.Post, "/v2/group", JsonSerializer.Serialize(new CreateGroupRequest
        {
            Name = name ?? NewName(), Description = new JsonObject { ["N"] = shown, ["D"] = "we play" }.ToJsonString(), Open = true, MaxCount = max,
        }, founder.Client.Json.CreateGroupRequest));

    /// <summary>
    /// Reads the reply as a group, so it is meant for foundings that should succeed; use
    /// CreateAsync where a refusal is expected.
    /// </summary>
    public static async Task<ApiGroup> FoundAsync(Player founder, int max = 0) =>
        await (await CreateAsync(founder, max: max)).ReadAsync(founder.Client.Json.ApiGroup);

    public static Task<Reply> PostAsync(Player player, string path) => player.Client.SendAsync(HttpMethod.Post, path);

    /// <summary>
    /// OK means membership in an open clan, but in a closed group only a filed request, which still
    /// has to be accepted with "promote".
    /// </summary>
    public static async Task JoinAsync(Player player, ApiGroup group) =>
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(player, $"/v2/group/{group.Id}/join")).Status);

    /// <summary>
    /// Targets become repeated query parameters, two of them giving "user_ids=A&amp;user_ids=B".
    /// The status is left for the caller to check.
    /// </summary>
    public static Task<Reply> ActAsync(Player actor, ApiGroup group, string action, params Player[] targets) =>
        PostAsync(actor, $"/v2/group/{group.Id}/{action}?" + string.Join("&", targets.Select(t => "user_ids=" + t.UserId)));

    /// <summary>
    /// Fetches the account again on each call, so a test sees the metadata as it stands after the
    /// action it has just awaited.
    /// </summary>
    public async Task<JsonObject> MetadataAsync(Player player) =>
        JsonNode.Parse((await AccountAsync(player.Client)).User.Metadata)!.AsObject();

    /// <summary>
    /// Join requests are listed beside members, so finding a user here does not prove membership;
    /// check State too.
    /// </summary>
    public static async Task<IReadOnlyList<GroupUser>> UsersAsync(Player member, ApiGroup group) =>
        (await member.Client.GetAsync($"/v2/group/{group.Id}/user", member.Client.Json.GroupUserListReply)).GroupUsers;

    /// <summary>The clan's rows and every member's metadata: equal snapshots mean a refusal changed nothing.</summary>
    public async Task<string> SnapshotAsync(ApiGroup group, params Player[] players)
    {
        await using var c = await Service<Tasino.Server.Data.IDatabase>().OpenAsync();
        // The fixed order keeps two snapshots comparable as plain text; for the same reason
        // callers must pass the players in the same order both times.
        var rows = await c.QueryAsync<string>(
            "SELECT user_id || ':' || state FROM group_members WHERE group_id = @id ORDER BY user_id", new { id = group.Id });
        // A deleted clan has no row and leaves this part empty, whereas a missing user below
        // throws.
        var groupRow = await c.QuerySingleOrDefaultAsync<string>("SELECT metadata || edge_count || description FROM user_groups WHERE id = @id", new { id = group.Id });
        var metadata = new List<string>();
        foreach (var p in players)
            metadata.Add(await c.QuerySingleAsync<string>("SELECT metadata FROM users WHERE id = @id", new { id = p.UserId }));
        return string.Join("|", rows) + "#" + groupRow + "#" + string.Join("|", metadata);
    }

    /// <summary>
    /// A refusal becomes an exception carrying the server's code and message, so a test that
    /// expects one must send the ChannelJoin envelope itself.
    /// </summary>
    public static async Task<RealtimeChannel> JoinChannelAsync(Player player, ApiGroup group, bool persistence = true)
    {
        var reply = await player.Socket.RequestAsync(new Envelope { ChannelJoin = new ChannelJoin { Target = group.Id, Type = ChannelTypes.Group, Persistence = persistence } });
        return reply.Channel ?? throw new InvalidOperationException($"channel_join refused: {reply.Error?.Code} {reply.Error?.Message}");
    }

    /// <summary>
    /// The reply may carry an acknowledgement or an error, and nothing is thrown for the latter
    /// here; the caller has to look.
    /// </summary>
    public static Task<Envelope> SendAsync(Player player, RealtimeChannel channel, string text) =>
        player.Socket.RequestAsync(new Envelope
        {
            ChannelMessageSend = new ChannelMessageSend { ChannelId = channel.Id, Content = new JsonObject { ["Public"] = text }.ToJsonString() },
        });

    public static Task<Envelope> ChannelEventAsync(Player player, int code, string senderId) =>
        player.Socket.WaitForAsync(e => e.ChannelMessage is { } m && m.Code == code && m.SenderId == senderId, $"channel event {code}");

    /// <summary>
    /// An envelope received earlier with the same code and subject can satisfy this wait; take
    /// NextNotification where the same notification may come twice.
    /// </summary>
    public static Task<Envelope> NotificationAsync(Player player, int code, string subject) =>
        player.Socket.WaitForAsync(e => IsNotification(e, code, subject), $"notification {code}");

    /// <summary>Waits for a notification the player has not had before this call.</summary>
    public static Func<Task<Envelope>> NextNotification(Player player, int code, string subject)
    {
        // The envelopes already received are noted at this call, so call it before the action and
        // invoke the returned function after it. Comparing by reference lets a later envelope with
        // identical content still count as new.
        var before = player.Socket.Received.Where(e => IsNotification(e, code, subject)).ToHashSet(ReferenceEqualityComparer.Instance);
        return () => player.Socket.WaitForAsync(e => IsNotification(e, code, subject) && !before.Contains(e), $"a new notification {code}");
    }

    /// <summary>
    /// An envelope without notifications gives null, which the comparison with true turns into
    /// false.
    /// </summary>
    private static bool IsNotification(Envelope e, int code, string subject) =>
        e.Notifications?.Notifications.Any(n => n.Code == code && n.Subject == subject) == true;

    /// <summary>As if the server's clock had gone on a day since the member's last post.</summary>
    public Task ADayPassesAsync(ApiGroup group, Player player) =>
        Service<Tasino.Server.Data.IDatabase>().InTransactionAsync(async (c, tx) =>
            await c.ExecuteAsync("UPDATE group_members SET last_post = last_post - 86400000 WHERE group_id = @g AND user_id = @u",
                new { g = group.Id, u = player.UserId }, tx));
}

/// <summary>
/// Test classes that carry this collection name share one ClansFixture, and so one server, and do
/// not run in parallel with one another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ClansServer : ICollectionFixture<ClansFixture>
{
    public const string Name = "clans server";
}
