using System.Text;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Ludo;

/// <summary>The match layer of the signed-in user "u0" in a joined match, on a socket that records what is sent.</summary>
internal static class JoinedMatch
{
    public static MultiplayerManager Join(ManagerHarness app, FakeMatchSocket socket, string matchId, HomeMatchMarks? marks = null, GameStorage? storage = null)
    {
        app.Session.socket = socket;
        app.Session.Account = new ApiAccount { User = new ApiUser { Id = "u0", Username = "user_u0" } };
        var layer = app.Add(new MultiplayerManager { Host = app.Session, Notify = app.Notify, Marks = marks ?? new HomeMatchMarks(), Storage = storage });
        app.Step();
        Assert.NotNull(app.Await(layer.JoinMatchAsync(matchId, MultiplayerManager.JoinGame), "the join"));
        socket.Sent.Clear();
        return layer;
    }

    /// <summary>A message of the match reaching the socket: from the server, or from <paramref name="sender"/>.</summary>
    public static void Deliver(this FakeMatchSocket socket, string matchId, Code code, string text, UserPresence? sender = null) =>
        socket.Deliver(new MatchState(matchId, (long)code, Encoding.UTF8.GetBytes(text), sender));
}
