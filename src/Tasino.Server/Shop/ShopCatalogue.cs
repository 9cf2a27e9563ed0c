using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.Server.Economy;

namespace Tasino.Server.Shop;

/// <summary>The cosmetic and wheel parts of "productIDs", in the shapes the shop, the cosmetic list and the wheel read.</summary>
internal static class ShopCatalogue
{
    /// <summary>Type → (asset number text → coin price), numbers in order, plus any extra entries of the main type.</summary>
    public static JsonObject AssetPrices(StoreCatalog catalog, string mainType, params (string Key, JsonNode Value)[] extra)
    {
        var result = PerType(catalog, mainType, o => o.Price);
        foreach (var (key, value) in extra)
            result[key] = value;
        return result;
    }

    /// <summary>Main type → type → (asset number text → days one purchase holds it).</summary>
    public static JsonObject AssetDays(StoreCatalog catalog) =>
        new(catalog.Assets.Keys.Order(StringComparer.Ordinal)
            .Select(m => KeyValuePair.Create(m, (JsonNode?)PerType(catalog, m, o => o.Days))));

    /// <summary>{"sectors": [{"coins", "weight"} × 8], "cooldown": seconds}: sector i is the one the reply's "index" i names.</summary>
    public static JsonObject Wheel(StoreCatalog catalog) => new()
    {
        ["sectors"] = new JsonArray([.. catalog.Wheel.Sectors.Select(s => (JsonNode)new JsonObject { ["coins"] = s.Coins, ["weight"] = s.Weight })]),
        ["cooldown"] = catalog.Wheel.CooldownSeconds,
    };

    private static JsonObject PerType(StoreCatalog catalog, string mainType, Func<AssetOffer, long> value)
    {
        var result = new JsonObject();
        if (!catalog.Assets.TryGetValue(mainType, out var types))
            return result;
        foreach (var (type, offers) in types.OrderBy(t => t.Key, StringComparer.Ordinal))
            result[type] = new JsonObject(offers
                .OrderBy(o => int.Parse(o.Key, CultureInfo.InvariantCulture))
                .Select(o => KeyValuePair.Create(o.Key, (JsonNode?)value(o.Value))));
        return result;
    }
}
