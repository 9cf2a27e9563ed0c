/*
 * Draws two lists with ads in a real window and saves a screenshot. RoomWindowTests.InWindow runs
 * Shoot, which builds a column of players with two ad tiles and a virtual list of rooms led by a
 * native slot, both on one ShopBench. Shoot then waits for the network requests, answers them,
 * waits until the ads are shown, and only then takes the picture. The test passes when one
 * screenshot path was recorded.
 */
using Tasino.App.Rooms;
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.App.Tests.Ludo;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.Shop;

/// <summary>Lists with their ads in the real window: players with a house and a network ad tile, rooms with a native slot.</summary>
[Collection(AppStatics.Name)]
public sealed class AdTilesWindowTests
{
    [WindowFact]
    public void A_list_of_players_with_ad_tiles_and_a_rooms_list_with_a_slot_are_drawn()
    {
        var saved = RoomWindowTests.InWindow(Shoot);
        Assert.Single(saved);
    }

    private static void Shoot(RaylibRenderer window, List<string> saved)
    {
        using var bench = new ShopBench();
        bench.State.Publish();
        // With NAD 1 and both turns starting at 1, the first ad tile and the rooms slot go to the
        // network, and the second ad tile takes the house record.
        bench.State.systemDataDic["messages"] = """{"NAD": 1}""";
        (bench.State.otherAd, bench.State.avatarAd, bench.State.nativeAd) = ([1, 1, 1, 1], 1, 1);
        bench.State.adListAvatar = [["https://ads.test/house-avatar.png", "", "25", "سکه با تخفیف", "2"]];
        var tiles = new List<AvatarLoading>();
        // The rooms list obtains its slots from here, so Prepare hands over the storage, ads and
        // view that the tests elsewhere set on a slot directly.
        var slots = new ListAdSlots { Force = true, Prepare = s => (s.Storage, s.Ads, s.View) = (bench.State, () => bench.Ads, () => bench.View) };
        // Declared before it is built because the row builder below refers to the list itself. The
        // builder must not touch it until the assignment is done.
        ListView<RoomListItem> rooms = null!;
        rooms = new ListView<RoomListItem>(() =>
        {
            var result = new RoomSearchResult();
            return new ListRow<RoomListItem>(result.CreateNode(), item =>
            {
                // An item without a room is an ad row, and its AdPosition picks the slot.
                if (item.Room is { } room)
                    result.SetRoom(room.matchId, room.label, room.size, _ => { }, bench.State);
                else
                    result.SetAd(item.AdPosition, slots, rooms.Items);
            });
        }) { RowHeight = 200, Spacing = 16 };
        bench.Ui.Step("the lists", () =>
        {
            var players = new Node("Players")
            {
                Rect = Rect.Band(new(0.03f, 0.02f), new(0.97f, 0.5f)),
                Behaviours = [new Image { Color = Palette.Background }, new VerticalLayout { Spacing = 12, ControlChildWidth = true }],
            };
            bench.Ui.Root.AddChild(players);
            bench.Ui.Root.AddChild(new Node("Rooms") { Rect = Rect.Band(new(0.03f, 0.52f), new(0.97f, 0.98f)), Behaviours = [rooms] });
            // The number is 0 for a player and otherwise the ad position given to setAD; ad rows
            // have no name.
            foreach (var (name, ad) in new[] { ("سارا", 0), ("", 1), ("بابک", 0), ("", 2), ("مینا", 0) })
            {
                var row = new AvatarLoading(120) { Ads = () => bench.Ads, AdView = () => bench.View };
                players.AddChild(new Node("Row") { Rect = Rect.Box(0, 150), Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }], Children = [row.CreateNode("Avatar", Rect.Inset(16, 15, 16, 15))] });
                if (ad > 0)
                {
                    row.setAD(ad, false);
                    tiles.Add(row);
                }
                else
                    row.init(new PlayerInfo { ID = name, UN = name, DN = name });
            }
            rooms.SetItems([new RoomListItem(null, 1), .. Enumerable.Range(0, 4).Select(i => new RoomListItem(new RoomDic1("m" + i, i + 1, $$"""{"N":"اتاق {{i + 1}}","UN":"u{{i}}","DN":"میزبان {{i}}"}""")))]);
        });
        // One request comes from a player tile and one from the rooms slot. Loading before both
        // exist would leave one of them unanswered.
        bench.Ui.Until("the network asked", () => bench.Network.Natives.Count == 2, 5);
        bench.Ui.Step("the network fills", () => bench.Network.Natives.ForEach(n => n.Load()));
        // Slots[1] is the slot of the item with ad position 1, the first row of the rooms list.
        bench.Ui.Until("the tiles and the slot filled", () => tiles.All(t => t.AdShown != App.Profile.AdTileSource.None) && slots.Slots[1].Shown is not null, 12);
        // Two more steps give the filled widgets time to be laid out before the shot.
        bench.Ui.Steps(2);
        var path = WindowShots.PathOf("ad-tiles-and-room-slot.png");
        // The path is added only if the save succeeds, so a failed screenshot shows up as an empty
        // list in the test.
        if (bench.Ui.SaveScreenshot(window, path))
            saved.Add(path);
    }
}
