namespace Tasino.App.Shop;

/// <summary>Where a slot's ad comes from.</summary>
public enum AdSource { Network, NetworkBanner, House }

/// <summary>
/// The mix of house and network ads across every native slot of the app: the previous slot's source (the state
/// object's marker) and the "NAD" rule choose the next. The second network path is served by the one network, so it
/// is the network here.
/// </summary>
public static class AdRotation
{
    /// <summary>The source of a slot at <paramref name="num"/> and the marker after it.</summary>
    public static (AdSource Source, int Marker) Native(int num, int nad, int marker, bool houseAllowed)
    {
        if (num == -2)
            return nad switch { 0 => (AdSource.Network, 3), 1 => (AdSource.Network, 2), _ => marker == 2 ? (AdSource.Network, 3) : (AdSource.Network, 2) };
        var houseOrNetwork = houseAllowed ? (AdSource.House, 1) : (AdSource.Network, 2);
        return nad switch
        {
            0 or 1 => marker switch { 1 => (AdSource.Network, 2), 2 => (AdSource.NetworkBanner, 3), _ => houseOrNetwork },
            _ => marker switch
            {
                1 => (AdSource.Network, 2),
                2 => (AdSource.NetworkBanner, 3),
                3 => (AdSource.Network, 4),
                4 => (AdSource.NetworkBanner, 5),
                5 => (AdSource.Network, 6),
                _ => houseOrNetwork,
            },
        };
    }

    /// <summary>The next record of a house list, advancing its position, back to the first after the last.</summary>
    public static string[]? Next(string[][] list, ref int position)
    {
        if (list.Length == 0)
            return null;
        if (position < 0 || position >= list.Length)
            position = 0;
        var record = list[position];
        position = (position + 1) % list.Length;
        return record;
    }

    /// <summary>The shop after a house native ad's press without an address: 0 nothing, 1 to 4 that tab, else ad removal.</summary>
    public static int? PressTab(int tab) => tab == 0 ? null : tab is >= 1 and <= 4 ? tab : MarketMenuUI.RemoveAdsTab;
}
