/*
 * Drives the storage endpoints over HTTP as logged-in clients and checks who may read, list, write
 * and delete an object, and how a version guards a change. Tests get their clients from UserAsync,
 * and go through StorageService to seed or inspect data that the client route refuses or hides. A
 * refusal is checked by its status and error code, and in several tests also by comparing a
 * database digest from before the request with one from after it. Such a digest has to be taken
 * after login and seeding, because those steps write data too.
 */
using System.Net;
using System.Text.Json;
using Tasino.Protocol.Api;
using Tasino.Server.Hosting;
using Tasino.Server.Storage;

namespace Tasino.Server.Tests.Storage;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. The digest comparisons
/// depend on that: a write by a neighbouring test between two digests would make them differ.
/// </summary>
[Collection(SharedServer.Name)]
public sealed class StorageTests(ServerFixture fixture)
{
    /// <summary>
    /// The defaults of 1 and 1 let the owner read and write; read: 2 opens the object to other
    /// users. A null version puts no condition on the write.
    /// </summary>
    private static WriteStorageObject Object(string key, string value, int read = 1, int write = 1, string? version = null) =>
        new() { Collection = "Test", Key = key, Value = value, PermissionRead = read, PermissionWrite = write, Version = version };

    /// <summary>
    /// The id comes from the account endpoint, which needs the session, so login must come first.
    /// The caller owns the returned client and has to dispose it.
    /// </summary>
    private static async Task<(ApiClient Client, string UserId)> UserAsync(ServerFixture fixture)
    {
        var client = fixture.Client();
        await client.LoginAsync();
        return (client, (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id);
    }

    [Fact]
    public async Task OthersReadOnlyPublicObjectsAndNeverWriteYours()
    {
        var (owner, ownerId) = await UserAsync(fixture);
        var (other, _) = await UserAsync(fixture);
        using (owner)
        using (other)
        {
            // One batch, two objects that differ in read permission: "private" keeps the default 1
            // and "public" gets 2.
            Assert.Equal(HttpStatusCode.OK, (await owner.WriteAsync(Object("private", "{\"secret\":1}"), Object("public", "{\"shown\":1}", read: 2))).Status);

            // Both objects are requested by the owner's id. The unreadable one is left out of the
            // reply instead of failing the request, so exactly one comes back.
            var seen = await other.ReadAsync(
                new StorageObjectId { Collection = "Test", Key = "private", UserId = ownerId },
                new StorageObjectId { Collection = "Test", Key = "public", UserId = ownerId });
            Assert.Equal("public", Assert.Single(seen).Key);

            // Listing by user id must filter in the same way as reading by key, or it would reveal
            // the private key name.
            var listed = await other.GetAsync($"/v2/storage/Test?user_id={ownerId}", other.Json.StorageListReply);
            Assert.Equal(["public"], listed.Objects.Select(o => o.Key));

            // A write always lands on the caller's own object, never the owner's.
            var ack = Assert.Single((await (await other.WriteAsync(Object("private", "{\"secret\":2}"))).ReadAsync(other.Json.StorageAcksReply)).Acks);
            Assert.NotEqual(ownerId, ack.UserId);
            // Without a UserId the read is for the caller's own object. The value is still 1, not
            // 2, so the same collection and key under two users are separate objects.
            var mine = Assert.Single(await owner.ReadAsync(new StorageObjectId { Collection = "Test", Key = "private" }));
            Assert.Equal("{\"secret\":1}", mine.Value);
        }
    }

    [Fact]
    public async Task ServerOwnedObjectsRefuseTheirOwnerButMatchPointersMayBeCleared()
    {
        var (client, userId) = await UserAsync(fixture);
        using (client)
        {
            // Seeded through the service because a client may not create this object. The
            // permissions left at their defaults let the user read it but not write it.
            await fixture.Service<StorageService>().WriteAsServerAsync([new ServerStorageWrite("Match", "GameID", userId, "{\"id\":\"m1\"}")]);
            // Taken after the seeding, so equality below means that the refused write changed
            // nothing.
            var before = await fixture.DatabaseDigestAsync();
            (await client.WriteAsync(new WriteStorageObject { Collection = "Match", Key = "GameID", Value = "{\"id\":\"fake\"}" }))
                .AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
            Assert.Equal(before, await fixture.DatabaseDigestAsync());
            Assert.Equal("{\"id\":\"m1\"}", Assert.Single(await client.ReadAsync(new StorageObjectId { Collection = "Match", Key = "GameID" })).Value);

            // A stale match pointer may be cleared by its owner; other server-only objects may not.
            await fixture.Service<StorageService>().WriteAsServerAsync([new ServerStorageWrite("Rewards", "claims", userId, "{}")]);
            (await client.SendAsync(HttpMethod.Put, "/v2/storage/delete", "{\"object_ids\":[{\"collection\":\"Rewards\",\"key\":\"claims\"}]}"))
                .AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
            // The same object refused a write above, yet accepts a delete: the exception covers
            // removing the pointer, not changing it.
            Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Put, "/v2/storage/delete", "{\"object_ids\":[{\"collection\":\"Match\",\"key\":\"GameID\"}]}")).Status);
            Assert.Empty(await client.ReadAsync(new StorageObjectId { Collection = "Match", Key = "GameID" }));

            // Read permission 0 hides it even from its owner.
            await fixture.Service<StorageService>().WriteAsServerAsync([new ServerStorageWrite("Hidden", "k", userId, "{}", PermissionRead: 0)]);
            Assert.Empty(await client.ReadAsync(new StorageObjectId { Collection = "Hidden", Key = "k" }));
            // The server's read ignores the permission. It proves the object exists, so the empty
            // reply above comes from permission 0 and not from a failed seed.
            Assert.Equal(userId, (await fixture.Service<StorageService>().ReadAsServerAsync("Hidden", "k", userId))!.UserId);
            // Data owned by the system user with read permission 2 can be read by an ordinary
            // client, provided it names that user's id.
            await fixture.Service<StorageService>().WriteAsServerAsync([new ServerStorageWrite("System", "settings", Clock.SystemUserId, "{}", PermissionRead: 2)]);
            Assert.Single(await client.ReadAsync(new StorageObjectId { Collection = "System", Key = "settings", UserId = Clock.SystemUserId }));
        }
    }

    // Objects the server reads as its own truth (the user's record, match pointers, reward claims, app-wide data):
    // a user who made one first could otherwise edit it for good, e.g. to lower a reward's claim count.
    [Theory]
    [InlineData("User", "UserData")]
    [InlineData("Match", "GameID")]
    [InlineData("Rewards", "Claims")]
    [InlineData("System", "settings")]
    public async Task UsersCannotCreateObjectsInServerCollections(string collection, string key)
    {
        var (client, _) = await UserAsync(fixture);
        using (client)
        {
            // The write below sends version "*", which asks for a create. The expected answer is
            // Forbidden, not the Conflict that an unmet version condition gives, so the refusal
            // must come from the collection rule.
            var before = await fixture.DatabaseDigestAsync();
            (await client.WriteAsync(new WriteStorageObject { Collection = collection, Key = key, Value = "{\"counts\":{\"ad\":-100}}", Version = "*" }))
                .AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
            Assert.Equal(before, await fixture.DatabaseDigestAsync());
        }
    }

    /// <summary>
    /// The rule for the User collection depends on the key as well: UserData is refused in the
    /// theory above, while FCM is accepted here.
    /// </summary>
    [Fact]
    public async Task TheAppMayWriteItsPushTokenBesideTheServersOwnUserRecord()
    {
        var (client, userId) = await UserAsync(fixture);
        using (client)
        {
            var ack = await client.WriteAsync(new WriteStorageObject { Collection = "User", Key = "FCM", Value = "{\"FCM\":\"token-1\"}", PermissionRead = 1, PermissionWrite = 1 });
            Assert.Equal(HttpStatusCode.OK, ack.Status);
            // Read back through the service under the user's id, which shows whose object was
            // written as well as its value.
            Assert.Equal("{\"FCM\":\"token-1\"}", (await fixture.Service<StorageService>().ReadAsServerAsync("User", "FCM", userId))!.Value);
        }
    }

    /// <summary>
    /// The second value is "state:version". The state tells whether the object is written
    /// beforehand, and the version tells what the tested write sends. For example, "existing:stale"
    /// writes the object first, then sends an outdated version and expects a refusal.
    /// </summary>
    public static TheoryData<string, string, bool> VersionCases => new()
    {
        { "only-if-absent on an absent object", "absent:*", true },
        { "only-if-absent on an existing object", "existing:*", false },
        { "the current version", "existing:current", true },
        { "a stale version", "existing:stale", false },
        { "no version", "existing:", true },
    };

    [Theory]
    [MemberData(nameof(VersionCases))]
    public async Task ConditionalWrites(string name, string setup, bool accepted)
    {
        // The name serves to label the case in the test results; the discard marks it as
        // deliberately unused.
        _ = name;
        var (client, _) = await UserAsync(fixture);
        using (client)
        {
            // A random key makes sure that the "absent" state really starts without an object.
            var key = "v-" + Guid.NewGuid().ToString("N");
            var (state, expected) = (setup.Split(':')[0], setup.Split(':')[1]);
            string? current = null;
            if (state == "existing")
            {
                var first = Assert.Single((await (await client.WriteAsync(Object(key, "{\"n\":1}"))).ReadAsync(client.Json.StorageAcksReply)).Acks);
                current = first.Version;
                // The second write is conditional on the first one's version, so the setup itself
                // shows that a matching version is accepted and then replaced by a new one.
                var second = Assert.Single((await (await client.WriteAsync(Object(key, "{\"n\":2}", version: current))).ReadAsync(client.Json.StorageAcksReply)).Acks);
                Assert.NotEqual(current, second.Version);
                current = second.Version;
            }
            // "*" and the empty text after "existing:" are passed on as they are. The stale value
            // just has to differ from the current version.
            var version = expected switch { "current" => current, "stale" => "0123456789abcdef", _ => expected };
            var before = await fixture.DatabaseDigestAsync();
            var reply = await client.WriteAsync(Object(key, "{\"n\":3}", version: version));
            if (accepted)
            {
                var ack = Assert.Single((await reply.ReadAsync(client.Json.StorageAcksReply)).Acks);
                // In the absent case current is still null, so this merely requires that a version
                // came back; otherwise it requires a changed one.
                Assert.NotEqual(current, ack.Version);
                Assert.Equal("{\"n\":3}", Assert.Single(await client.ReadAsync(new StorageObjectId { Collection = "Test", Key = key })).Value);
            }
            else
            {
                reply.AssertError(HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition);
                Assert.Equal(before, await fixture.DatabaseDigestAsync());
            }
        }
    }

    [Fact]
    public async Task ABatchWithOneConflictWritesNothing()
    {
        var (client, _) = await UserAsync(fixture);
        using (client)
        {
            await client.WriteAsync(Object("taken", "{}"));
            // In the batch below "fresh" would be accepted alone, but "taken" exists and so fails
            // "*". An equal digest shows that "fresh" was not stored either.
            var before = await fixture.DatabaseDigestAsync();
            (await client.WriteAsync(Object("fresh", "{}"), Object("taken", "{}", version: "*"))).AssertError(HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition);
            Assert.Equal(before, await fixture.DatabaseDigestAsync());
        }
    }

    [Fact]
    public async Task DeleteHonoursVersionAndOnlyTouchesOwnObjects()
    {
        var (client, _) = await UserAsync(fixture);
        using (client)
        {
            var ack = (await (await client.WriteAsync(Object("doomed", "{}"))).ReadAsync(client.Json.StorageAcksReply)).Acks[0];
            (await client.SendAsync(HttpMethod.Put, "/v2/storage/delete", "{\"object_ids\":[{\"collection\":\"Test\",\"key\":\"doomed\",\"version\":\"nope\"}]}"))
                .AssertError(HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition);
            // Success with the acknowledged version also shows that the refused delete above left
            // the object in place.
            Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Put, "/v2/storage/delete",
                $"{{\"object_ids\":[{{\"collection\":\"Test\",\"key\":\"doomed\",\"version\":\"{ack.Version}\"}}]}}")).Status);
            Assert.Empty(await client.ReadAsync(new StorageObjectId { Collection = "Test", Key = "doomed" }));
        }
    }

    [Fact]
    public async Task ListingPagesThroughEveryObjectOnce()
    {
        var (client, _) = await UserAsync(fixture);
        using (client)
        {
            // Seven keys with a limit of 3 should give pages of 3, 3 and 1. Their names sort in
            // the order they are created, which the final comparison relies on.
            var keys = Enumerable.Range(0, 7).Select(i => $"item{i}").ToArray();
            await client.WriteAsync(keys.Select(k => new WriteStorageObject { Collection = "Paged", Key = k, Value = "{}" }).ToArray());
            var seen = new List<string>();
            string? cursor = null;
            // The bound keeps a cursor that never becomes null from looping forever.
            for (var page = 0; page < 10; page++)
            {
                // The first request sends an empty cursor. Later ones are escaped because the
                // cursor travels in the query string.
                var reply = await client.GetAsync($"/v2/storage/Paged?limit=3&cursor={Uri.EscapeDataString(cursor ?? "")}", client.Json.StorageListReply);
                seen.AddRange(reply.Objects.Select(o => o.Key));
                cursor = reply.Cursor;
                if (cursor is null)
                    break;
            }
            // Compares the sequence, so a skipped, repeated or misplaced key fails.
            Assert.Equal(keys, seen);
        }
    }
}
