using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Ads;
using Tasino.Server.Economy;
using Tasino.Server.Storage;
using Tasino.Server.Tests.Auth;
using Tasino.Server.Tests.Procedures;

namespace Tasino.Server.Tests.Shop;

/// <summary>
/// The procedures server with a clock the tests move forward, and an operator's catalogue with asset offers and a
/// wheel whose sectors each pay a different amount, so a prize tells its sector.
/// </summary>
public sealed class ShopFixture : ProceduresFixture
{
    public const long DicePrice = 120;
    public const int DiceDays = 10;
    public const long FramePrice = 300;
    public const int FrameDays = 5;
    public const int WheelCooldownSeconds = 3600;
    public static readonly long[] WheelCoins = [11, 22, 33, 44, 55, 66, 77, 88];
    private const long DayMs = 86_400_000;

    private readonly OffsetClock _clock = new(TimeSpan.Zero);

    public ShopFixture()
    {
        File.WriteAllText(Path.Combine(DataDirectory, StoreCatalog.FileName), $$"""
            {
              "rewards": {
                "ad": { "coins": {{AdCoins}}, "cooldownSeconds": 0, "dailyCap": {{AdDailyCap}} },
                "vipAd": { "vipMinutes": 5, "cooldownSeconds": 3600, "dailyCap": 5 }
              },
              "assets": {
                "ludo": { "dice": { "3": { "price": {{DicePrice}}, "days": {{DiceDays}} } } },
                "profile": { "frame": { "2": { "price": {{FramePrice}}, "days": {{FrameDays}} } } }
              },
              "wheel": { "sectors": [{{string.Join(",", WheelCoins.Select(c => $$"""{"coins":{{c}},"weight":1}"""))}}], "cooldownSeconds": {{WheelCooldownSeconds}} }
            }
            """);
    }

    protected override TimeProvider? Time => _clock;

    // The tests move the clock by weeks: sessions outlive that.
    protected override IDictionary<string, string?> Settings
    {
        get
        {
            var settings = base.Settings;
            settings["Tasino:TokenLifetime"] = "3650.00:00:00";
            return settings;
        }
    }

    public long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    public void Advance(TimeSpan by) => _clock.Offset += by;

    public static long Days(int days) => days * DayMs;

    /// <summary>A procedure whose reply is a JSON string: the text it holds.</summary>
    public async Task<string> RpcTextAsync(ApiClient client, string id, string payload) =>
        JsonSerializer.Deserialize<string>(await RpcPayloadAsync(client, id, payload))!;

    public async Task<JsonObject> RpcObjectAsync(ApiClient client, string id, string payload) =>
        JsonNode.Parse(await RpcTextAsync(client, id, payload))!.AsObject();

    public async Task<JsonObject> UserDataAsync(string userId) =>
        JsonNode.Parse((await Service<StorageService>().ReadAsServerAsync(NewAccountDefaults.UserDataCollection, NewAccountDefaults.UserDataKey, userId))!.Value)!.AsObject();

    public async Task<long> CoinsAsync(ApiClient client) => (long)JsonNode.Parse((await AccountAsync(client)).Wallet)!["coin"]!;

    public async Task SetCoinsAsync(ApiClient client, string userId, long coins) =>
        await Service<WalletService>().ChangeAsync(userId, new Dictionary<string, long> { ["coin"] = coins - await CoinsAsync(client) }, "{}");

    public static string Fill(string placement) => $$"""{"app":"{{AdNetworkCatalog.DefaultAppId}}","placement":"{{placement}}"}""";

    public static string RewardedPlacement => AdNetworkCatalog.DefaultPlacements.First(p => p.Value == AdNetworkCatalog.Rewarded).Key;

    /// <summary>A rewarded view filled and shown now; its clip length in ms.</summary>
    public async Task<(string ViewId, long Ms)> ShownViewAsync(ApiClient client)
    {
        var fill = await RpcObjectAsync(client, "adFill", Fill(RewardedPlacement));
        var viewId = (string)fill["viewId"]!;
        await RpcPayloadAsync(client, "adShown", $$"""{"viewId":"{{viewId}}"}""");
        return (viewId, (long)fill["ms"]!);
    }

    /// <summary>A rewarded clip watched to its end: shown, its length of server time passed, reported finished.</summary>
    public async Task<string> FinishedViewAsync(ApiClient client)
    {
        var (viewId, ms) = await ShownViewAsync(client);
        Advance(TimeSpan.FromMilliseconds(ms));
        await RpcPayloadAsync(client, "adViewed", $$"""{"viewId":"{{viewId}}","finished":true}""");
        return viewId;
    }
}

[CollectionDefinition(Name)]
public sealed class ShopServer : ICollectionFixture<ShopFixture>
{
    public const string Name = "shop server";
}
