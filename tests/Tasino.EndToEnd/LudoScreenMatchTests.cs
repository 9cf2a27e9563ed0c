using System.Diagnostics;
using System.Numerics;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Testing;
using Tasino.Platform.Backend;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.EndToEnd;

/// <summary>The real server where a public match of two waits for a second person, with quick server steps.</summary>
public sealed class TwoHumansServer : BotMatchServer
{
    protected override Dictionary<string, string?> Settings => new()
    {
        ["Tasino:Ludo:BotFillDelay"] = "00:10:00",
        ["Tasino:Ludo:TickInterval"] = "00:00:00.05",
    };
}

/// <summary>
/// A whole quick match of two people, each in an app of their own on its own engine host, played through the screen:
/// the die and the pieces are clicked by path. Every board shows each roll's face, and a captured piece stays where
/// it was taken until its capturer arrives.
/// </summary>
[Collection(WholeApp.Name)]
public sealed class LudoScreenMatchTests(TwoHumansServer fixture) : IClassFixture<TwoHumansServer>, IDisposable
{
    private const string Board = "GameScript/Match/LudoBoard/";
    private static readonly TimeSpan NetworkBound = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan GameBound = TimeSpan.FromMinutes(6);

    private readonly List<App> _apps = [];

    public void Dispose()
    {
        foreach (var app in _apps)
            app.In(app.Dispose);
    }

    /// <summary>One person's app: its harness lives in an execution flow of its own, so its engine host is the current one there.</summary>
    private sealed class App : IDisposable
    {
        public ScreenHarness Ui = null!;
        public ExecutionContext Flow = null!;
        public ServerSession Session = null!;
        public MultiplayerManager Layer = null!;
        public GameScript Host = null!;
        public string Name = "";
        /// <summary>Rolls the server told this app of: seat and face, in order.</summary>
        public readonly List<(int Seat, int Face)> Rolls = [];
        public int RollsShown;
        /// <summary>A capture being watched: the victim, where it was taken, and its capturer.</summary>
        public (int Victim, Rect At, int Capturer)? Capture;
        public int Captures;

        public LudoScript? Board => Host.CurrentView as LudoScript;

        public void In(Action action) => ExecutionContext.Run(Flow.CreateCopy(), _ => action(), null);

        public void Dispose()
        {
            foreach (var root in Ui.Host.Scenes.Roots.ToList())
                root.Destroy();
            Session.Dispose();
            Ui.Dispose();
        }
    }

    private App Start(string name)
    {
        var app = new App { Name = name };
        // a flow of its own: the harness's host is the current host wherever this app runs
        Task.Run(() =>
        {
            app.Ui = new ScreenHarness("Ludo");
            app.Flow = ExecutionContext.Capture()!;
            SynchronizationContext.SetSynchronizationContext(null);
        }).Wait();
        _apps.Add(app);
        app.In(() =>
        {
            var client = new BackendClient("http", "game.localhost", fixture.Server.BaseAddress.Port, fixture.Server.ServerKey);
            var session = Await(app, client.AuthenticateDeviceAsync("screen-match-" + name + "-" + Guid.NewGuid().ToString("N")), name + "'s login");
            var socket = client.NewSocket(new SynchronizationContextDispatcher(app.Ui.Host.MainThread));
            Await(app, socket.ConnectAsync(session).ContinueWith(_ => 0), name + "'s socket");
            var account = Await(app, client.GetAccountAsync(session), name + "'s account");
            app.Session = new ServerSession(client, session, socket) { Account = account };
            var storage = new GameStorage { myPlayerInfo = PlayerInfo.FromUser(account.User), myCoin = 1000 };
            app.Layer = new MultiplayerManager { Host = app.Session, Storage = storage, Notify = app.Session.Overlay, Marks = new HomeMatchMarks() };
            app.Ui.Root.AddChild(new Node("Layer") { Behaviours = [app.Layer] });
            app.Host = new GameScript { MatchLayer = app.Layer, Notify = app.Session.Overlay, Storage = storage };
            app.Ui.Root.AddChild(app.Host.CreateNode());
            foreach (var code in new[] { Code.Dice2, Code.ServerDice })
                app.Layer.Subscribe(code, message => Rolled(app, message));
            app.Layer.Subscribe(Code.Move, message => Moved(app, message));
        });
        return app;
    }

    private static T Await<T>(App app, Task<T> task, string what)
    {
        var real = Stopwatch.StartNew();
        while (!task.IsCompleted && real.Elapsed < NetworkBound)
            app.Ui.Step();
        Assert.True(task.IsCompleted, "gave up waiting for " + what);
        return task.GetAwaiter().GetResult();
    }

    private static void Rolled(App app, MultiplayerMessage message)
    {
        var state = LudoPayloadJson.Read<LudoState>(message.json);
        if (state.Dice is >= 1 and <= 6 && state.PlayerTurn is >= 0 and < 4)
            app.Rolls.Add((state.PlayerTurn, state.Dice));
    }

    private static void Moved(App app, MultiplayerMessage message)
    {
        var state = LudoPayloadJson.Read<LudoState>(message.json);
        if (state.PlayerDied is >= 0 and < 16 && state.CurrentPlayer is >= 0 and < 16 && app.Board is not null)
        {
            app.Capture = (state.PlayerDied, app.Ui.Find(Board + "Board/Piece" + state.PlayerDied).Rect, state.CurrentPlayer);
            app.Captures++;
        }
    }

    /// <summary>Steps every app one frame, in its own flow, and checks what each board shows.</summary>
    private void Frame()
    {
        foreach (var app in _apps)
            app.In(() =>
            {
                app.Ui.Step();
                CheckRolls(app);
                CheckCapture(app);
            });
    }

    /// <summary>A roll is shown once the die rests on its face; the seat's next roll may not come before.</summary>
    private static void CheckRolls(App app)
    {
        if (app.Board is not { } board)
            return;
        while (app.RollsShown < app.Rolls.Count)
        {
            var (seat, face) = app.Rolls[app.RollsShown];
            var later = app.Rolls.Skip(app.RollsShown + 1).Any(r => r.Seat == seat);
            if (board.rolling != seat && board.shownFace[seat] == face)
                app.RollsShown++;
            else if (later)
                Assert.Fail($"{app.Name}'s board never showed seat {seat}'s roll of {face} (it showed {board.shownFace[seat]})");
            else
                return;
        }
    }

    private static void CheckCapture(App app)
    {
        if (app.Capture is not { } capture)
            return;
        var victim = app.Ui.Find(Board + "Board/Piece" + capture.Victim).Rect;
        var capturer = app.Ui.Find(Board + "Board/Piece" + capture.Capturer).Rect;
        var arrived = Vector2.Distance(Centre(capturer), Centre(capture.At)) < capture.At.Size.X;
        if (arrived)
            app.Capture = null;
        else
            Assert.True(victim == capture.At, $"{app.Name}'s board moved the captured piece {capture.Victim} before its capturer {capture.Capturer} arrived");
    }

    // every piece has the same size, anchors and pivot: its position stands for its centre
    private static Vector2 Centre(Rect rect) => rect.Position;

    private void Until(Func<bool> condition, string what, TimeSpan? bound = null)
    {
        var real = Stopwatch.StartNew();
        while (!condition() && real.Elapsed < (bound ?? NetworkBound))
            Frame();
        Assert.True(condition(), "gave up waiting for " + what);
    }

    /// <summary>Clicks what the player would: the own die when it is lit, else the first lit piece that is not covered.</summary>
    private static void Play(App app)
    {
        if (app.Board is not { } board || board.WinPanel.IsUp || !board.isLocal)
            return;
        if (board.DiceRollButtonInteractable && board.selectDice == 0 && !board.isDice)
        {
            app.Ui.Click($"{Board}Seat{board.myPlayerNumber}/Die");
            return;
        }
        if (!board.piecesTappable)
            return;
        foreach (var piece in board.highlighted.Order())
            try
            {
                app.Ui.Click(Board + "Board/Piece" + piece);
                return;
            }
            catch (StepFailedException)
            {
                // covered by a piece stacked on it: the next lit one
            }
    }

    [Fact]
    public void Two_people_play_a_quick_match_to_the_end_by_clicking_the_die_and_the_pieces_and_every_board_shows_every_roll()
    {
        var ali = Start("ali");
        var sara = Start("sara");
        ali.In(() => _ = ali.Layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 2));
        Until(() => ali.Host.CurrentView is LobbyManager, "ali's lobby");
        sara.In(() => _ = sara.Layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 2));
        Until(() => ali.Board is not null && sara.Board is not null, "both boards");
        Assert.NotEqual(ali.Board!.myPlayerNumber, sara.Board!.myPlayerNumber);

        var game = Stopwatch.StartNew();
        while (!_apps.All(a => a.Board?.WinPanel.IsUp == true))
        {
            Assert.True(game.Elapsed < GameBound, "the game did not end in time");
            Frame();
            foreach (var app in _apps)
                app.In(() => Play(app));
        }

        Assert.All(_apps, app => Assert.True(app.Rolls.Count > 10, $"{app.Name} saw {app.Rolls.Count} rolls"));
        Assert.All(_apps, app => Assert.True(app.RollsShown >= app.Rolls.Count - 1, $"{app.Name}'s board showed {app.RollsShown} of {app.Rolls.Count} rolls"));
        // the server's dice are random, so a game need not hold a capture: each one it holds is checked as it plays
        // out, and LudoMatchScreenTests checks one on every run from a scripted frame
        Assert.Equal(2, _apps.Count(a => a.Board!.WinPanel.Winner is not null));
    }
}
