using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.App.Tests.Ludo;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Rooms;

/// <summary>
/// One room view in a headless screen harness on the manual clock, in a match of a fake socket: the test delivers
/// the server's frames and reads what the view sent; clicks go through the real hit-testing.
/// </summary>
internal sealed class RoomView : IDisposable
{
    public const string MatchId = "room-1";
    public static readonly PlayerInfo Me = new("me", "user_me", "من", "", "", 0, 0, "", "", "");

    public ScreenHarness Ui { get; } = new();
    public FakeSessionHost Session { get; } = new();
    public FakeMatchSocket Socket { get; } = new();
    public RecordingNotify Notify { get; } = new();
    public GameStorage Storage { get; }
    public MultiplayerManager Layer { get; }
    public RoomScript Room { get; private set; } = null!;

    public RoomView(GameStorage? storage = null)
    {
        Storage = storage ?? new GameStorage { myPlayerInfo = Me };
        Session.socket = Socket;
        Session.Account = new ApiAccount { User = new ApiUser { Id = Me.ID, Username = Me.UN } };
        var managers = new Node("Managers");
        Ui.Root.AddChild(managers);
        Layer = managers.AddBehaviour(new MultiplayerManager { Host = Session, Notify = Notify, Storage = Storage, Marks = new HomeMatchMarks() });
        Ui.Step();
        var join = Layer.JoinMatchAsync(MatchId, MultiplayerManager.JoinGame);
        Ui.Until("the room's match is joined", () => join.IsCompleted);
        Socket.Sent.Clear();
    }

    /// <summary>Builds the view from a room state, as the match host does for a State of status 0.</summary>
    public RoomScript Open(JsonObject state)
    {
        var room = new RoomScript { Layer = Layer, Notify = Notify };
        Ui.Root.AddChild(room.CreateNode());
        room.roomInit(state.ToJsonString(), MatchId, false);
        Ui.Steps(2);
        return Room = room;
    }

    public void Deliver(Code code, string text, string? senderId = null) =>
        Socket.Deliver(MatchId, code, text, senderId is null ? null : new UserPresence { UserId = senderId, SessionId = "s-" + senderId, Username = senderId });

    /// <summary>The frames the view sent with one code, as JSON texts.</summary>
    public List<string> SentOf(Code code) =>
        [.. Socket.Sent.Where(s => s.OpCode == (long)code).Select(s => s.State is null ? "" : System.Text.Encoding.UTF8.GetString(s.State))];

    public static JsonObject Player(string id, string name, string display) => new() { ["ID"] = id, ["UN"] = name, ["DN"] = display };

    /// <summary>Wheels over <paramref name="over"/> until <paramref name="reached"/> holds; fails past a bound.</summary>
    public void ScrollUntil(Node over, float wheel, Func<bool> reached, string what)
    {
        for (var turn = 0; turn < 200 && !reached(); turn++)
        {
            Ui.Test.Scroll(over, wheel);
            Ui.Step();
        }
        Assert.True(reached(), "scrolling did not reach " + what);
    }

    /// <summary>
    /// Clicks a node through the real hit-testing after checking that it lies inside <paramref name="within"/> (a card
    /// or list a player sees): a row pushed below its card cannot be pressed.
    /// </summary>
    public void ClickInside(Node node, Node within, string what)
    {
        LayoutPass.Run(Ui.Host.Scenes.Roots, Ui.Renderer.Shaper.Measure);
        Assert.True(node.ActiveInHierarchy, what + " is not shown");
        var point = TestInput.CentreOf(node);
        var box = UiTree.VisualRect(within);
        Assert.True(box.Contains(point), $"{what} at {point} lies outside {within.Path} {box}");
        var hit = HitTester.HitTest(Ui.Host.Scenes.Roots, point);
        for (var n = hit; n != node; n = n.Parent)
            Assert.True(n is not null, $"{what} is covered by {hit?.Path ?? "nothing"}");
        Ui.Test.Click(node);
        Ui.Step();
    }

    public void Dispose() => Ui.Dispose();
}
