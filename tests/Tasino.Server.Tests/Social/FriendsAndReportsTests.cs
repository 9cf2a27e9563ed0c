/*
 * Covers the friend list as clients see it over HTTP, and the reportUser procedure. The friend
 * test sends an invitation and returns it, comparing both users' lists with what FriendStore says
 * about the pair. The report tests send payloads and then look in ReportStore for what was kept,
 * or for nothing after a refusal. The database is shared with other tests, so rows are found by
 * the ids of newly made users.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Rooms;
using Tasino.Server.Social;
using Tasino.Server.Tests.Rooms;

namespace Tasino.Server.Tests.Social;

[Collection(RoomsServer.Name)]
public sealed class FriendsAndReportsTests(RoomsFixture fx)
{
    /// <summary>
    /// Maps the other user's id to the caller's state. ToDictionary throws on a repeated key, so a
    /// user listed twice fails the test.
    /// </summary>
    private static async Task<Dictionary<string, int>> StatesAsync(ApiClient client) =>
        (await client.GetAsync("/v2/friend", client.Json.FriendListReply)).Friends.ToDictionary(f => f.User.Id, f => f.State);

    [Fact]
    public async Task An_invitation_is_sent_on_one_side_and_received_on_the_other_until_it_is_returned()
    {
        var (ana, anaId) = await fx.NewUserAsync();
        var (bob, bobId) = await fx.NewUserAsync();
        await fx.CompleteProfileAsync(anaId);
        await fx.CompleteProfileAsync(bobId);
        var bobName = (await fx.AccountAsync(bob)).User.Username;

        // Invites by username here and answers by id below, so both ways of naming a user are
        // covered.
        Assert.Equal(HttpStatusCode.OK, (await ana.SendAsync(HttpMethod.Post, "/v2/friend?usernames=" + bobName)).Status);
        // Comparing the whole dictionary also shows that nobody else is listed.
        Assert.Equal(new Dictionary<string, int> { [bobId] = FriendStates.InviteSent }, await StatesAsync(ana));
        Assert.Equal(new Dictionary<string, int> { [anaId] = FriendStates.InviteReceived }, await StatesAsync(bob));
        Assert.False(await fx.Service<FriendStore>().AreMutualAsync(anaId, bobId));

        Assert.Equal(HttpStatusCode.OK, (await bob.SendAsync(HttpMethod.Post, "/v2/friend?ids=" + anaId)).Status);
        Assert.Equal(FriendStates.Friend, (await StatesAsync(ana))[bobId]);
        Assert.Equal(FriendStates.Friend, (await StatesAsync(bob))[anaId]);
        // The ids are swapped from the earlier check, as being mutual must not depend on their
        // order.
        Assert.True(await fx.Service<FriendStore>().AreMutualAsync(bobId, anaId));
        (await ana.SendAsync(HttpMethod.Post, "/v2/friend?ids=" + anaId)).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument);
    }

    [Fact]
    public async Task A_report_is_stored_with_the_callers_id_as_reporter_and_only_its_known_keys()
    {
        var (ana, anaId) = await fx.NewUserAsync();
        var (_, bobId) = await fx.NewUserAsync();
        // The payload claims bob as reporter and carries an unknown key; neither may reach the
        // stored report.
        var payload = new JsonObject
        {
            ["TYPE"] = "room", ["ID"] = bobId, ["ROOMID"] = "room.1", ["ROOMNAME"] = "روم", ["reporter"] = bobId, ["extra"] = "x",
        }.ToJsonString();

        // The payload is the JSON string "true" with its quotes, not a JSON boolean.
        Assert.Equal("\"true\"", await fx.RpcPayloadAsync(ana, "reportUser", payload));

        // Bob is new, so a report with him as target can only be this one.
        var stored = (await fx.Service<ReportStore>().ListAsync(100)).First(r => r.TargetId == bobId);
        // The reporter is ana, who made the call, although the payload named bob.
        Assert.Equal((anaId, "room"), (stored.ReporterId, stored.Type));
        Assert.Equal(["TYPE", "ID", "ROOMID", "ROOMNAME"], JsonNode.Parse(stored.Data)!.AsObject().Select(p => p.Key));
    }

    /// <summary>
    /// {target} and {self} are literal text in these constants, since attributes cannot hold ids
    /// made at run time; the test replaces them before sending.
    /// </summary>
    [Theory]
    [InlineData("""{"TYPE":"spam","ID":"{target}"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    [InlineData("""{"TYPE":"chat"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    [InlineData("""{"TYPE":"chat","ID":"{self}"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    [InlineData("""{"TYPE":"chat","ID":"no-such-user"}""", HttpStatusCode.NotFound, ErrorCodes.NotFound)]
    [InlineData("""{"TYPE":"chat","ID":"{target}","TEXT":5}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    [InlineData("""{"TYPE":"chat","ID":"{target}","banned":true}""", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied)]
    [InlineData("""{"TYPE":"room","ID":"{target}","ROOMNAME":"x"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    [InlineData("""{"TYPE":"clan","ID":"{target}"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    [InlineData("""{"TYPE":"clan","ID":"{target}","CLANID":"no-such-clan"}""", HttpStatusCode.NotFound, ErrorCodes.NotFound)]
    public async Task A_report_that_is_malformed_or_from_a_banned_reporter_is_refused_and_not_stored(string payload, HttpStatusCode status, int code)
    {
        var (ana, anaId) = await fx.NewUserAsync();
        var (_, bobId) = await fx.NewUserAsync();
        // The extra "banned" key is a mark for the test: it puts the ban in place first. The rest
        // of that payload is a plain chat report, so the 403 comes from the ban.
        if (payload.Contains("banned", StringComparison.Ordinal))
            await fx.BanAsync(anaId, ReportUserRpc.ReportBan);

        (await ana.RpcAsync("reportUser", payload.Replace("{target}", bobId).Replace("{self}", anaId))).AssertError(status, code);

        // Ana is new in each case, so any report under her id would have come from the refused
        // call.
        Assert.DoesNotContain(await fx.Service<ReportStore>().ListAsync(1000), r => r.ReporterId == anaId);
    }
}
