using Tasino.App.Profile;
using Tasino.App.Shop;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Rooms;

/// <summary>Avatar ad tiles placed among a list's players, and the reused row that shows either.</summary>
public static class AvatarAdLines
{
    /// <summary>
    /// The records with an avatar ad tile after those <paramref name="draw"/> picks, numbered from 1 up to the
    /// tiles' last position; the records alone when ads are removed.
    /// </summary>
    public static IReadOnlyList<AdLine<T>> Tiles<T>(IEnumerable<T> records, bool adsRemoved, Func<bool> draw)
    {
        var lines = new List<AdLine<T>>();
        var ad = 0;
        foreach (var record in records)
        {
            lines.Add(new AdLine<T>(record));
            if (!adsRemoved && ad < AvatarAdTiles.MaxPosition && draw())
                lines.Add(new AdLine<T>(default, ++ad));
        }
        return lines;
    }

    /// <summary>A row showing a record in the list's own row, or an ad line as an avatar ad tile <paramref name="height"/> high.</summary>
    public static ListRow<AdLine<T>> TileRow<T>(ListRow<T> recordRow, float height)
    {
        var tile = new AvatarLoading(height);
        var shown = 0;
        return AdLines.Either(recordRow, tile.CreateNode("AdTile", Rect.Inset(16, 8, 16, 8)), (_, ad) =>
        {
            // the list binds its rows again when it redraws: a tile showing this position keeps its ad
            if (shown == ad && tile.Ad)
                return;
            shown = ad;
            tile.Reuse();
            tile.setAD(ad, false);
        });
    }
}
