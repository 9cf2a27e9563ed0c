using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tasino.Server.Economy;

/// <summary>A price in one wallet currency.</summary>
public sealed record Price(string Currency, long Amount);

/// <summary>
/// What one kind of reward gives and how often: the amounts, the wait between two claims and the most claims in a
/// day (UTC); a cap of 0 means no daily cap.
/// </summary>
public sealed record RewardRule(long Coins, long Gems, int VipMinutes, int CooldownSeconds, int DailyCap);

/// <summary>
/// The server's prices, rewards and VIP offers: defaults written here, entries overridable (and new ones added) by
/// the operator's <see cref="FileName"/> in the data folder. Every amount a procedure charges or grants comes from
/// here, never from the client.
/// </summary>
public sealed partial class StoreCatalog
{
    public const string FileName = "store-catalog.json";

    public const string Coin = "coin";
    public const string Gem = "gem";

    // Price ids, as the shop's "otherIDs" names them.
    public const string NamePrice = "name";
    public const string DescriptionPrice = "des";
    public const string AvatarUploadPrice = "avatar";
    public const string SmsPrice = "sms";
    public const string RoomPicturePrice = "roomPic";
    public const string HotProfilePrice = "hotP";
    /// <summary>A private note sent again before its day is over.</summary>
    public const string NoteAgainPrice = "reMes";
    /// <summary>The precise last-seen inquiry of a player card.</summary>
    public const string LastViewPrice = "lastView";

    /// <summary>The heart-reset price in coins, under "ludo" → "help" of the shop data, where the board reads it.</summary>
    public const string HeartResetPrice = "reset";

    // Reward kinds.
    public const string AdReward = "ad";
    public const string VipAdReward = "vipAd";

    private const int DefaultAvatarCount = 20;
    private const long DefaultAvatarPrice = 100;

    public StoreCatalog(
        IReadOnlyDictionary<string, Price> prices,
        IReadOnlyDictionary<string, long> avatarPrices,
        IReadOnlyDictionary<string, RewardRule> rewards,
        IReadOnlyDictionary<string, int> vipOfferDays,
        IReadOnlyDictionary<string, long> ludoHelp)
    {
        Prices = prices;
        AvatarPrices = avatarPrices;
        Rewards = rewards;
        VipOfferDays = vipOfferDays;
        LudoHelp = ludoHelp;
    }

    /// <summary>Single actions by price id ("otherIDs").</summary>
    public IReadOnlyDictionary<string, Price> Prices { get; }

    /// <summary>Coin price of each ready-made avatar, by avatar number as text.</summary>
    public IReadOnlyDictionary<string, long> AvatarPrices { get; }

    public IReadOnlyDictionary<string, RewardRule> Rewards { get; }

    /// <summary>VIP offers ("vips"): offer id to days.</summary>
    public IReadOnlyDictionary<string, int> VipOfferDays { get; }

    /// <summary>Coin prices of help inside a Ludo match that the shop data carries ("reset").</summary>
    public IReadOnlyDictionary<string, long> LudoHelp { get; }

    /// <summary>What the server charges for buying the hearts back: the number the board shows.</summary>
    public int HeartReset => (int)Math.Min(int.MaxValue, LudoHelp[HeartResetPrice]);

    public Price PriceOf(string id) =>
        Prices.TryGetValue(id, out var price) ? price : throw new InvalidOperationException($"The store has no price '{id}'.");

    public static StoreCatalog Defaults() => new(
        new Dictionary<string, Price>(StringComparer.Ordinal)
        {
            [NamePrice] = new(Coin, 100),
            [DescriptionPrice] = new(Gem, 5),
            [AvatarUploadPrice] = new(Coin, 200),
            [SmsPrice] = new(Gem, 1),
            [RoomPicturePrice] = new(Gem, 2),
            [HotProfilePrice] = new(Gem, 10),
            [NoteAgainPrice] = new(Gem, 5),
            [LastViewPrice] = new(Gem, 3),
        },
        Enumerable.Range(1, DefaultAvatarCount).ToDictionary(i => i.ToString(CultureInfo.InvariantCulture), _ => DefaultAvatarPrice, StringComparer.Ordinal),
        new Dictionary<string, RewardRule>(StringComparer.Ordinal)
        {
            [AdReward] = new(Coins: 5, Gems: 0, VipMinutes: 0, CooldownSeconds: 300, DailyCap: 20),
            [VipAdReward] = new(Coins: 0, Gems: 0, VipMinutes: 5, CooldownSeconds: 6 * 3600, DailyCap: 2),
        },
        new Dictionary<string, int>(StringComparer.Ordinal) { ["vip0"] = 30 },
        new Dictionary<string, long>(StringComparer.Ordinal) { [HeartResetPrice] = 50 })
    {
        Assets = DefaultAssets(),
        Wheel = DefaultWheel(),
    };

    /// <summary>
    /// The defaults with the operator's file laid over them. A file that cannot be read is reported and ignored as a
    /// whole, so a typo never half-applies.
    /// </summary>
    public static StoreCatalog Load(string dataDirectory, ILogger? log = null)
    {
        var defaults = Defaults();
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
            return defaults;
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), StoreCatalogJson.Default.StoreCatalogFile)
                       ?? throw new JsonException("the file holds null");
            return defaults.With(file);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log?.LogError("The store catalog file {File} is not used: {Reason}", path, e.Message);
            return defaults;
        }
    }

    internal StoreCatalog With(StoreCatalogFile file)
    {
        var prices = new Dictionary<string, Price>(Prices, StringComparer.Ordinal);
        foreach (var (id, p) in file.Prices ?? [])
        {
            var currency = p.Currency ?? throw new InvalidDataException($"price '{id}' has no currency");
            if (currency is not (Coin or Gem))
                throw new InvalidDataException($"price '{id}': currency must be '{Coin}' or '{Gem}'");
            prices[id] = new Price(currency, NotNegative(p.Amount, $"price '{id}'"));
        }
        var avatars = new Dictionary<string, long>(AvatarPrices, StringComparer.Ordinal);
        foreach (var (id, amount) in file.Avatars ?? [])
            avatars[id] = NotNegative(amount, $"avatar '{id}'");
        var rewards = new Dictionary<string, RewardRule>(Rewards, StringComparer.Ordinal);
        foreach (var (id, r) in file.Rewards ?? [])
            rewards[id] = new RewardRule(
                NotNegative(r.Coins, $"reward '{id}' coins"),
                NotNegative(r.Gems, $"reward '{id}' gems"),
                (int)NotNegative(r.VipMinutes, $"reward '{id}' vipMinutes"),
                (int)NotNegative(r.CooldownSeconds, $"reward '{id}' cooldownSeconds"),
                (int)NotNegative(r.DailyCap, $"reward '{id}' dailyCap"));
        var vips = new Dictionary<string, int>(VipOfferDays, StringComparer.Ordinal);
        foreach (var (id, days) in file.VipOffers ?? [])
            vips[id] = (int)NotNegative(days, $"VIP offer '{id}'");
        var ludoHelp = new Dictionary<string, long>(LudoHelp, StringComparer.Ordinal);
        foreach (var (id, amount) in file.LudoHelp ?? [])
            ludoHelp[id] = NotNegative(amount, $"Ludo help '{id}'");
        return new StoreCatalog(prices, avatars, rewards, vips, ludoHelp)
        {
            Assets = AssetsWith(file.Assets),
            Wheel = file.Wheel is null ? Wheel : WheelFrom(file.Wheel),
        };
    }

    private static long NotNegative(long value, string what) =>
        value >= 0 ? value : throw new InvalidDataException($"{what} must not be negative");
}

internal sealed class StoreCatalogFile
{
    public Dictionary<string, PriceFile>? Prices { get; set; }
    public Dictionary<string, long>? Avatars { get; set; }
    public Dictionary<string, RewardFile>? Rewards { get; set; }
    public Dictionary<string, int>? VipOffers { get; set; }
    public Dictionary<string, long>? LudoHelp { get; set; }
    public Dictionary<string, Dictionary<string, Dictionary<string, AssetFile>>>? Assets { get; set; }
    public WheelFile? Wheel { get; set; }
}

internal sealed class PriceFile
{
    public string? Currency { get; set; }
    public long Amount { get; set; }
}

internal sealed class RewardFile
{
    public long Coins { get; set; }
    public long Gems { get; set; }
    public int VipMinutes { get; set; }
    public int CooldownSeconds { get; set; }
    public int DailyCap { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(StoreCatalogFile))]
internal sealed partial class StoreCatalogJson : JsonSerializerContext;
