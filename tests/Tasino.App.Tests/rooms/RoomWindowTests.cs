/*
 * Draws rooms in a hidden real window, saves screenshots and checks that the expected texts left
 * ink in them. InWindow owns the window and its thread and hands a renderer to a callback, which
 * plays a scene and adds the path of each picture to a list. All players of a run share one scene,
 * so Only hides the others before a picture is taken. After the thread has ended, InWindow checks
 * the files and returns their paths, and the tests compare the count.
 */
using Microsoft.Extensions.DependencyInjection;
using Raylib_cs;
using Tasino.App.Rooms;
using Tasino.App.Tests.Ludo;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Server.Accounts;

namespace Tasino.App.Tests.Rooms;

/// <summary>The real window draws the rooms list and a room with chat, a notice and a pin, from the real server.</summary>
[Collection(AppStatics.Name)]
public sealed class RoomWindowTests(HomeServer server) : IClassFixture<HomeServer>
{
    /// <summary>
    /// An unset and an empty variable both lead to the folder under the temp path.
    /// </summary>
    public static string ShotFolder =>
        Environment.GetEnvironmentVariable("TASINO_SCREENSHOTS") is { Length: > 0 } folder ? folder : Path.Combine(Path.GetTempPath(), "tasino-rooms");

    [WindowFact]
    public void The_list_and_a_room_are_drawn()
    {
        var saved = InWindow(Shoot);
        Assert.Equal(3, saved.Count);
    }

    /// <summary>Runs a run of players in a hidden real window on its own thread; the pictures it saved, each checked to hold something.</summary>
    internal static List<string> InWindow(Action<HomeRun, RaylibRenderer, List<string>> shoot) =>
        InWindow((window, saved) =>
        {
            // Created inside the callback, so the run and its harness are born on the window's
            // thread.
            var run = new HomeRun();
            run.Go(() => shoot(run, window, saved));
        });

    /// <summary>Runs <paramref name="shoot"/> in a hidden real window on its own thread; the pictures it saved, each checked to hold something.</summary>
    internal static List<string> InWindow(Action<RaylibRenderer, List<string>> shoot)
    {
        Directory.CreateDirectory(ShotFolder);
        var saved = new List<string>();
        // An exception that escapes a plain thread would end the whole test process. It is kept
        // here and reported by the assert after the join.
        Exception? failure = null;
        // the window, the harness and their frames belong to one thread
        var thread = new Thread(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, "rooms test");
            try
            {
                // Disposed at the end of the try block, before the finally block closes the window
                // it draws into.
                using var window = new RaylibRenderer(WindowHost.LogicalSize);
                shoot(window, saved);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                Raylib.CloseWindow();
            }
        });
        thread.Start();
        // The time limit turns a hanging window into a failed test. Joining first also makes it
        // sound to read the list and the failure, as the thread no longer writes to them.
        Assert.True(thread.Join(TimeSpan.FromMinutes(3)), "the window run did not end");
        Assert.Null(failure);
        // An almost empty picture compresses to a small file, so the size serves as a rough check
        // that something was drawn.
        Assert.All(saved, path => Assert.True(new FileInfo(path).Length > 10_000, path));
        return saved;
    }

    /// <summary>Shows only this player's screen of the run.</summary>
    internal static void Only(AppHarness app, HomeClient shown, params HomeClient[] all)
    {
        // Player screens are found by their node names, built from the user ID. Other nodes stay
        // untouched, and so does a player missing from the list, so callers pass everyone who is
        // open.
        var names = all.ToDictionary(p => "Player " + p.Session.UserId, p => p == shown);
        foreach (var node in app.Root.Children)
            if (names.TryGetValue(node.Name, out var visible))
                node.SetActive(visible);
    }

    /// <summary>
    /// Plays one story in three pictures: bob's list with ana's room, ana's view of the chat, and
    /// the speaker row. Each wait makes sure that the server's answer has arrived before the frame
    /// is saved.
    /// </summary>
    private void Shoot(HomeRun run, RaylibRenderer window, List<string> shots)
    {
        var app = run.App;
        HomeClient Open(string name, string shown) => run.OpenPlayer(server, name, shown);
        void Only(HomeClient shown, params HomeClient[] all) => RoomWindowTests.Only(app, shown, all);
        var ana = Open("ana", "آنا");
        var bob = run.OpenPlayer(server, "bob", "بابک", vip: true);
        var lobby = bob.View._roomsMenuUI;
        // the menu switch leaves any match first; it is done before bob enters anything
        bob.Hub.changeMenuButtun(Tasino.App.Shell.MainMenuController.RoomMenu);
        app.Until(() => lobby.IsShown, "bob's rooms menu", maxFrames: RoomPlayers.NetworkFrames);
        app.Steps(20);
        // Gives ana VIP by writing an end time one day ahead, in Unix milliseconds, to her account
        // before she creates the room; bob got his when he was opened.
        app.Await(server.Server.Services.GetRequiredService<AccountService>().UpdateMetadataAsync(ana.Session.UserId,
            m => m["V"] = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds()), "ana's VIP");
        app.Await(ana.Layer.CreateRoomAsync("روم دوستان", 1), "ana's room");
        var roomId = ana.Layer.matchId!;
        app.RoomOf(ana, "ana's room view");

        // The list is fetched again because the room was created after bob had opened the menu.
        app.Await(lobby.GetRoomsListAsync(true), "bob's list");
        app.Until(() => lobby.IsShown && lobby.ShownRows.Any(r => r.Room?.matchId == roomId), $"the room in bob's list (shown {lobby.IsShown}, rows {lobby.ShownRows.Count}, cached {lobby.roomList?.Count})", maxFrames: RoomPlayers.NetworkFrames);
        app.Steps(10);
        Only(bob, ana, bob);
        var list = Path.Combine(ShotFolder, "rooms-list.png");
        WindowLooks.Inked(app.Shoot(window, list), app.FindText("روم دوستان"));
        shots.Add(list);

        lobby.Join(roomId, 0);
        var anaRoom = app.RoomOf(ana, "ana's room");
        app.Until(() => anaRoom.Lines.Any(), "bob's join notice at ana", maxFrames: RoomPlayers.NetworkFrames);
        var bobRoom = app.RoomOf(bob, "bob's room");
        bobRoom.sendReadyChat("سلام به همه! خوش اومدید 👋");
        anaRoom.sendReadyChat("سلام بابک، خوش اومدی");
        ana.Layer.Send(Tasino.App.Backend.MultiplayerManager.Code.RoomOption, new System.Text.Json.Nodes.JsonObject { ["PIN"] = "قوانین روم: احترام به همه" });
        // Three lines are the join notice and the two messages. The pin travels separately as a
        // room option, so it is awaited as well.
        app.Until(() => anaRoom.Lines.Count() >= 3 && anaRoom.pin.Length > 0, "the lines and the pin", maxFrames: RoomPlayers.NetworkFrames);
        app.Steps(10);
        Only(ana, ana, bob);
        var room = Path.Combine(ShotFolder, "room.png");
        var inRoom = app.Shoot(window, room);
        shots.Add(room);
        WindowLooks.Inked(inRoom, app.FindText("سلام بابک، خوش اومدی"));
        WindowLooks.Inked(inRoom, app.FindText("قوانین روم"));

        // bob speaks: ana sees him in the speaker row with the speaking mark
        bobRoom.speakerButton();
        app.Until(() => anaRoom.SpeakerRows.Count == 1, "bob in ana's speaker row", maxFrames: RoomPlayers.NetworkFrames);
        // The match host is told directly that bob is speaking, so the mark can be drawn without
        // any sound being sent.
        ana.View._matchHost.PlayerStartedSpeaking(bob.Session.UserId);
        app.Until(() => anaRoom.SpeakerRows[0].SpeakingShown, "the speaking mark");
        app.Steps(10);
        var speaking = Path.Combine(ShotFolder, "room-speaker.png");
        WindowLooks.LabelsInked(app.Shoot(window, speaking), app.Host.Scenes.Roots, atLeast: 5);
        shots.Add(speaking);
    }

    /// <summary>
    /// Borrows the set-up of the end-to-end game test to bring four players to a room game, then
    /// draws it from the second player's side.
    /// </summary>
    [WindowFact]
    public void A_room_game_with_its_colours_is_drawn()
    {
        var saved = InWindow((run, window, shots) =>
        {
            var app = run.App;
            var players = new[] { ("ana", "آنا"), ("bob", "بابک"), ("cyrus", "کوروش"), ("dara", "دارا") }
                .Select(p => run.OpenPlayer(server, p.Item1, p.Item2)).ToArray();
            var (_, bobRoom, _, _) = RoomGameEndToEndTests.SetUp(app, server, players[0], players[1], players[2], players[3]);
            app.Steps(10);
            Only(app, players[1], players);
            var path = Path.Combine(ShotFolder, "room-game-colours.png");
            WindowLooks.LabelsInked(app.Shoot(window, path), app.Host.Scenes.Roots, atLeast: 5);
            shots.Add(path);
            // Checked on bob's room, the one in the picture: a screenshot with enough ink would
            // not prove that the three colours had reached him.
            Assert.Equal(3, bobRoom.ludoGameColor.Count);
        });
        Assert.Single(saved);
    }
}
