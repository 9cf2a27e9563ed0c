/*
 * Checks who may report, limit, befriend or inspect a player, and that refusals leave the database
 * as it was. Most tests create named players with finished profiles, bring one of them to the edge
 * of a rule and then make the call over HTTP. Refusals are compared by a digest of the database
 * taken after the arrangement and again after the call. ArrangeAsync turns the case names of the
 * friend request theory into state, using limits, VIP time and rows written straight into the
 * tables.
 */
using System.Net;
using System.Text.Json.Nodes;
using Dapper;
using Tasino.Protocol.Api;
using Tasino.Server.Data;
using Tasino.Server.Social;

namespace Tasino.Server.Tests.Profiles;

[Collection(ProfilesServer.Name)]
public sealed class ReportAndFriendRuleTests(ProfilesFixture fx)
{
    /// <summary>
    /// The reporter field lets a test claim to be someone else; when it is left out it is written
    /// as JSON null.
    /// </summary>
    private static string Report(string type, string target, string? reporter = null) =>
        new JsonObject { ["TYPE"] = type, ["ID"] = target, ["reporter"] = reporter }.ToJsonString();

    [Fact]
    public async Task Reports_come_from_the_session_two_minutes_apart_each_kind_and_target_once_a_month()
    {
        var (_, aId) = await fx.CompleteUserAsync("Arash");
        var (b, bId) = await fx.CompleteUserAsync("Bahar");
        var (_, cId) = await fx.CompleteUserAsync("Cyrus");

        // The body names Cyrus as the reporter, but the list below must show Bahar, whose session
        // sent it.
        Assert.Equal("\"true\"", await fx.RpcPayloadAsync(b, "reportUser", Report("profile", aId, reporter: cId)));
        (await b.RpcAsync("reportUser", Report("chat", cId))).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.ResourceExhausted);
        // One second past the two minute gap, so the next refusal comes from the repeated kind and
        // target and not from the pace.
        fx.Clock.Advance(TimeSpan.FromSeconds(121));
        (await b.RpcAsync("reportUser", Report("profile", aId))).AssertError(HttpStatusCode.Conflict, ErrorCodes.AlreadyExists);
        // Accepted without moving the clock, so the refused repeat did not start a new gap.
        Assert.Equal("\"true\"", await fx.RpcPayloadAsync(b, "reportUser", Report("chat", aId)));

        var listed = await ListedAsync(fx.Server.AdminKey);
        Assert.Equal(HttpStatusCode.OK, listed.Status);
        // Other tests report players in the same database, so only reports against this test's own
        // target are compared.
        var mine = JsonNode.Parse(listed.Body)!["reports"]!.AsArray().Where(r => (string)r!["target_id"]! == aId).ToList();
        // Tuples sort by their first item, so chat comes before profile whatever order the server
        // lists them in.
        Assert.Equal([("chat", bId), ("profile", bId)], mine.Select(r => ((string)r!["type"]!, (string)r["reporter_id"]!)).Order());
        // The server key every app carries does not read them.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ListedAsync(fx.Server.ServerKey)).Status);
    }

    [Fact]
    public async Task A_report_limit_set_after_login_refuses_the_report_and_stores_nothing()
    {
        var (_, aId) = await fx.CompleteUserAsync("Arash");
        var (b, bId) = await fx.CompleteUserAsync("Bahar");
        // The friendship is there so the test can see that a refused report leaves it standing.
        await fx.BefriendAsync(aId, bId);
        // The player's token was issued before this, so the refusal shows that the limit is not
        // read from what the token held at login.
        await fx.LimitForAnHourAsync(bId, "report");
        var before = await fx.DatabaseDigestAsync();

        (await b.RpcAsync("reportUser", Report("profile", aId))).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);

        Assert.True(before == await fx.DatabaseDigestAsync(), "a refused report changed the database");
        Assert.DoesNotContain(await fx.Service<ReportStore>().ListAsync(1000), r => r.ReporterId == bId);
        Assert.True(await fx.Service<FriendStore>().AreMutualAsync(aId, bId));
        // Lifted again by the operator: no time, no limit.
        Assert.Equal(HttpStatusCode.OK, (await fx.LimitAsync(bId, "report", null)).Status);
        // The same report goes through at once, so the refused attempt counted neither as a report
        // nor towards the gap.
        Assert.Equal("\"true\"", await fx.RpcPayloadAsync(b, "reportUser", Report("profile", aId)));
    }

    /// <summary>
    /// The {user} mark is plain text here, because the player does not exist until the test runs
    /// and puts the id in.
    /// </summary>
    public static TheoryData<string, string> BadLimits => new()
    {
        { "an unknown kind", """{"user_id":"{user}","kind":"everything","until":"2030-01-01T00:00:00Z"}""" },
        { "no user", """{"kind":"chat","until":"2030-01-01T00:00:00Z"}""" },
        { "an unknown user", """{"user_id":"no-such-user","kind":"chat","until":"2030-01-01T00:00:00Z"}""" },
    };

    [Theory]
    [MemberData(nameof(BadLimits))]
    public async Task A_limit_the_operator_cannot_mean_is_refused(string @case, string body)
    {
        var (_, userId) = await fx.NewUserAsync();
        using var admin = fx.Client();
        var before = await fx.DatabaseDigestAsync();

        var reply = await admin.SendAsync(HttpMethod.Post, "/admin/limit", body.Replace("{user}", userId), basic: true, key: fx.Server.AdminKey);

        // Unreadable input and an unknown player may be answered with different statuses, and
        // either is accepted as long as nothing is stored.
        Assert.True(reply.Status is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{@case}: {reply.Status}");
        Assert.True(before == await fx.DatabaseDigestAsync(), $"{@case}: the database changed");
    }

    /// <summary>Each case arranges the asking player B, then B asks A (who may have asked B first).</summary>
    public static TheoryData<string, HttpStatusCode> RefusedRequests => new()
    {
        { "no verified mobile", HttpStatusCode.Forbidden },
        { "an all limit", HttpStatusCode.Forbidden },
        { "a friend limit", HttpStatusCode.Forbidden },
        { "the placeholder name", HttpStatusCode.Forbidden },
        { "below the level gate", HttpStatusCode.Forbidden },
        { "ten requests waiting", HttpStatusCode.TooManyRequests },
        { "three requests waiting without VIP", HttpStatusCode.Forbidden },
        { "a hundred friends", HttpStatusCode.TooManyRequests },
        { "accepting with a hundred friends", HttpStatusCode.TooManyRequests },
        { "accepting without a verified mobile", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public async Task A_friend_request_the_rules_refuse_changes_nothing(string @case, HttpStatusCode status)
    {
        var (_, aId) = await fx.CompleteUserAsync("Arash");
        var (b, bId) = await fx.CompleteUserAsync("Bahar");
        // In these cases A asks first, so B's later call accepts a waiting request instead of
        // sending a new one. It has to come before the arrangement, which may take away B's right
        // to befriend.
        if (@case.StartsWith("accepting", StringComparison.Ordinal))
            await fx.Service<FriendStore>().AddAsync(aId, [bId]);
        await ArrangeAsync(@case, bId);
        // Taken after the arrangement, so the comparison covers the refused call alone.
        var before = await fx.DatabaseDigestAsync();

        var reply = await b.SendAsync(HttpMethod.Post, "/v2/friend?ids=" + aId);

        // A missing right goes with permission denied and a full count with resource exhausted, so
        // the expected code follows from the status.
        reply.AssertError(status, status == HttpStatusCode.Forbidden ? ErrorCodes.PermissionDenied : ErrorCodes.ResourceExhausted);
        Assert.True(before == await fx.DatabaseDigestAsync(), $"{@case}: the database changed");
    }

    [Fact]
    public async Task Nine_waiting_requests_allow_a_tenth_for_a_vip_and_an_unfinished_profile_may_still_accept()
    {
        var (_, aId) = await fx.CompleteUserAsync("Arash");
        var (b, bId) = await fx.CompleteUserAsync("Bahar");
        await fx.SetVipUntilAsync(bId, fx.Clock.GetUtcNow().AddDays(7));
        // Nine waiting requests are one below the limit of ten, and far above the three that stop
        // a player without VIP.
        await FillAsync(bId, FriendStates.InviteSent, 9);
        Assert.Equal(HttpStatusCode.OK, (await b.SendAsync(HttpMethod.Post, "/v2/friend?ids=" + aId)).Status);

        // This player has a verified mobile but never completed a profile, which is enough to
        // accept a request.
        var (c, cId) = await fx.NewUserAsync();
        await fx.SetMobileAsync(cId);
        await fx.Service<FriendStore>().AddAsync(aId, [cId]);
        Assert.Equal(HttpStatusCode.OK, (await c.SendAsync(HttpMethod.Post, "/v2/friend?ids=" + aId)).Status);
        Assert.True(await fx.Service<FriendStore>().AreMutualAsync(aId, cId));
    }

    [Fact]
    public async Task Only_an_operator_inspects_a_card_and_each_look_is_audited()
    {
        var (op, opId) = await fx.OperatorAsync();
        var (b, bId) = await fx.CompleteUserAsync("Bahar");
        // Counted beforehand, so the check below is for exactly one new row whatever was there
        // already.
        var audited = await AuditCountAsync(opId, bId);

        Assert.Equal("{}", await fx.RpcPayloadAsync(op, "adminInfo", $$"""{"ID":"{{bId}}"}"""));
        (await b.RpcAsync("adminInfo", $$"""{"ID":"{{opId}}"}""")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        (await op.RpcAsync("adminInfo", """{"ID":"no-such-player"}""")).AssertError(HttpStatusCode.NotFound, ErrorCodes.NotFound);

        Assert.Equal(audited + 1, await AuditCountAsync(opId, bId));
        // The refused look by an ordinary player leaves no audit row.
        Assert.Equal(0, await AuditCountAsync(bId, opId));
    }

    private Task<long> AuditCountAsync(string adminId, string targetId) =>
        fx.CountAsync("SELECT COUNT(*) FROM admin_audit WHERE admin_id = @adminId AND target_id = @targetId", new { adminId, targetId });

    /// <summary>
    /// The key is a parameter so that the same request can be tried with the admin key and with the
    /// server key.
    /// </summary>
    private async Task<Reply> ListedAsync(string key)
    {
        using var admin = fx.Client();
        return await admin.SendAsync(HttpMethod.Get, "/admin/reports?limit=1000", basic: true, key: key);
    }

    /// <summary>
    /// The case names are matched as text. A name with no branch here would arrange nothing, so a
    /// new case needs its branch as well.
    /// </summary>
    private async Task ArrangeAsync(string @case, string bId)
    {
        switch (@case)
        {
            case "no verified mobile" or "accepting without a verified mobile":
                await fx.ClearMobileAsync(bId);
                break;
            case "an all limit":
                await fx.LimitForAnHourAsync(bId, "all");
                break;
            case "a friend limit":
                await fx.LimitForAnHourAsync(bId, "friend");
                break;
            case "the placeholder name":
                // Written by SQL, so no naming rule or price stands in the way.
                await ExecuteAsync("UPDATE users SET display_name = 'کاربر12345' WHERE id = @bId", new { bId });
                break;
            case "below the level gate":
                await fx.Service<Tasino.Server.Accounts.AccountService>().UpdateMetadataAsync(bId, m => m["S"] = 0);
                break;
            case "ten requests waiting":
                // Without VIP the limit of three would answer first with Forbidden, and the limit
                // of ten would never be reached.
                await fx.SetVipUntilAsync(bId, fx.Clock.GetUtcNow().AddDays(7));
                await FillAsync(bId, FriendStates.InviteSent, 10);
                break;
            case "three requests waiting without VIP":
                await FillAsync(bId, FriendStates.InviteSent, 3);
                break;
            case "a hundred friends" or "accepting with a hundred friends":
                // The same hundred friends serve both cases; they differ only in whether A has
                // already asked.
                await FillAsync(bId, FriendStates.Friend, 100);
                break;
        }
    }

    /// <summary>Rows of the player's own side only: enough for the counts the rules read.</summary>
    private async Task FillAsync(string userId, int state, int count)
    {
        // The other ids are new GUIDs with no player behind them, so the rows do not collide and
        // nobody else's counts change.
        for (var i = 0; i < count; i++)
            await ExecuteAsync("INSERT INTO friends (user_id, friend_id, state, update_time) VALUES (@userId, @other, @state, 0)",
                new { userId, other = Guid.NewGuid().ToString(), state });
    }

    private async Task ExecuteAsync(string sql, object parameters)
    {
        await using var connection = await fx.Service<IDatabase>().OpenAsync();
        await connection.ExecuteAsync(sql, parameters);
    }
}
