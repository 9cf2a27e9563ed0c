/*
 * Drives the home screen through its hub, the MainMenuController, and checks what its view, model
 * and notices show afterwards. Most tests sign a player in on the shared server, open the home,
 * call a hub method or click a node, and step the app where the result needs frames. Accounts in
 * this class have different names because the server outlives a single test. The tests reach the
 * app through static instances such as SetAccount.Instance, so the class sits in the AppStatics
 * collection, whose tests xUnit doesn't run in parallel. The last test draws the screens in a
 * window and saves pictures.
 */
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Header;
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.App.Tests.WordGame;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.Shell;

/// <summary>The home screen's periodic refresh, its menus and its panels, on the real server's home start-up.</summary>
[Collection(AppStatics.Name)]
public sealed class HomePanelsTests(HomeServer server) : IClassFixture<HomeServer>
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a run and its app aren't shared between
    /// tests; only the server fixture is.
    /// </summary>
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    private HomeClient Open(string name) => _run.OpenHome(server, name);

    /// <summary>
    /// The player's node is named after the user id, so paths are built from the session and can't
    /// be constants.
    /// </summary>
    private static string Path(HomeClient player, string path) => "Player " + player.Session.UserId + "/HomeScreen/" + path;

    /// <summary>
    /// Counts how often the loading cover was switched on. Tests compare two counts, because the
    /// start-up raises it too.
    /// </summary>
    private static int Loadings(HomeClient player) => player.Notify.Log.Count(l => l == "loading on");

    [Fact]
    public void An_unfinished_game_is_told_once_after_start_up_and_the_periodic_refresh_stays_quiet()
    {
        _run.Go(() =>
        {
            // Signing in is kept apart from opening here, because the stored game must be on the
            // server before the start-up looks for it.
            var player = HomeClient.SignIn(_app, server, "quiet");
            _run.Owned.Add(player);
            _app.Await(server.WriteMatchObject(player.Session.UserId, MultiplayerManager.LastGameKey, new JsonObject { ["ID"] = "open.tasino" }.ToJsonString()), "the stored game");
            // the build marks already on the account: the header's one-time write of them (and the account fetch it
            // ends with) would otherwise land inside the measured window whenever the server answers slowly
            var marks = new GameStorage();
            _app.Await(player.Client.RpcAsync(player.Session, NakamaUserManager.SetMetaDataRpc,
                System.Text.Json.JsonSerializer.Serialize(new object[] { "MK", marks.market, "OS", marks.os })), "the build marks");
            var hub = player.Open(_app, p => p.Hub.Prefs = new MemoryPrefs());
            // The wait also asks for lastMatchID, which the later assertions read; a finished
            // start-up task and a hidden loading scene alone wouldn't promise it.
            _app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf && hub.lastMatchID is not null, "the start-up");
            _app.StepSeconds(1);
            // Taken after the start-up has settled, so only covers raised by the periodic
            // refreshes can change the count.
            var loadings = Loadings(player);

            // three periodic refreshes of the red marks
            _app.StepSeconds(3 * MainMenuController.LightTicks + 2);

            // The recorder has held the toasts since the home opened, so a single match proves
            // both that the start-up told the player and that three refreshes didn't repeat it.
            Assert.Single(player.Notify.Toasts, t => t.Text == ShellTexts.UnfinishedGame);
            Assert.Equal(loadings, Loadings(player));
            Assert.Equal("open.tasino", hub.lastMatchID);
            Assert.True(hub.View.returnToMatchButton.Node.ActiveSelf);
        });
    }

    [Fact]
    public void In_a_match_the_periodic_refresh_clears_the_marks_and_still_tells_the_header()
    {
        _run.Go(() =>
        {
            var player = Open("in-match");
            var hub = player.Hub;
            var raised = 0;
            SetAccount.Instance!.setAccount += () => raised++;
            // The mark is lit first, since a mark that was never on would pass the check below
            // without being cleared.
            hub.Model.RoomMark.Value = true;
            // Setting the id on the match layer is enough to count as being in a match; no match
            // is joined on the server.
            player.Layer.matchId = "running.tasino";

            hub.turnLight(false);

            // No frame is stepped after turnLight, so the header event, the cleared mark and the
            // restarted countdown must all happen within the call itself.
            Assert.Equal(1, raised);
            Assert.False(hub.View.isRoom.ActiveSelf);
            Assert.Equal(MainMenuController.LightTicks, hub.turnlightTime);
        });
    }

    [Fact]
    public void A_menu_switch_hides_an_open_player_card_too()
    {
        _run.Go(() =>
        {
            var player = Open("card-open");
            var card = player.Hub.Extras!._userProfileUI;
            card.Show(false);

            // what the leaderboards button does
            player.Hub.changeMenuButtun(MainMenuController.LeaderboardMenu);

            Assert.False(card.IsShown);
            Assert.Equal("LeaderboardMenu", player.Hub.menuTitle);
        });
    }

    [Fact]
    public void Pressing_the_header_avatar_opens_the_own_card()
    {
        _run.Go(() =>
        {
            var player = Open("own-card");
            var card = player.Hub.Extras!._userProfileUI;
            // The own record is loaded in the background, so the click waits until there is a
            // player to show.
            _app.Until(() => player.State.myPlayerInfo is not null, "the own record");

            _app.Test.Click(Header.SetAccount.Instance!.avatarButton.Node);

            // Checks whose card is open as well as that one is, because the same card also serves
            // other players.
            _app.Until(() => card.IsShown && card.Shown?.ID == player.Session.UserId, "the own card");
        });
    }

    [Fact]
    public void The_admin_message_shows_even_when_the_update_setting_is_unreadable_and_a_new_one_opens_at_its_top()
    {
        _run.Go(() =>
        {
            var player = Open("admin-message");
            var hub = player.Hub;
            var panel = hub.View.messagePanel;
            // Sixty lines overflow the card, which the scroll checks below depend on.
            var longText = string.Join("\n", Enumerable.Range(1, 60).Select(i => "خط " + i));
            // The unreadable UPDATE value makes checkUpdate throw. The message has to be put up
            // before that point, or a bad update setting would also hide the admin's text.
            player.State.systemDataDic["messages"] = new JsonObject { ["MESSAGE"] = longText, ["UPDATE"] = "unreadable" }.ToJsonString();

            // ThrowsAny also accepts types derived from InvalidOperationException, so the test
            // doesn't depend on which parsing error comes out.
            Assert.ThrowsAny<InvalidOperationException>(hub.checkUpdate);
            Assert.True(panel.ActiveSelf);
            Assert.Equal(longText, _app.TextAt(Path(player, "MessagePanel/Card/Text/Content")));

            // read down the long message, close it; the next message starts at its top
            _app.Step();
            var scroll = panel.Find("Card/Text")!.GetBehaviour<ScrollView>()!;
            // Guards the test itself: with nothing to scroll, the position checks would say
            // nothing about a return to the top.
            Assert.True(scroll.MaxScroll.Y > 0, "the long message fits its card: nothing to scroll");
            // 0 is the bottom of the text and 1 its top, so this puts the reader at the end of the
            // message.
            scroll.VerticalNormalizedPosition = 0;
            _app.Click(Path(player, "MessagePanel/Card/Close"));
            hub.setMessagePanel("پیام تازه");
            Assert.Equal(1, scroll.VerticalNormalizedPosition);
            Assert.Equal("پیام تازه", _app.TextAt(Path(player, "MessagePanel/Card/Text/Content")));
        });
    }

    [Fact]
    public void The_same_message_or_picture_again_opens_once_more_from_the_hub_model_alone()
    {
        _run.Go(() =>
        {
            var player = Open("again");
            var hub = player.Hub;
            var text = string.Join("\n", Enumerable.Range(1, 60).Select(i => "خط " + i));
            hub.setMessagePanel(text);
            _app.Step();
            var scroll = hub.View.messagePanel.Find("Card/Text")!.GetBehaviour<ScrollView>()!;
            // Scrolled to the bottom with the panel still open, so the repeat must move the text
            // back to its top even though the message hasn't changed.
            scroll.VerticalNormalizedPosition = 0;

            hub.setMessagePanel(text);
            Assert.Equal((true, 1f), (hub.View.messagePanel.ActiveSelf, scroll.VerticalNormalizedPosition));

            _app.Click(Path(player, "MessagePanel/Card/Close"));
            // Closing empties the model as well as hiding the panel. Without that, sending an
            // equal value again might not count as a change.
            Assert.Null(hub.Model.Message.Value);
            var picture = new Image { Color = new Color(200, 20, 30) };
            hub.showImage(picture);
            _app.Click(Path(player, "LargeImage/Card/Close"));
            Assert.Null(hub.Model.LargePicture.Value);
            // The same Image instance is passed again on purpose, as a new one would differ from
            // the last picture in any case.
            hub.showImage(picture);
            Assert.True(_app.Find(Path(player, "LargeImage")).ActiveSelf);
        });
    }

    [Fact]
    public void A_board_the_match_layer_calls_stale_is_fetched_again_by_the_boards_menu()
    {
        _run.Go(() =>
        {
            var player = Open("stale-board");
            // The match layer only raises the event. The board's key must be in the menu's stale
            // list straight away, without a step, so that the menu knows what to fetch when it
            // opens.
            player.Layer.BoardStale.Raise("RG");
            Assert.Equal(["RG"], player.View._leaderboardMenuUI.StaleBoards);
        });
    }

    [Fact]
    public void The_picture_viewer_shows_the_pressed_picture_as_a_square_until_closed()
    {
        _run.Go(() =>
        {
            var player = Open("viewer");
            var picture = new Image { Color = new Color(10, 200, 30) };

            player.Hub.showImage(picture);
            // One frame lets the layout give the picture its size before WorldRect is read.
            _app.Step();

            var large = _app.Find(Path(player, "LargeImage/Card/Picture"));
            Assert.True(_app.Find(Path(player, "LargeImage")).ActiveSelf);
            Assert.Equal(picture.Color, large.GetBehaviour<Image>()!.Color);
            // Checked before the square, because an unlaid picture of 0 by 0 would also have equal
            // sides.
            Assert.True(large.WorldRect.Width > 0);
            // Width and height are compared to one decimal place, which leaves room for rounding
            // in the layout.
            Assert.Equal(large.WorldRect.Width, large.WorldRect.Height, 1);
            _app.Click(Path(player, "LargeImage/Card/Close"));
            Assert.False(_app.Find(Path(player, "LargeImage")).ActiveSelf);
        });
    }

    [Fact]
    public void A_winner_row_shows_the_score_the_picture_and_the_reward_on_two_lines()
    {
        _run.Go(() =>
        {
            var player = Open("winners");
            var hub = player.Hub;
            player.State.avatarDataDic["7"] = new() { A = "avatar-7.png" };
            // The two winners differ in M: sara names her own picture, while user7 has none and
            // falls back to avatar 7, which is registered just above.
            player.State.systemDataDic[MainMenuController.WinnersKey] = """
                {"P": {"UN": "sara", "S": 4210, "ID": "u-p", "R": 500, "M": {"A": "sara.png"}},
                 "A": {"UN": "user7", "S": 99, "ID": "u-a", "R": 300, "M": {}}}
                """;

            hub.setWinnerList();

            // Rows are named "Winner" plus the winner's key in the data, so key P becomes WinnerP.
            var strip = hub.Extras!.winnerRect;
            string Text(string row, string label) => strip.Find(row + "/" + label)!.GetBehaviour<Label>()!.Text;
            Assert.Equal(("4210", "500\n🪙", "لیگ برتر"), (Text("WinnerP", "Score"), Text("WinnerP", "Reward"), Text("WinnerP", "Cup")));
            Assert.Equal("sara.png", strip.Find("WinnerP/Picture")!.GetBehaviour<PictureView>()!.Reference);
            // no picture of their own: the ready-made avatar the user name's last digit names
            Assert.Equal("avatar-7.png", strip.Find("WinnerA/Picture")!.GetBehaviour<PictureView>()!.Reference);

            // every text inside its place, the row's parts apart, and the row inside the strip's height
            Tasino.Engine.Widgets.LayoutPass.Run(_app.Host.Scenes.Roots, _app.Renderer.Shaper.Measure);
            // WorldRect holds current values only after the layout pass above, so the row is
            // measured here and not right after setWinnerList.
            var row = strip.Find("WinnerP")!;
            var parts = row.Children.ToList();
            Assert.All(Tasino.Engine.Testing.LayoutCheck.WindowSizes, size =>
                Assert.Empty(Tasino.Engine.Testing.LayoutCheck.Faults([strip], _app.Renderer.Shaper.Measure, size, parts)));
            // The lower bound of 1 keeps a collapsed row from passing as one that fits.
            Assert.InRange(row.WorldRect.Height, 1, strip.Parent!.WorldRect.Height);
        });
    }

    [Fact]
    public void While_the_lobby_is_shown_the_bar_is_dimmed_and_takes_no_presses()
    {
        _run.Go(() =>
        {
            var player = Open("dimmed");
            var hub = player.Hub;
            var bar = _app.Find(Path(player, "BottomBar")).GetBehaviour<CanvasGroup>()!;
            // Records the normal state first, so the dimming below is known to come from the
            // lobby.
            Assert.Equal((1f, true), (bar.Alpha, bar.Interactable));

            hub.soloButton(2);
            // The lobby is up when the host shows a status and the layer has a match id; the id is
            // needed for the comparison below.
            _app.Until(() => player.View._matchHost.ShownStatus is not null && player.Layer.matchId is not null, "the lobby");
            var match = player.Layer.matchId;

            Assert.True(bar.Alpha < 1, "the bar is as bright as the lobby");
            // Asks about a button inside the bar, not the bar itself, so it proves that the
            // group's block reaches its children.
            Assert.False(UiTree.IsInteractable(hub.View._roomsButton.Node));
            _app.Test.Click(hub.View._leaderboardsButton.Node);
            // A second passes so that a press that did get through would have time to change the
            // menu or the match.
            _app.StepSeconds(1);
            Assert.Equal(match, player.Layer.matchId);
            Assert.Equal("HomeMenu", hub.menuTitle);

            // the lobby's own way out brings the bar back
            _app.Await(player.View._matchHost.closeButton(), "the leave");
            // Both values must return together; a bar that was bright but still blocked would
            // leave the player stuck on the home menu.
            Assert.Equal((1f, true), (bar.Alpha, bar.Interactable));
        });
    }

    [Fact]
    public void The_update_word_is_spelt_one_way_on_the_loaders_and_the_home_update_panel()
    {
        Assert.Equal(BackendTexts.UpdateButtonText, ShellTexts.UpdateButton);
        // The forced-update text tells the player which button to press, so it must contain the
        // button's exact wording.
        Assert.Contains(BackendTexts.UpdateButtonText, ShellTexts.ForcedUpdate, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_winners_strip_the_message_panel_and_the_dimmed_bar_over_a_lobby_are_drawn()
    {
        var shots = Rooms.RoomWindowTests.InWindow((run, window, saved) =>
        {
            var app = run.App;
            var player = run.OpenHome(server, "window");
            var hub = player.Hub;
            // Rewards come both as text and as numbers, so the picture shows the two kinds side by
            // side.
            player.State.systemDataDic[MainMenuController.WinnersKey] = """
                {"T": {"UN": "ali", "S": 1200, "ID": "u-t", "R": "یک ماه VIP", "M": {}},
                 "P": {"UN": "sara", "S": 4210, "ID": "u-p", "R": 500, "M": {}},
                 "A": {"UN": "user7", "S": 99, "ID": "u-a", "R": 300, "M": {}}}
                """;
            hub.setWinnerList();
            // Steps five frames so the last change is laid out and drawn, then records the path
            // only if the screenshot was really written. The final count of 3 therefore fails when
            // one picture is missing.
            void Shot(string name)
            {
                app.Steps(5);
                var path = System.IO.Path.Combine(Rooms.RoomWindowTests.ShotFolder, name);
                if (app.SaveScreenshot(window, path)) saved.Add(path);
            }
            Shot("home-winners.png");
            hub.setMessagePanel(string.Join("\n", Enumerable.Range(1, 40).Select(i => "پیام مدیر، خط " + i)));
            Shot("home-message.png");
            // Hidden directly, so the message doesn't cover the lobby in the next picture.
            hub.View.messagePanel.SetActive(false);
            hub.soloButton(2);
            app.Until(() => player.View._matchHost.ShownStatus is not null, "the lobby");
            Shot("home-lobby.png");
        });
        Assert.Equal(3, shots.Count);
    }
}
