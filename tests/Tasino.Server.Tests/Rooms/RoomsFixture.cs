/*
 * Runs a server whose room timers are cut to a second or two and whose room limits are small, and
 * supplies the helpers that room tests share. A test takes players from PlayerAsync, each with an
 * API client and a connected socket, then puts the needed VIP, ban or friendship state straight
 * through the server's own services. The static helpers turn text into match data bytes and unpack
 * what the sockets receive. Tests join through the collection defined at the end, so they share
 * one server and its data.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Accounts;
using Tasino.Server.Procedures;
using Tasino.Server.Storage;
using Tasino.Server.Tests.Procedures;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Rooms;

/// <summary>The procedures server with the room timers short, so a test sees them run within its bounds.</summary>
public class RoomsFixture : ProceduresFixture
{
    /// <summary>
    /// Limits are public constants so that tests can derive their expectations from the same values
    /// the server is started with.
    /// </summary>
    public const int ChatHistory = 3;
    public const int MaxSpeakers = 2;

    protected override IDictionary<string, string?> Settings
    {
        get
        {
            // Room settings are added on top of the inherited ones. The 200 ms tick is shorter
            // than every interval here: a frame spans five ticks, the score and manager-away
            // intervals ten each.
            var settings = base.Settings;
            settings["Tasino:Rooms:FrameInterval"] = "00:00:01";
            settings["Tasino:Rooms:ScoreInterval"] = "00:00:02";
            settings["Tasino:Rooms:ManagerAway"] = "00:00:02";
            settings["Tasino:Rooms:Tick"] = "00:00:00.200";
            settings["Tasino:Rooms:MaxSpeakers"] = MaxSpeakers.ToString(System.Globalization.CultureInfo.InvariantCulture);
            settings["Tasino:Rooms:ChatHistory"] = ChatHistory.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return settings;
        }
    }

    /// <summary>
    /// Owns both connections of one user, so disposing the player closes the socket first and then
    /// the client.
    /// </summary>
    public sealed record Player(ApiClient Client, string UserId, string Username, TestSocket Socket) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await Socket.DisposeAsync();
            Client.Dispose();
        }
    }

    public async Task<Player> PlayerAsync()
    {
        // The user must exist before the socket connects, because the connection uses the token
        // that the client then holds.
        var (client, id) = await NewUserAsync();
        var account = await AccountAsync(client);
        return new Player(client, id, account.User.Username, await TestSocket.ConnectAsync(SocketAddress, client.Token!));
    }

    /// <summary>
    /// Sets the metadata member V to one day ahead in Unix milliseconds; SetVipUntilAsync writes
    /// the same member with a time of the caller's choice, which may be past.
    /// </summary>
    public Task MakeVipAsync(string userId) =>
        Service<AccountService>().UpdateMetadataAsync(userId, m => m["V"] = TimeProvider.System.GetUtcNow().AddDays(1).ToUnixTimeMilliseconds());

    /// <summary>
    /// Stores a document whose limit object maps the given kind to an end time one hour ahead, in
    /// Unix milliseconds.
    /// </summary>
    public Task BanAsync(string userId, string kind) =>
        Service<StorageService>().WriteAsServerAsync([new ServerStorageWrite(
            NewAccountDefaults.UserDataCollection, NewAccountDefaults.UserDataKey, userId,
            new JsonObject { ["limit"] = new JsonObject { [kind] = TimeProvider.System.GetUtcNow().AddHours(1).ToUnixTimeMilliseconds() } }.ToJsonString(),
            StoragePermissionRead.OwnerRead, StoragePermissionWrite.NoWrite)]);

    public Task SetVipUntilAsync(string userId, DateTimeOffset until) =>
        Service<AccountService>().UpdateMetadataAsync(userId, m => m["V"] = until.ToUnixTimeMilliseconds());

    /// <summary>One invites, the other invites back: friends both ways.</summary>
    public async Task BefriendAsync(string userId, string otherId)
    {
        await Service<Tasino.Server.Social.FriendStore>().AddAsync(userId, [otherId]);
        await Service<Tasino.Server.Social.FriendStore>().AddAsync(otherId, [userId]);
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    public static JsonNode Json(MatchData data) => JsonNode.Parse(Encoding.UTF8.GetString(data.Data!))!;

    /// <summary>RoomState and the join State carry the state as a JSON string holding its text.</summary>
    public static JsonObject RoomStateOf(MatchData data) => JsonNode.Parse((string)Json(data)!)!.AsObject();

    /// <summary>
    /// Parses twice: the message is an object whose State member is a string, and that string holds
    /// the JSON of the state.
    /// </summary>
    public static JsonObject HostStateOf(MatchData data) => JsonNode.Parse((string)Json(data)["State"]!)!.AsObject();
}

[CollectionDefinition(Name)]
public sealed class RoomsServer : ICollectionFixture<RoomsFixture>
{
    public const string Name = "rooms server";
}
