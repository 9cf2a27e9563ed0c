/*
 * Checks two parts of the home screen after a real start-up: the strip of player pictures with its
 * advert slots, and the banner carousel. The tests write directly into the player's GameStorage,
 * call the hub method that rebuilds the part, and read the resulting nodes. A third test covers
 * what pressing a player in the strip leads to, through showUserInfo. Time matters in two places:
 * hot profiles expire by the hub's server clock, and the carousel turns as the app is stepped.
 */
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.Platform.Device;

namespace Tasino.App.Tests.Shell;

/// <summary>The users strip and the banner carousel of the home screen, on the real server's home start-up.</summary>
[Collection(AppStatics.Name)]
public sealed class HomeStripsTests(HomeServer server) : IClassFixture<HomeServer>
{
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    private HomeClient Open(string name, Action<GameStorage>? state = null)
    {
        var player = _run.OpenHome(server, name);
        state?.Invoke(player.State);
        return player;
    }

    /// <summary>
    /// One id fills the ID and both names, so a test can recognise a player by any of them.
    /// </summary>
    private static PlayerInfo Player(string id, string avatar = "") => new() { ID = id, UN = id, DN = id, A = avatar };

    /// <summary>
    /// Fills the three stores the strip is built from. A HotUntil of 0 leaves the player out of the
    /// hot list; any other value is the server time at which being hot ends. A player may be both
    /// hot and new.
    /// </summary>
    private static void Profiles(GameStorage state, double now, params (PlayerInfo Info, double HotUntil, bool New)[] players)
    {
        state.hotProfileDic = players.Where(p => p.HotUntil != 0).ToDictionary(p => p.Info.ID, p => p.HotUntil);
        state.newProfileDic = new() { [MainMenuController.NewProfilesKey] = [.. players.Where(p => p.New).Select(p => p.Info.ID)] };
        state.profilesInfoDic = players.ToDictionary(p => p.Info.ID, p => p.Info);
    }

    /// <summary>
    /// Reads the strip's child names in drawing order, which is what the tests compare.
    /// </summary>
    private static string[] Entries(MainMenuController hub) => [.. hub.Extras!.UsersRect.Children.Select(c => c.Name)];

    [Fact]
    public void The_strip_shows_live_hot_profiles_first_then_new_ones_with_a_picture_and_at_most_six_ad_slots()
    {
        _run.Go(() =>
        {
            var player = Open("strip");
            var hub = player.Hub;
            // Fixes the server time at 1,000, so hot (until 5,000) is still live and cold (until
            // 500) has expired.
            hub.ServerClock = () => 1_000;
            var news = Enumerable.Range(0, 30).Select(i => (Player("new" + i, "pic"), 0.0, true));
            Profiles(player.State, 1_000,
                [(Player("hot", ""), 5_000, true), (Player("cold", "pic"), 500, false), (Player("plain"), 0, true), .. news]);

            Assert.True(hub.getUsers());
            var entries = Entries(hub);
            // the hot profile without a picture still shows, marked hot, listed again as new it is drawn once
            Assert.Equal(["Hot", "Ad1", "New"], entries[..3]);
            // Of 32 players marked new, the 30 with pictures appear as New. The plain one has no
            // picture and is left out, and the hot one is already drawn as Hot.
            Assert.Equal(30, entries.Count(e => e == "New"));
            Assert.InRange(entries.Count(e => e.StartsWith("Ad", StringComparison.Ordinal)), 1, MainMenuController.MaxAdSlot);

            // With rAD set, the rebuilt strip has no advert slots, while the profiles are the same
            // as before.
            player.State.rAD = true;
            hub.getUsers();
            Assert.DoesNotContain(Entries(hub), e => e.StartsWith("Ad", StringComparison.Ordinal));

            player.State.rAD = false;
            Profiles(player.State, 1_000);
            hub.getUsers();
            // With no profiles at all the strip isn't left empty: it holds five advert slots.
            Assert.Equal(["Ad1", "Ad2", "Ad3", "Ad4", "Ad5"], Entries(hub));
        });
    }

    [Fact]
    public void A_seen_player_opens_for_everyone_and_an_unseen_one_only_for_vip_users()
    {
        _run.Go(() =>
        {
            var player = Open("card");
            var hub = player.Hub;
            var card = hub.Extras!._userProfileUI;
            // The key and the name differ, so finding seen-name on the card proves that the record
            // was looked up by its key.
            player.State.allPlayerInfo["seen"] = Player("seen-name");

            _app.Await(hub.showUserInfo("seen"), "the seen card");
            Assert.True(card.IsShown);
            Assert.Equal("seen-name", card.Shown?.DN);

            card.Hide(false);
            // Counted just before the refused call, since earlier steps may have raised toasts of
            // their own.
            var toasts = player.Notify.Toasts.Count;
            _app.Await(hub.showUserInfo("never-seen"), "the unseen card");
            Assert.False(card.IsShown);
            Assert.True(player.Notify.Toasts.Count > toasts, "no VIP toast");
        });
    }

    [Fact]
    public void The_carousel_rotates_its_banners_and_a_banner_opens_only_a_web_address()
    {
        _run.Go(() =>
        {
            var opened = new List<string>();
            var player = Open("banners");
            var hub = player.Hub;
            // The opener's callback notes the address and reports success in place of launching a
            // browser. Single also fails the test if the command carries more than one argument.
            player.State.Device = new DesktopDevice(new MemoryPrefs(), new UrlOpener(info => { opened.Add(info.ArgumentList.Single()); return true; }));
            player.State.systemDataDic["messages"] = """{"banner":[2,0,0,0]}""";
            player.State.ListBanner =
            [
                ["", "https://example.org/none"],
                ["pic-a", "https://example.org/a"],
                ["pic-b", "file:///etc/passwd"],
                ["pic-c", "https://example.org/c"],
            ];
            hub.setAdBanner();
            var banners = hub.Extras!._adBannerRect.Children;
            // Four entries go in and three banners come out, because the first entry has no
            // picture.
            Assert.Equal(3, banners.Count);

            var shown = new List<int>();
            for (var i = 0; i < 5; i++)
            {
                shown.Add(banners.ToList().FindIndex(b => b.ActiveSelf));
                _app.StepSeconds(2);
            }
            // The stops 0, 1/3, 2/3, 1 and 0, multiplied by the last index 2 and rounded, give 0,
            // 1, 1, 2 and 0. The middle banner therefore stays for two turns.
            Assert.Equal([0, 1, 1, 2, 0], shown);

            // the rotation has started again at the first: press each one as it shows
            for (var i = 0; i < 4; i++)
            {
                var path = banners.Single(b => b.ActiveSelf).Path;
                // Click takes a path without the root's name, so everything up to the first slash
                // is cut off.
                _app.Click(path[(path.IndexOf('/') + 1)..]);
                _app.StepSeconds(2);
            }
            // Four presses, one per stop, cover all three banners. The file address of pic-b is
            // missing from the result, so it was pressed but not opened. Distinct and Order make
            // the check independent of where in the cycle the presses began.
            Assert.Equal(["https://example.org/a", "https://example.org/c"], opened.Distinct().Order());
        });
    }
}
