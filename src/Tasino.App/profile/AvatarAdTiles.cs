using System.Globalization;
using Tasino.App.State;

namespace Tasino.App.Profile;

/// <summary>Which ad fills an avatar ad tile.</summary>
public enum AdTileSource { None, Network, SecondPath, House }

/// <summary>One house avatar ad: picture, click address, discount percent, info text and shop tab (−1 when none).</summary>
public sealed record HouseAd(string Picture, string Click, int Discount, string Info, int ShopTab)
{
    /// <summary>The shop tab a press opens when there is no click address: 1 to 4 as given, any other but 0 the third; 0 none.</summary>
    public int? PressedTab => Click.Length > 0 || ShopTab == 0 ? null : ShopTab is >= 1 and <= 4 ? ShopTab : 3;
}

/// <summary>
/// The ad tiles among a list's users: whether a tile at a position stays, which source fills it after the previous
/// tile's (alternating house and network ads as the server's "NAD" says), and the house rows in turn.
/// </summary>
public static class AvatarAdTiles
{
    public const int MaxPosition = 6;
    private const string ListKey = "ADLISTAVATAR";

    /// <summary>A tile past position 6 (unless forced) or for a user without ads goes.</summary>
    public static bool Removes(int num, bool force, bool adsRemoved) => adsRemoved || (num > MaxPosition && !force);

    /// <summary>The source of the next tile, recorded as the previous one; None when the choice fails (the tile goes).</summary>
    public static AdTileSource Choose(GameStorage state)
    {
        var nad = RemoteSettings.Of(state).GetIntOrNull("NAD");
        var previous = state.avatarAd;
        // house ads are tested only when the choice reaches them; too few switches fail it then. Switches not read
        // yet (the home strips are built before the remote settings are) allow none.
        bool HouseAllowed() => state.otherAd.Length switch
        {
            0 => false,
            >= 3 => state.otherAd[2] == 1 && state.adListAvatar.Length > 0,
            _ => throw new FormatException("too few house switches"),
        };
        try
        {
            var (source, next) = (nad, previous) switch
            {
                (1, 1) => (AdTileSource.Network, 2),
                (1, _) => HouseAllowed() ? (AdTileSource.House, 1) : (AdTileSource.Network, 2),
                (0, 1) => (AdTileSource.SecondPath, 2),
                (0, _) => HouseAllowed() ? (AdTileSource.House, 1) : (AdTileSource.SecondPath, 2),
                (_, 1) => (AdTileSource.Network, 2),
                (_, 2) => (AdTileSource.SecondPath, 3),
                _ => HouseAllowed() ? (AdTileSource.House, 1) : (AdTileSource.Network, 2),
            };
            state.avatarAd = next;
            return source;
        }
        catch (FormatException)
        {
            return AdTileSource.None;
        }
    }

    /// <summary>
    /// The next house row, the index moving on and back to the first after the last; null when there is none to show
    /// (no rows, a row of fewer than four entries, no picture).
    /// </summary>
    public static HouseAd? NextHouse(GameStorage state)
    {
        if (state.adListAvatar.Length == 0)
            state.adListAvatar = RemoteSettings.Of(state).GetStringArrays(ListKey);
        if (state.adListAvatar.Length == 0)
            return null;
        var index = state.affiliateAvatarAd % state.adListAvatar.Length;
        state.affiliateAvatarAd = (index + 1) % state.adListAvatar.Length;
        var row = state.adListAvatar[index];
        if (row.Length < 4 || row[0].Length == 0)
            return null;
        return new HouseAd(row[0], row[1], Whole(row[2]) ?? 0, row[3], row.Length > 4 ? Whole(row[4]) ?? -1 : -1);
    }

    private static int? Whole(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
