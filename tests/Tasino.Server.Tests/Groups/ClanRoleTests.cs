/*
 * Checks clan membership end to end: founding, joining, roles, refusals, scores and deletion. The
 * rule behind most of it is that a user's metadata keys C (the clan) and CS (the clan score) agree
 * with the membership the server holds, so tests read the metadata as well as the group lists. The
 * theories choose an act by row name, expect its error code, and then show that nothing changed.
 * Pushed news, such as notifications and channel events, is awaited on the player's socket because
 * it arrives apart from the HTTP reply.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Groups;
using Tasino.Server.Tests.Rooms;
using static Tasino.Server.Tests.Groups.ClansFixture;

namespace Tasino.Server.Tests.Groups;

[Collection(ClansServer.Name)]
public sealed class ClanRoleTests(ClansFixture server)
{
    [Fact]
    public async Task Found_find_join_promote_kick_keep_the_clan_keys_with_the_membership()
    {
        await using var a = await server.ClanPlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        await using var c = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        // JsonNode compares by reference, so DeepEquals is passed to compare the contents.
        Assert.Equal(JsonNode.Parse($$"""{"N":"{{clan.Name}}","DN":"Lions of east","ID":"{{clan.Id}}"}"""), (await server.MetadataAsync(a))["C"], JsonNode.DeepEquals);

        var found = await b.Client.GetAsync("/v2/group?name=" + clan.Name, b.Client.Json.GroupListReply);
        Assert.Equal(clan.Id, Assert.Single(found.Groups).Id);
        // Joins with the group as the search returned it, which shows that a search result is
        // enough to join by.
        await JoinAsync(b, found.Groups[0]);
        await JoinAsync(c, clan);
        Assert.Equal(0, (int)(await server.MetadataAsync(c))["CS"]!);
        await NotificationAsync(a, NotificationCodes.RefreshClan, clan.Id);

        // c has to be in the channel before the kick, or it would have no channel event to
        // receive.
        await JoinChannelAsync(c, clan);
        // Comes before the kick because a plain member may not kick; b gets that right from the
        // promotion.
        Assert.Equal(HttpStatusCode.OK, (await ActAsync(a, clan, "promote", b)).Status);
        Assert.Equal(HttpStatusCode.OK, (await ActAsync(b, clan, "kick", c)).Status);

        // c's app hears its own kick in the channel, and its clan keys are gone
        await ChannelEventAsync(c, ChannelMessageCodes.Kicked, c.UserId);
        var keys = await server.MetadataAsync(c);
        // Fails if either key is left, not only when both are.
        Assert.False(keys.ContainsKey("C") || keys.ContainsKey("CS"));
        var own = await c.Client.GetAsync($"/v2/user/{c.UserId}/group", c.Client.Json.UserGroupListReply);
        Assert.Empty(own.UserGroups);

        var users = await UsersAsync(a, clan);
        // State 0 is the founder and 1 the promoted member. c is missing from the list after the
        // kick.
        Assert.Equal([(a.UserId, 0), (b.UserId, 1)], users.Select(u => (u.User.Id, u.State)));
        Assert.All(users, u => Assert.True(u.User.Online));
        var mine = await a.Client.GetAsync($"/v2/user/{a.UserId}/group", a.Client.Json.UserGroupListReply);
        // Three players were in the clan and one was kicked, so the count must have come down to
        // 2.
        Assert.Equal(2, Assert.Single(mine.UserGroups).Group.EdgeCount);
    }

    /// <summary>
    /// The last row has no arm of its own in the switch below and falls to the default one. A new
    /// row added without an arm would run as a join to the full clan.
    /// </summary>
    public static TheoryData<string> Refusals => ["admin demotes", "member kicks", "admin kicks the superadmin", "superadmin promotes self", "superadmin leaves", "second clan by joining", "second clan by founding", "full clan"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_act_carries_its_code_and_changes_nothing(string row)
    {
        await using var a = await server.ClanPlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        await using var c = await server.ClanPlayerAsync();
        // With a maximum of 3, a, b and c fill the clan, which the "full clan" row needs when e
        // tries to join.
        var clan = await FoundAsync(a, max: 3);
        await JoinAsync(b, clan);
        await JoinAsync(c, clan);
        Assert.Equal(HttpStatusCode.OK, (await ActAsync(a, clan, "promote", b)).Status);
        await using var d = await server.ClanPlayerAsync();
        await using var e = await server.ClanPlayerAsync();
        var other = await FoundAsync(d);
        // Taken once the roles are set and the other clan exists, so a difference at the end can
        // only come from the refused act.
        var before = await server.SnapshotAsync(clan, a, b, c);

        // Only the arm of the current row is evaluated, so one act is sent per run.
        var (reply, code) = row switch
        {
            "admin demotes" => (await ActAsync(b, clan, "demote", c), ErrorCodes.PermissionDenied),
            "member kicks" => (await ActAsync(c, clan, "kick", b), ErrorCodes.PermissionDenied),
            "admin kicks the superadmin" => (await ActAsync(b, clan, "kick", a, c), ErrorCodes.PermissionDenied),
            "superadmin promotes self" => (await ActAsync(a, clan, "promote", a), ErrorCodes.PermissionDenied),
            "superadmin leaves" => (await PostAsync(a, $"/v2/group/{clan.Id}/leave"), ErrorCodes.PermissionDenied),
            "second clan by joining" => (await PostAsync(c, $"/v2/group/{other.Id}/join"), ErrorCodes.FailedPrecondition),
            "second clan by founding" => (await CreateAsync(b), ErrorCodes.FailedPrecondition),
            _ => (await PostAsync(e, $"/v2/group/{clan.Id}/join"), ErrorCodes.FailedPrecondition),
        };
        Assert.Equal(code, reply.Error().Code);
        // The rows for a second clan give the same code, so the message is needed to show that the
        // refusal was about the full clan.
        if (row == "full clan")
            Assert.Equal(ClanRules.GroupFull, reply.Error().Message);
        Assert.Equal(before, await server.SnapshotAsync(clan, a, b, c));
    }

    /// <summary>
    /// Each row spoils one condition of an otherwise acceptable founding, and the number is the
    /// code expected for it.
    /// </summary>
    public static TheoryData<string, int> Foundings => new()
    {
        { "name 999998", ErrorCodes.InvalidArgument },
        { "shown name of four", ErrorCodes.InvalidArgument },
        { "the app's name", ErrorCodes.InvalidArgument },
        { "max above the cap", ErrorCodes.InvalidArgument },
        { "name taken", ErrorCodes.AlreadyExists },
        { "level below the gate", ErrorCodes.PermissionDenied },
        { "clan ban", ErrorCodes.PermissionDenied },
        { "no verified mobile", ErrorCodes.FailedPrecondition },
        { "the placeholder name", ErrorCodes.FailedPrecondition },
    };

    [Theory]
    [MemberData(nameof(Foundings))]
    public async Task Founding_checks_what_the_creation_panel_checks(string row, int code)
    {
        await using var a = await server.ClanPlayerAsync(mobile: row != "no verified mobile");
        // Another player founds a clan first, and its name is then used again by a. In the other
        // rows this stays null.
        var taken = row == "name taken" ? (await FoundAsync(await server.ClanPlayerAsync())).Name : null;
        if (row == "the placeholder name")
        {
            // Writes the name straight into the users table. The connection closes at the end of
            // this block, before the founding is tried.
            await using var c = await server.Service<Tasino.Server.Data.IDatabase>().OpenAsync();
            await Dapper.SqlMapper.ExecuteAsync(c, "UPDATE users SET display_name = @name WHERE id = @id", new { id = a.UserId, name = "کاربر-12345" });
        }
        if (row == "level below the gate")
            await server.Service<Tasino.Server.Accounts.AccountService>().UpdateMetadataAsync(a.UserId, m => m["S"] = 0);
        if (row == "clan ban")
            await server.BanAsync(a.UserId, ClanRules.FoundBan);
        var reply = row switch
        {
            "name 999998" => await CreateAsync(a, name: "999998"),
            "shown name of four" => await CreateAsync(a, shown: "  abcd  "),
            "the app's name" => await CreateAsync(a, shown: "my Tasino clan"),
            "max above the cap" => await CreateAsync(a, max: Cap + 1),
            _ => await CreateAsync(a, name: taken),
        };
        Assert.Equal(code, reply.Error().Code);
        // A refused founding must leave neither a membership nor a clan key behind.
        Assert.Empty((await a.Client.GetAsync($"/v2/user/{a.UserId}/group", a.Client.Json.UserGroupListReply)).UserGroups);
        Assert.False((await server.MetadataAsync(a)).ContainsKey("C"));
    }

    [Fact]
    public async Task The_clan_keys_are_stated_only_as_the_membership_has_them()
    {
        await using var a = await server.ClanPlayerAsync();
        await using var outsider = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        // Kept as the exact JSON the server holds, so that a can state it back unchanged and the
        // outsider can try to claim it.
        var key = (await server.MetadataAsync(a))["C"]!.ToJsonString();

        // a failed lookup or join would clear the score: refused while the user is in the clan
        Assert.Equal(ErrorCodes.PermissionDenied, (await a.Client.RpcAsync("SetMetaDataRpc", """["CS",null]""")).Error().Code);
        Assert.Equal(ErrorCodes.PermissionDenied, (await a.Client.RpcAsync("SetMetaDataRpc", """["C",null,"CS",null]""")).Error().Code);
        // Restating the current clan and score changes nothing and is accepted. The argument is a
        // flat list of keys, each followed by its value.
        Assert.Equal(HttpStatusCode.OK, (await a.Client.RpcAsync("SetMetaDataRpc", $"""["C",{key},"CS",0]""")).Status);
        Assert.Equal(ErrorCodes.PermissionDenied, (await outsider.Client.RpcAsync("SetMetaDataRpc", $"""["C",{key}]""")).Error().Code);
        // Clearing keys is fine for someone who is in no clan, since that agrees with the
        // membership.
        Assert.Equal(HttpStatusCode.OK, (await outsider.Client.RpcAsync("SetMetaDataRpc", """["C",null,"CS",null]""")).Status);
        // The score is still there after the refused attempts to clear it.
        Assert.Equal(0, (int)(await server.MetadataAsync(a))["CS"]!);
        Assert.NotNull(clan);
    }

    [Fact]
    public async Task A_games_points_go_once_to_the_clan_score_and_the_members_clan_score_then_notification_5()
    {
        await using var a = await server.ClanPlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        await JoinAsync(b, clan);
        // Users and points are matched by position: b gets 30 and a gets 12, as the assertions
        // below confirm.
        var outcome = new Tasino.Server.Ludo.LudoOutcome([0], [1], [0, 1], [b.UserId, a.UserId], [30, 12], 30, 12, [false, false]);
        var economy = server.Service<Tasino.Server.Ludo.ILudoEconomy>();
        var matchId = "clan-" + Guid.NewGuid().ToString("N");
        // b's join has already sent a this notification. It is taken first, and the wait for the
        // next one is set up before the results are applied, so the old one cannot pass for the
        // new.
        await NotificationAsync(a, NotificationCodes.RefreshClan, clan.Id);
        var refreshed = NextNotification(a, NotificationCodes.RefreshClan, clan.Id);
        await economy.ApplyResultsAsync(matchId, outcome);
        // The same match id again must add nothing; counted twice, the scores would be 60 and 24.
        await economy.ApplyResultsAsync(matchId, outcome);

        await refreshed();
        Assert.Equal(30, (int)(await server.MetadataAsync(b))["CS"]!);
        Assert.Equal(12, (int)(await server.MetadataAsync(a))["CS"]!);
        var listed = await b.Client.GetAsync("/v2/group?name=" + clan.Name, b.Client.Json.GroupListReply);
        // The clan's score is the sum of both members' points, 30 + 12.
        Assert.Equal(42, (int)JsonNode.Parse(listed.Groups[0].Metadata)!["S"]!);
    }

    [Fact]
    public async Task Deleting_a_clan_sends_6_to_its_members_only_and_leaves_other_clans_as_they_were()
    {
        await using var a = await server.ClanPlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        await using var x = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        await JoinAsync(b, clan);
        var other = await FoundAsync(x);
        // The untouched clan is recorded before the deletion, to be compared once it is over.
        var otherBefore = await server.SnapshotAsync(other, x);

        // The member's attempt comes first, while the clan still exists, so the refusal is about
        // b's role.
        Assert.Equal(ErrorCodes.PermissionDenied, (await b.Client.SendAsync(HttpMethod.Delete, $"/v2/group/{clan.Id}")).Error().Code);
        Assert.Equal(HttpStatusCode.OK, (await a.Client.SendAsync(HttpMethod.Delete, $"/v2/group/{clan.Id}")).Status);
        await NotificationAsync(b, NotificationCodes.DeleteClan, clan.Id);
        Assert.False((await server.MetadataAsync(b)).ContainsKey("C"));
        Assert.Empty((await b.Client.GetAsync("/v2/group?name=" + clan.Name, b.Client.Json.GroupListReply)).Groups);

        // The reply to the ping follows anything sent to x before it, so a stray deletion notice
        // would be in Received by the time the next line looks for one.
        await x.Socket.RequestAsync(new Envelope { Ping = new Ping() });
        Assert.DoesNotContain(x.Socket.Received, e => e.Notifications?.Notifications.Any(n => n.Code == NotificationCodes.DeleteClan) == true);
        Assert.Equal(otherBefore, await server.SnapshotAsync(other, x));
    }
}
