using System.Globalization;
using Tasino.App.State;

namespace Tasino.App.Shop;

/// <summary>One card of the cosmetic list.</summary>
public sealed record AssetEntry(int Num, int Price, bool IsMine, bool IsSet, double Until);

/// <summary>The order of the cosmetic list, from the catalogue's prices and the player's holdings and choice.</summary>
public static class AssetList
{
    /// <summary>
    /// The choice first (0 unless an unexpired holding is chosen), then the other unexpired holdings, then the rest
    /// from cheapest to dearest (ties keep the table's order), and 0 last when nothing listed it. A look missing from
    /// the price table is listed at price 0.
    /// </summary>
    public static List<AssetEntry> Build(StoreData? store, UserData? user, string mainType, string type, double now)
    {
        var prices = PriceTable(store, mainType, type).OrderBy(p => p.Value).ToList();
        var held = Holdings(user, mainType, type);
        var (choice, until) = Choice(user, mainType, type, held, now);
        var list = new List<AssetEntry>();
        var shown = new HashSet<string>(StringComparer.Ordinal);
        var choiceKey = Key(choice);
        list.Add(choice == 0
            ? new AssetEntry(0, 0, true, true, 0)
            : new AssetEntry(choice, prices.FirstOrDefault(p => p.Key == choiceKey).Value, true, true, until));
        shown.Add(choiceKey);
        foreach (var (key, price) in prices)
        {
            if (shown.Contains(key) || !int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var num))
                continue;
            var time = held.GetValueOrDefault(key);
            if (time > now)
            {
                list.Add(new AssetEntry(num, price, true, num == choice, time));
                shown.Add(key);
            }
        }
        foreach (var (key, price) in prices)
            if (!shown.Contains(key) && int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var num))
                list.Add(new AssetEntry(num, price, false, false, 0));
        if (!shown.Contains("0"))
            list.Add(new AssetEntry(0, 0, true, false, 0));
        return list;
    }

    private static Dictionary<string, int> PriceTable(StoreData? store, string mainType, string type)
    {
        var byType = mainType == AssetNames.Profile ? store?.profile : store?.ludo;
        return byType?.GetValueOrDefault(type) ?? [];
    }

    private static Dictionary<string, double> Holdings(UserData? user, string mainType, string type)
    {
        var byType = mainType == AssetNames.Profile ? user?.profile : user?.ludo;
        return byType?.GetValueOrDefault(type) ?? [];
    }

    private static (int Num, double Until) Choice(UserData? user, string mainType, string type, Dictionary<string, double> held, double now)
    {
        if (user?.ChosenAsset(mainType, type) is not { } id || !int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var num))
            return (0, 0);
        return held.TryGetValue(id, out var time) && time > now ? (num, time) : (0, 0);
    }

    private static string Key(int num) => num.ToString(CultureInfo.InvariantCulture);
}
