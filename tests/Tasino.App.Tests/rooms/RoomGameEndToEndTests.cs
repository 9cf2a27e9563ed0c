/*
 * Plays a room game from creation to the winner's return with four clients on the real server.
 * SetUp brings the room to the point where three players are registered and coloured, and is
 * internal and static so that other tests can use it with their own harness. The test then starts
 * the game, checks seats, room list and payment, lets two players leave, and follows the winner
 * back to the room. The fourth player, dara, never registers and serves as the observer in the
 * room. Server effects are polled with Until, since they arrive some frames after the action.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Ludo;
using Tasino.App.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Server.Accounts;

namespace Tasino.App.Tests.Rooms;

/// <summary>The real server with a short forfeit, so a game whose other players left is decided within a test's bounds.</summary>
public sealed class RoomGameServer : HomeServer
{
    /// <summary>
    /// Time spans in text form: two seconds to forfeit with a Ludo tick of 100 ms, and rooms
    /// ticking every 200 ms. Longer values could push the forfeit past the frame limit of Until.
    /// </summary>
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Tasino:Ludo:ForfeitAfter"] = "00:00:02",
        ["Tasino:Ludo:TickInterval"] = "00:00:00.100",
        ["Tasino:Rooms:FrameInterval"] = "00:00:01",
        ["Tasino:Rooms:Tick"] = "00:00:00.200",
    };
}

/// <summary>Four players on the real server, headless on the manual clock: a game made in a room, played, and the way back.</summary>
[Collection(AppStatics.Name)]
public sealed class RoomGameEndToEndTests(RoomGameServer server) : IClassFixture<RoomGameServer>
{
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    private void Until(Func<bool> condition, string what) => _app.Until(condition, what, maxFrames: RoomPlayers.NetworkFrames);

    /// <summary>VIP time on the server, and the player's app reloads the account to know it.</summary>
    internal static void MakeVip(AppHarness app, HomeServer server, HomeClient player)
    {
        // Writes an expiry one day ahead, in Unix milliseconds, straight into the account on the
        // server. The client does not learn of it until getMyAccount has run, so the order
        // matters.
        app.Await(server.Server.Services.GetRequiredService<AccountService>().UpdateMetadataAsync(player.Session.UserId,
            m => m["V"] = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds()), "VIP time");
        app.Await(player.Users.getMyAccount(false, false), "the account reloaded");
        app.Until(() => player.State.VIP, "VIP in the app", RoomPlayers.NetworkFrames);
    }

    /// <summary>In ana's room bob makes a game, ana and cyrus register, bob buys colour choice, gives the colours and starts.</summary>
    internal static (RoomScript Ana, RoomScript Bob, RoomScript Cyrus, RoomScript Dara) SetUp(AppHarness app, HomeServer server,
        HomeClient ana, HomeClient bob, HomeClient cyrus, HomeClient dara)
    {
        // A local copy, because this static method has no _app and works on the harness it was
        // given.
        void Until(Func<bool> condition, string what) => app.Until(condition, what, maxFrames: RoomPlayers.NetworkFrames);
        // Done before the room is created, so ana already has VIP when the server handles the
        // request.
        MakeVip(app, server, ana);
        app.Await(ana.Layer.CreateRoomAsync("روم بازی", 1), "ana's room");
        var roomId = ana.Layer.matchId!;
        var anaRoom = app.RoomOf(ana, "ana's room view");
        var rooms = new List<RoomScript>();
        foreach (var member in new[] { bob, cyrus, dara })
        {
            // Members join one at a time, and each view is awaited before the next, so rooms keeps
            // the order bob, cyrus, dara that is unpacked below.
            member.View._roomsMenuUI.Join(roomId, 0);
            rooms.Add(app.RoomOf(member, "a member's room view"));
        }
        var (bobRoom, cyrusRoom, daraRoom) = (rooms[0], rooms[1], rooms[2]);
        Until(() => anaRoom.memberNum == 4, "four in the room");

        // others may create games only once the manager allows it
        app.Await(bobRoom.gameCreateButton(), "bob's create button");
        // Ana has not given permission yet, so the button must answer with a toast and leave the
        // panel closed.
        Assert.False(bobRoom.GameCreatePanelShown);
        Assert.Contains("toast " + RoomsTexts.NoOthersCreate, bob.Notify.Log);
        anaRoom.otherCreateGameClicked();
        // The permission travels through the server; pressing again before bob's view has it would
        // only repeat the refusal.
        Until(() => bobRoom.ACG, "others may create games");
        app.Await(bobRoom.gameCreateButton(), "bob's create button");
        Assert.True(bobRoom.GameCreatePanelShown);
        Press(bobRoom, "GameCreatePanel/Card/Solo");
        // All four views must show the game, because later steps press buttons in ana's, cyrus's
        // and dara's rooms too.
        Until(() => rooms.Append(anaRoom).All(r => r.game.G == 1), "bob's game in every room view");

        // the view's own refusals send nothing: the server, which refuses both too, never answers bob
        var refused = 0;
        // Counts server notices to bob from here on; the zero is asserted at the end of SetUp,
        // after further round trips that would have brought any answer.
        bob.Layer.Subscribe(Tasino.App.Backend.MultiplayerManager.Code.Notify, _ => refused++);
        // One game already exists and only bob is registered in it, so the first call gives
        // GameExists and the second TooFewPlayers.
        bobRoom.gameCreate(1, 0);
        bobRoom.startGame();
        Assert.Equal(["toast " + RoomsTexts.GameExists, "toast " + RoomsTexts.TooFewPlayers], bob.Notify.Log.Where(l => l.StartsWith("toast ", StringComparison.Ordinal)).TakeLast(2));
        // The click is a toggle: the first turns the notices off and hides the earlier join lines,
        // the second turns them on again. The two toasts confirm that order.
        daraRoom.commutingClicked(true);
        Assert.False(daraRoom.commuting);
        Assert.DoesNotContain(daraRoom.Lines, l => l.IsCommuting);
        daraRoom.commutingClicked(true);
        Assert.Equal(["toast " + RoomsTexts.CommutingOff, "toast " + RoomsTexts.CommutingOn], dara.Notify.Log.Where(l => l.StartsWith("toast ", StringComparison.Ordinal)).TakeLast(2));

        app.Await(anaRoom.joinGame(), "ana registers");
        app.Await(cyrusRoom.joinGame(), "cyrus registers");
        // Bob counts as a player without joining, so two registrations make three. The rows are
        // awaited as well as the data because Choose looks players up in them.
        Until(() => bobRoom.gamers.Count == 3 && bobRoom.GamePlayerRows.Count == 3, "three players at bob");
        // The same panel differs by viewer: registered ana is offered the way out, dara the way
        // in.
        Assert.Equal(RoomsTexts.Unjoin, Caption(anaRoom, "GamePanel/Unjoin"));
        Assert.True(daraRoom.Node.Find("GamePanel/Join")!.ActiveSelf);

        Press(bobRoom, "GamePanel/Options/Colour");
        // The purchase is confirmed by the server, and the colour buttons become usable only then.
        // The game's price is now 10.
        Until(() => bobRoom.game.C == 1 && bobRoom.Node.Find("GamePanel/Options/Colours")!.ActiveSelf, "colour choice bought");
        Assert.Equal(10, bobRoom.game.P);
        // The colour order is cyrus, ana, bob, while registration went bob, ana, cyrus, so seats
        // that follow colour cannot be mistaken for seats that follow registration.
        Choose(bobRoom, 0, cyrus);
        Choose(bobRoom, 1, ana);
        Choose(bobRoom, 2, bob);
        Assert.Equal(new Dictionary<int, string> { [0] = cyrus.Session.UserId!, [1] = ana.Session.UserId!, [2] = bob.Session.UserId! }, bobRoom.ludoGameColor);
        Assert.Equal(0, refused);
        return (anaRoom, bobRoom, cyrusRoom, daraRoom);
    }

    private static void Press(RoomScript room, string path) => room.Node.Find(path)!.GetBehaviour<Button>()!.Press();

    /// <summary>
    /// Prefers a child named Text and otherwise takes the label on the first child; a node with
    /// neither makes this throw.
    /// </summary>
    private static string Caption(RoomScript room, string path) => room.Node.Find(path + "/Text")?.GetBehaviour<Label>()?.Text
        ?? room.Node.Find(path)!.Children[0].GetBehaviour<Label>()!.Text;

    /// <summary>A colour button, then the player's row: the row's mark takes the colour.</summary>
    private static void Choose(RoomScript room, int colour, HomeClient player)
    {
        Press(room, "GamePanel/Options/Colours/Colour" + colour);
        // Pressing a colour reveals the select buttons on the rows, so the row's button must be
        // active before it is pressed.
        var row = room.GamePlayerRows.Single(r => r.Player?.ID == player.Session.UserId);
        Assert.True(row.selectPlayerButton.Node.ActiveSelf);
        row.selectPlayerButton.Press();
        // Looked up again, since the rows may have been rebuilt by the choice. Afterwards no
        // select button may remain visible, which shows that the pending colour was used up.
        row = room.GamePlayerRows.Single(r => r.Player?.ID == player.Session.UserId);
        Assert.Equal(RoomScript.ColourMarks[colour], row.color.Color);
        Assert.All(room.GamePlayerRows, r => Assert.False(r.selectPlayerButton.Node.ActiveSelf));
    }

    /// <summary>
    /// Waits until the player's current view is a Ludo board whose seats are filled; a board with
    /// an empty player list is not accepted yet.
    /// </summary>
    private LudoScript BoardOf(HomeClient player, string what)
    {
        LudoScript? board = null;
        Until(() => (board = player.View._matchHost.CurrentView as LudoScript) is { players.Length: > 0 }, what);
        return board!;
    }

    [Fact]
    public void A_game_made_in_a_room_seats_its_players_by_colour_and_its_winner_comes_back_to_the_room()
    {
        _run.Go(() =>
        {
            var ana = _run.OpenPlayer(server, "ana", "آنا");
            var bob = _run.OpenPlayer(server, "bob", "بابک");
            var cyrus = _run.OpenPlayer(server, "cyrus", "کوروش");
            var dara = _run.OpenPlayer(server, "dara", "دارا");
            var (_, bobRoom, _, daraRoom) = SetUp(_app, server, ana, bob, cyrus, dara);
            var roomId = daraRoom.matchId;
            var wallet = server.Server.Services.GetRequiredService<WalletService>();
            // Read after the colour choice was made but before the start. The expected drop of 10
            // is measured from here, so the charge belongs to the start and not to the choice.
            var gems = _app.Await(wallet.GetAsync(bob.Session.UserId!), "bob's gems")["gem"];

            Press(bobRoom, "GamePanel/Start");
            var boards = new[] { cyrus, ana, bob }.Select(p => BoardOf(p, "a player's board")).ToList();
            // Seats follow colour numbers 0, 1, 2, and each player's board must agree on them.
            string[] seats = [cyrus.Session.UserId!, ana.Session.UserId!, bob.Session.UserId!];
            Assert.All(boards, b => Assert.Equal(seats, b.players));
            var gameId = bob.Layer.matchId!;
            Assert.NotEqual(roomId, gameId);

            // dara stays in the room, which counts the game and lists it as a game being played
            Assert.Same(daraRoom, dara.View._matchHost.CurrentView);
            // The running game has moved from the room's open game (G back to 0) to its count of
            // matches (1).
            Until(() => daraRoom.matchNum == 1 && daraRoom.game.G == 0, "the room after the start");
            // The reply is a JSON string that itself holds a JSON array, so it is parsed twice;
            // each entry's label is again JSON text and needs its own parse.
            var listed = JsonNode.Parse(JsonNode.Parse(_app.Await(dara.SendRPC("GetRoomsList", "{}"), "the list")!)!.GetValue<string>())!.AsArray();
            var row = JsonNode.Parse((string)listed.Single(r => (string?)r!["matchId"] == gameId)!["label"]!)!;
            Assert.Equal((-1, bob.State.myPlayerInfo!.UN, 1, 0), ((int)row["T"]!, (string?)row["MY"], (int)row["G"]!, (int)row["GO"]![0]!));

            Until(() => _app.Await(wallet.GetAsync(bob.Session.UserId!), "bob's gems")["gem"] == gems - 10, "the price charged");
            // The balance alone could hide a charge followed by a refund, so the ledger must hold
            // exactly one room-game record.
            var charges = _app.Await(wallet.LedgerAsync(bob.Session.UserId!), "bob's ledger").Count(r => r.Metadata.Contains("\"room-game\"", StringComparison.Ordinal));
            Assert.Equal(1, charges);

            // ana and cyrus go home; once their seats are forfeited bob has won and goes back to the room
            ana.View._matchHost.destroyAllMatch(false, false, false, false);
            cyrus.View._matchHost.destroyAllMatch(false, false, false, false);
            var bobBoard = boards[2];
            // The return is locked until the win is settled, which needs both forfeits; calling
            // returnToMenu earlier would test something else.
            Until(() => bobBoard.WinPanel.ReturnUnlocked, "bob's return unlocked");
            Assert.Equal([bob.Session.UserId!], bobBoard.WinPanel.Winner!.W!);
            Assert.Equal(LudoWinnerResults.BackToRoom, bobBoard.WinPanel.ReturnText);
            bobBoard.returnToMenu(true);
            Until(() => bob.View._matchHost.CurrentView is RoomScript, "bob back in the room");
            // The room's id must be the one from before the game, not a new room.
            Assert.Equal(roomId, bob.Layer.matchId);
            Until(() => daraRoom.Lines.Any(l => l.ShownText == "بابک وارد روم شد"), "bob's join notice at dara");
            // Going back neither refunds the price nor charges it again.
            Assert.Equal(gems - 10, _app.Await(wallet.GetAsync(bob.Session.UserId!), "bob's gems")["gem"]);
        });
    }
}
