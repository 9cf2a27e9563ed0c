/*
 * Sets up one server for the profile tests, with prices, level gates and an operator that the
 * tests know in advance. The constructor moves the manual clock to the present and writes the
 * price and settings files into the data directory, while the overridden settings name the
 * operator and lengthen token life. The helpers put players into the states the rules ask about,
 * by HTTP calls, by server services or by direct SQL. Tests in the collection share the clock and
 * the database, so a test should use new players and must expect time to have moved on.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Dapper;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Procedures;
using Tasino.Server.Tests.Realtime;
using Tasino.Server.Tests.Rooms;

namespace Tasino.Server.Tests.Profiles;

/// <summary>
/// The rooms server on a clock the test moves, with the operator's own profile prices, level gates of 2 for the
/// friend request and the note, and one operator user name.
/// </summary>
public sealed class ProfilesFixture : RoomsFixture
{
    public const long UploadCoins = 30;
    public const long HotGems = 4;
    public const long NoteAgainGems = 6;
    public const long LastViewGems = 2;
    public const string OperatorName = "9990001112";
    public const int GatedLevel = 2;

    public ManualTime Clock { get; } = new();

    protected override TimeProvider? Time => Clock;

    public ProfilesFixture()
    {
        // Adding the difference between real time and the manual clock's own reading brings the
        // clock to the present, wherever it started.
        Clock.Advance(DateTimeOffset.UtcNow - Clock.GetUtcNow());
        // In this doubled-dollar raw string only double braces insert a value, so the single
        // braces stay as JSON.
        File.WriteAllText(Path.Combine(DataDirectory, StoreCatalog.FileName), $$"""
            {
              "prices": {
                "name": { "currency": "coin", "amount": {{NamePrice}} }, "des": { "currency": "gem", "amount": {{DescriptionGems}} },
                "avatar": { "currency": "coin", "amount": {{UploadCoins}} }, "hotP": { "currency": "gem", "amount": {{HotGems}} },
                "reMes": { "currency": "gem", "amount": {{NoteAgainGems}} }, "lastView": { "currency": "gem", "amount": {{LastViewGems}} }
              }
            }
            """);
        // The gates are the fifth and sixth entries of the array; the order matters, because the
        // entries carry no names.
        File.WriteAllText(Path.Combine(DataDirectory, SystemData.RemoteSettingsFile),
            $$"""{ "LIMIT": [1, 1, 1, 1, {{GatedLevel}}, {{GatedLevel}}, 3, 3] }""");
    }

    protected override IDictionary<string, string?> Settings
    {
        get
        {
            // The base settings are kept and two keys are set on top, so the rooms server's own
            // configuration still applies.
            var settings = base.Settings;
            settings["Tasino:AdminUsernames:0"] = OperatorName;
            // A test moves the clock by days; its tokens outlive that.
            settings["Tasino:TokenLifetime"] = "30.00:00:00";
            return settings;
        }
    }

    public string MailOutbox => Path.Combine(DataDirectory, "outbox", "mail.txt");

    public string PicturesFolder => Path.Combine(DataDirectory, "pictures");

    /// <summary>The last code the mail stand-in handed over for <paramref name="address"/>.</summary>
    public string LastCodeFor(string address) => File.ReadLines(MailOutbox).Select(l => l.Split('\t')).Last(f => f[1] == address)[2];

    public async Task<(ApiClient Client, string UserId)> CompleteUserAsync(string name = "Player")
    {
        var (client, userId) = await NewUserAsync();
        await CompleteProfileAsync(userId, name);
        return (client, userId);
    }

    /// <summary>A socket once the server has registered it (its own session check has come), so no push passes it by.</summary>
    public async Task<TestSocket> OnlineAsync(string token)
    {
        var socket = await TestSocket.ConnectAsync(SocketAddress, token);
        // The null check lets envelopes without notifications pass by until the session check
        // arrives.
        await socket.WaitForAsync(e => e.Notifications?.Notifications.Any(n => n.Code == NotificationCodes.SessionId) ?? false, "own session check");
        return socket;
    }

    public async Task ClearMobileAsync(string userId)
    {
        await using var connection = await Service<IDatabase>().OpenAsync();
        await connection.ExecuteAsync("UPDATE users SET custom_id = NULL WHERE id = @userId", new { userId });
    }

    public async Task<(ApiClient Client, string UserId)> OperatorAsync()
    {
        // The token must be stored on the client before AccountAsync, which reads the account of
        // whoever the client is signed in as. The user name matches the configured operator, and
        // that is what gives the rights; the device id is new at each call.
        var client = Client();
        var reply = await client.SendAsync(HttpMethod.Post, "/v2/account/authenticate/device?create=true&username=" + OperatorName,
            $$"""{"id":"{{ApiClient.NewDeviceId()}}"}""", basic: true);
        client.Token = (await reply.ReadAsync(client.Json.SessionReply)).Token;
        return (client, (await AccountAsync(client)).User.Id);
    }

    /// <summary>
    /// A null time is sent as JSON null and lifts the limit. The reply is returned unchecked, so a
    /// test can also look at a refusal.
    /// </summary>
    public async Task<Reply> LimitAsync(string userId, string kind, DateTimeOffset? until)
    {
        using var admin = Client();
        var body = new JsonObject { ["user_id"] = userId, ["kind"] = kind, ["until"] = until?.ToString("O", CultureInfo.InvariantCulture) };
        return await admin.SendAsync(HttpMethod.Post, "/admin/limit", body.ToJsonString(), basic: true, key: Server.AdminKey);
    }

    /// <summary>
    /// The end is counted from the manual clock, so moving that clock by an hour reaches it.
    /// </summary>
    public async Task LimitForAnHourAsync(string userId, string kind) =>
        Assert.Equal(HttpStatusCode.OK, (await LimitAsync(userId, kind, Clock.GetUtcNow().AddHours(1))).Status);

    public async Task<IReadOnlyDictionary<string, long>> WalletAsync(string userId) => await Service<WalletService>().GetAsync(userId);

    public async Task TakeAllAsync(string userId, string currency)
    {
        // A currency missing from the wallet counts as zero and changes nothing. A holding of 50
        // is changed by -50, which leaves 0.
        var held = (await WalletAsync(userId)).GetValueOrDefault(currency);
        if (held > 0)
            await Service<WalletService>().ChangeAsync(userId, new Dictionary<string, long> { [currency] = -held }, "{}");
    }
}

[CollectionDefinition(Name)]
public sealed class ProfilesServer : ICollectionFixture<ProfilesFixture>
{
    /// <summary>
    /// Test classes that carry this name share one fixture, and xUnit does not run them in
    /// parallel, so one test cannot move the clock under another.
    /// </summary>
    public const string Name = "profiles server";
}
