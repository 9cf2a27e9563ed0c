using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shop;

/// <summary>A line of a list: one of its records, or (<see cref="Ad"/> above 0) the native slot at that position.</summary>
public sealed record AdLine<T>(T? Record, int Ad = 0)
{
    public bool IsAd => Ad > 0;
}

/// <summary>Ad lines placed among a list's records, and the reused row that shows either kind.</summary>
public static class AdLines
{
    /// <summary>
    /// The records with a slot first when <paramref name="first"/>, and after every <paramref name="every"/>-th
    /// record (0: none), numbered from 1; the records alone when ads are removed.
    /// </summary>
    public static IReadOnlyList<AdLine<T>> Place<T>(IEnumerable<T> records, bool adsRemoved, bool first, int every)
    {
        var lines = new List<AdLine<T>>();
        var ad = 0;
        if (first && !adsRemoved)
            lines.Add(new AdLine<T>(default, ++ad));
        var n = 0;
        foreach (var record in records)
        {
            lines.Add(new AdLine<T>(record));
            if (!adsRemoved && every > 0 && ++n % every == 0)
                lines.Add(new AdLine<T>(default, ++ad));
        }
        return lines;
    }

    /// <summary>A row showing a record in the list's own row, or an ad line's slot kept by <paramref name="slots"/>.</summary>
    public static ListRow<AdLine<T>> Row<T>(ListRow<T> recordRow, ListAdSlots slots, Func<object> records) =>
        Either(recordRow, new Node("AdSlot") { Rect = Rect.Stretch }, (holder, ad) => slots.Show(holder, records(), ad));

    /// <summary>The record's row and the ad's node sharing a line, one shown at a time.</summary>
    public static ListRow<AdLine<T>> Either<T>(ListRow<T> recordRow, Node adNode, Action<Node, int> showAd)
    {
        var row = recordRow.Node;
        row.Rect = Rect.Stretch;
        var node = new Node("Line") { Children = [row, adNode] };
        return new ListRow<AdLine<T>>(node, line =>
        {
            row.SetActive(!line.IsAd);
            adNode.SetActive(line.IsAd);
            if (line.IsAd)
                showAd(adNode, line.Ad);
            else
                recordRow.Bind(line.Record!);
        });
    }
}
