using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol.Api;
using Tasino.Server.Economy;
using Tasino.Server.Ludo;
using Tasino.Server.Procedures;
using Tasino.Server.Storage;

namespace Tasino.Server.Tests.Procedures;

/// <summary>
/// A server with the game's procedures, the Ludo and room match kinds, and an operator's store catalog whose
/// amounts differ from the built-in ones, so a test sees which of them a procedure used.
/// </summary>
public class ProceduresFixture : ServerFixture
{
    public const long NamePrice = 37;
    public const long DescriptionGems = 3;
    public const string PricedAvatar = "5";
    public const long AvatarPrice = 40;
    public const long AdCoins = 7;
    public const int AdDailyCap = 2;
    public const int VipMinutes = 90;
    public const long HeartResetPrice = 61;

    public ProceduresFixture()
    {
        File.WriteAllText(Path.Combine(DataDirectory, StoreCatalog.FileName), $$"""
            {
              // the operator's own amounts
              "prices": { "name": { "currency": "coin", "amount": {{NamePrice}} }, "des": { "currency": "gem", "amount": {{DescriptionGems}} } },
              "avatars": { "{{PricedAvatar}}": {{AvatarPrice}} },
              "rewards": {
                "ad": { "coins": {{AdCoins}}, "cooldownSeconds": 0, "dailyCap": {{AdDailyCap}} },
                "vipAd": { "vipMinutes": {{VipMinutes}}, "cooldownSeconds": 3600, "dailyCap": 5 }
              },
              "ludoHelp": { "reset": {{HeartResetPrice}} }
            }
            """);
    }

    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        // Nobody is filled in by bots while a test looks at a lobby.
        ["Tasino:Ludo:BotFillDelay"] = "00:10:00",
    };

    protected override void ConfigureServices(IServiceCollection services)
    {
        services.AddTasinoLudo();
        services.AddTasinoProcedures();
    }

    public async Task<(ApiClient Client, string UserId)> NewUserAsync()
    {
        var client = Client();
        await client.LoginAsync();
        var account = await client.GetAsync("/v2/account", client.Json.ApiAccount);
        return (client, account.User.Id);
    }

    public async Task<ApiAccount> AccountAsync(ApiClient client) => await client.GetAsync("/v2/account", client.Json.ApiAccount);

    public async Task<string> RpcPayloadAsync(ApiClient client, string id, string payload) =>
        (await (await client.RpcAsync(id, payload)).ReadAsync(client.Json.RpcReply)).Payload;

    /// <summary>Gives the account a verified mobile number, as a checked phone code does.</summary>
    public Task SetMobileAsync(string userId) =>
        Service<Tasino.Server.Data.IDatabase>().InTransactionAsync(async (c, tx) =>
        {
            var number = "09" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Tasino.Server.Data.MobileRepository.SetNumberAsync(c, userId, number, 0, tx);
            return 0;
        });

    /// <summary>A complete profile, as friend requests and notes ask: a verified mobile, a ready-made avatar, a real name, a few levels.</summary>
    public async Task CompleteProfileAsync(string userId, string name = "Player")
    {
        await SetMobileAsync(userId);
        await Service<Tasino.Server.Accounts.AccountService>().UpdateMetadataAsync(userId, m => { m["a"] = 1; m["S"] = 1000; });
        await using var connection = await Service<Tasino.Server.Data.IDatabase>().OpenAsync();
        await Dapper.SqlMapper.ExecuteAsync(connection, "UPDATE users SET display_name = @name WHERE id = @userId", new { name, userId });
    }

    public Uri SocketAddress => new(Server.BaseAddress.ToString().Replace("http", "ws", StringComparison.Ordinal) + "ws");

    public Task PublishSystemDocumentAsync(string key, string value, int read = StoragePermissionRead.PublicRead) =>
        Service<StorageService>().WriteAsServerAsync([new ServerStorageWrite("System", key, Tasino.Server.Hosting.Clock.SystemUserId, value, read)]);
}

[CollectionDefinition(Name)]
public sealed class ProceduresServer : ICollectionFixture<ProceduresFixture>
{
    public const string Name = "procedures server";
}
