using System.Globalization;

namespace Tasino.Server.Economy;

/// <summary>A cosmetic asset's coin price and how many days one purchase holds it.</summary>
public sealed record AssetOffer(long Price, int Days);

/// <summary>One sector of the prize wheel: its coins and its weight in the draw.</summary>
public sealed record WheelSector(long Coins, int Weight);

/// <summary>The prize wheel: exactly eight sectors, in the order the wheel shows them, and the wait between turns.</summary>
public sealed record WheelRule(IReadOnlyList<WheelSector> Sectors, int CooldownSeconds);

public sealed partial class StoreCatalog
{
    public const string ProfileMainType = "profile";
    public const string LudoMainType = "ludo";
    private const int SectorCount = 8;

    /// <summary>The cosmetic kinds (main type, type) and how many looks each has; number 0 of each is the free default.</summary>
    public static readonly IReadOnlyList<(string MainType, string Type, int Count)> AssetKinds =
    [
        (ProfileMainType, "frame", 15),
        (LudoMainType, "dice", 15),
        (LudoMainType, "nut", 21),
        (LudoMainType, "back", 12),
    ];

    /// <summary>Offers by main type, then type, then asset number as text. Number 0 is never listed: it is free and always held.</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, IReadOnlyDictionary<string, AssetOffer>>> Assets { get; private init; } =
        new Dictionary<string, IReadOnlyDictionary<string, IReadOnlyDictionary<string, AssetOffer>>>();

    public WheelRule Wheel { get; private init; } = DefaultWheel();

    public static bool IsAssetKind(string mainType, string type) => AssetKinds.Any(k => k.MainType == mainType && k.Type == type);

    public AssetOffer? OfferOf(string mainType, string type, string number) =>
        Assets.TryGetValue(mainType, out var types) && types.TryGetValue(type, out var offers) && offers.TryGetValue(number, out var offer)
            ? offer
            : null;

    private static Dictionary<string, IReadOnlyDictionary<string, IReadOnlyDictionary<string, AssetOffer>>> DefaultAssets()
    {
        // Dearer with the number, so the shop lists the looks in the order they were made.
        var basePrice = new Dictionary<string, (long Base, long Step)>(StringComparer.Ordinal)
        {
            ["frame"] = (200, 40), ["dice"] = (100, 25), ["nut"] = (80, 20), ["back"] = (150, 30),
        };
        var result = new Dictionary<string, IReadOnlyDictionary<string, IReadOnlyDictionary<string, AssetOffer>>>(StringComparer.Ordinal);
        foreach (var group in AssetKinds.GroupBy(k => k.MainType))
            result[group.Key] = group.ToDictionary(
                k => k.Type,
                k => (IReadOnlyDictionary<string, AssetOffer>)Enumerable.Range(1, k.Count - 1).ToDictionary(
                    n => n.ToString(CultureInfo.InvariantCulture),
                    n => new AssetOffer(basePrice[k.Type].Base + basePrice[k.Type].Step * n, 30),
                    StringComparer.Ordinal),
                StringComparer.Ordinal);
        return result;
    }

    private static WheelRule DefaultWheel() => new(
        [new(5, 30), new(10, 20), new(20, 12), new(50, 5), new(5, 30), new(15, 15), new(30, 8), new(100, 2)],
        CooldownSeconds: 86_400);

    /// <summary>The operator's offers laid over these, entry by entry; only known kinds and numbers 1 to count − 1.</summary>
    private IReadOnlyDictionary<string, IReadOnlyDictionary<string, IReadOnlyDictionary<string, AssetOffer>>> AssetsWith(
        Dictionary<string, Dictionary<string, Dictionary<string, AssetFile>>>? file)
    {
        var result = Assets.ToDictionary(
            m => m.Key,
            m => m.Value.ToDictionary(t => t.Key, t => new Dictionary<string, AssetOffer>(t.Value, StringComparer.Ordinal), StringComparer.Ordinal),
            StringComparer.Ordinal);
        foreach (var (mainType, types) in file ?? [])
        foreach (var (type, offers) in types)
        {
            var kind = AssetKinds.FirstOrDefault(k => k.MainType == mainType && k.Type == type);
            if (kind.Type is null)
                throw new InvalidDataException($"asset kind '{mainType}/{type}' is unknown");
            foreach (var (number, offer) in offers)
            {
                if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n >= kind.Count
                    || n.ToString(CultureInfo.InvariantCulture) != number)
                    throw new InvalidDataException($"asset '{mainType}/{type}/{number}': numbers run from 1 to {kind.Count - 1}");
                if (offer.Days < 1)
                    throw new InvalidDataException($"asset '{mainType}/{type}/{number}' must be held at least one day");
                result[mainType][type][number] = new AssetOffer(NotNegative(offer.Price, $"asset '{mainType}/{type}/{number}'"), offer.Days);
            }
        }
        return result.ToDictionary(
            m => m.Key,
            m => (IReadOnlyDictionary<string, IReadOnlyDictionary<string, AssetOffer>>)m.Value.ToDictionary(
                t => t.Key, t => (IReadOnlyDictionary<string, AssetOffer>)t.Value, StringComparer.Ordinal),
            StringComparer.Ordinal);
    }

    private static WheelRule WheelFrom(WheelFile file)
    {
        var sectors = file.Sectors ?? throw new InvalidDataException("the wheel needs its sectors");
        if (sectors.Count != SectorCount)
            throw new InvalidDataException($"the wheel has exactly {SectorCount} sectors");
        if (sectors.Any(s => s.Weight < 0) || sectors.Sum(s => (long)s.Weight) is 0 or > int.MaxValue)
            throw new InvalidDataException("wheel weights must not be negative, one must be above 0, and their sum fit a whole number");
        return new WheelRule(
            [.. sectors.Select((s, i) => new WheelSector(NotNegative(s.Coins, $"wheel sector {i}"), s.Weight))],
            (int)NotNegative(file.CooldownSeconds, "wheel cooldownSeconds"));
    }
}

internal sealed class AssetFile
{
    public long Price { get; set; }
    public int Days { get; set; }
}

internal sealed class WheelFile
{
    public List<WheelSectorFile>? Sectors { get; set; }
    public int CooldownSeconds { get; set; }
}

internal sealed class WheelSectorFile
{
    public long Coins { get; set; }
    public int Weight { get; set; }
}
