using Tasino.App.Shop;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.Shop;

/// <summary>Native slots in a list whose rows are reused: each ad line keeps its one slot however the list scrolls.</summary>
[Collection(AppStatics.Name)]
public sealed class ListAdSlotsTests
{
    // records as numbers: a negative one is the ad line of that position
    private static (ShopBench Bench, ListView<int> List, ListAdSlots Slots) List(bool force)
    {
        var bench = new ShopBench();
        bench.State.otherAd = [1, 0, 1, 1];
        bench.State.nativeAd = 1;
        var slots = new ListAdSlots { Force = force, Prepare = s => (s.Storage, s.Ads, s.View) = (bench.State, () => bench.Ads, () => bench.View) };
        ListView<int> list = null!;
        list = new ListView<int>(() =>
        {
            var holder = new Node("AdSlot") { Rect = Rect.Stretch };
            var label = new Label();
            var node = new Node("Line") { Behaviours = [label], Children = [holder] };
            return new ListRow<int>(node, n =>
            {
                label.Text = n >= 0 ? "record " + n : "";
                if (n < 0)
                    slots.Show(holder, list.Items, -n);
                else
                    ListAdSlots.Hide(holder);
            });
        }) { RowHeight = 100 };
        bench.Ui.Step("the list", () => bench.Ui.Root.AddChild(new Node("List") { Rect = Rect.Box(900, 500), Behaviours = [list] }));
        return (bench, list, slots);
    }

    // the frame's layout binds the rows the view shows
    private static void Lay(ShopBench bench)
    {
        LayoutPass.Run(bench.Ui.Host.Scenes.Roots, bench.Ui.Renderer.Shaper.Measure);
        bench.Ui.Step();
    }

    // an ad line after every fourth record, numbered from 1
    private static int[] Lines(int records) => [.. Enumerable.Range(0, records).SelectMany(i => i % 4 == 3 ? new[] { i, -(i / 4 + 1) } : [i])];

    private static void ScrollThrough(ShopBench bench, ListView<int> list)
    {
        for (var y = 0; y <= 4000; y += 250)
        {
            bench.Ui.Step("scroll down", () => list.Content.Position = list.Content.Position with { Y = -y });
            Lay(bench);
        }
        bench.Ui.Step("back to the top", () => list.Content.Position = list.Content.Position with { Y = 0 });
        Lay(bench);
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 8)]
    public void Scrolling_down_and_back_makes_each_slot_once_and_past_six_only_when_forced(bool force, int kept)
    {
        var (bench, list, slots) = List(force);
        using var _ = bench;
        bench.Ui.Step("thirty-two records", () => list.SetItems(Lines(32)));
        ScrollThrough(bench, list);
        var made = slots.Slots.ToDictionary();
        ScrollThrough(bench, list);
        Assert.Equal(8, slots.Slots.Count);
        Assert.All(made, pair => Assert.Same(pair.Value, slots.Slots[pair.Key]));
        Assert.Equal(kept, slots.Slots.Values.Count(s => !s.Node.IsDestroyed));
        // the rotation moved once per slot, those that went included: 2, 3, 4, 5, 6, 2, 3, 4
        Assert.Equal(4, bench.State.nativeAd);
        // the top slot, hidden while it waited, fills once shown again
        bench.Ui.Until("the network asked", () => bench.Network.Natives.Count > 0);
        bench.Ui.Step("its native loads", () => bench.Network.Natives.ForEach(n => n.Load()));
        Assert.Equal(AdSource.Network, slots.Slots[1].Shown);
    }

    [Fact]
    public void New_records_bring_new_slots_and_ads_removed_take_them()
    {
        var (bench, list, slots) = List(false);
        using var _ = bench;
        bench.Ui.Step("a list", () => list.SetItems(Lines(8)));
        Lay(bench);
        var first = slots.Slots[1];
        bench.Ui.Step("the list again", () => list.SetItems(Lines(8)));
        Lay(bench);
        Assert.True(first.Node.IsDestroyed);
        Assert.NotSame(first, slots.Slots[1]);
        bench.State.rAD = true;
        bench.Ui.Step("the account reloads", () => slots.Slots.Values.ToList().ForEach(s => s.checkAD()));
        Assert.All(slots.Slots.Values, s => Assert.True(s.Node.IsDestroyed));
    }
}

/// <summary>Where a list's ad lines fall among its records.</summary>
public sealed class AdLinesTests
{
    [Theory]
    // records, ads removed, a slot first, every n-th → records as "r", slots by position
    [InlineData(11, false, true, 5, "1 r r r r r 2 r r r r r 3 r")]
    [InlineData(3, false, true, 0, "1 r r r")]
    [InlineData(0, false, true, 5, "1")]
    [InlineData(6, true, true, 5, "r r r r r r")]
    [InlineData(4, false, false, 2, "r r 1 r r 2")]
    public void Slots_head_the_records_and_follow_every_nth(int records, bool removed, bool first, int every, string expected)
    {
        var lines = AdLines.Place(Enumerable.Range(0, records), removed, first, every);
        Assert.Equal(expected, string.Join(' ', lines.Select(l => l.IsAd ? l.Ad.ToString(System.Globalization.CultureInfo.InvariantCulture) : "r")));
    }
}
