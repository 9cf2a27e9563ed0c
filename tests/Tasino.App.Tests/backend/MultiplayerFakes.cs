using System.Buffers.Text;
using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Text;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Tests.Backend;

/// <summary>A socket whose joins the test answers and whose frames the test delivers.</summary>
internal sealed class FakeMatchSocket : IMatchSocket
{
    public event Action<MatchState>? ReceivedMatchState;

    public List<string> Calls { get; } = [];

    public List<(string MatchId, long OpCode, byte[]? State)> Sent { get; } = [];

    /// <summary>How a join of an id answers; by default it succeeds at once.</summary>
    public Func<string, Task<RealtimeMatch>> Join { get; set; } = id => Task.FromResult(MatchOf(id));

    public int HandlerCount => ReceivedMatchState?.GetInvocationList().Length ?? 0;

    public static RealtimeMatch MatchOf(string id) =>
        new() { MatchId = id, Self = new UserPresence { UserId = "me", SessionId = "my-session", Username = "1000000001" } };

    public Task<RealtimeMatch> JoinMatchAsync(string matchId)
    {
        Calls.Add("join " + matchId);
        return Join(matchId);
    }

    public Task LeaveMatchAsync(string matchId)
    {
        Calls.Add("leave " + matchId);
        return Task.CompletedTask;
    }

    public Task SendMatchStateAsync(string matchId, long opCode, byte[]? state)
    {
        Sent.Add((matchId, opCode, state));
        return Task.CompletedTask;
    }

    public void Deliver(MatchState frame) => ReceivedMatchState?.Invoke(frame);
}

/// <summary>The connection manager as the managers see it, with every call counted.</summary>
internal sealed class FakeSessionHost : IBackendSessionHost
{
    public BackendClient? client { get; set; }

    public BackendSession? session { get; set; }

    public IMatchSocket? socket { get; set; }

    public ApiAccount? Account { get; set; }

    public bool disConnect { get; set; }

    public bool newSocket { get; set; }

    public bool closeSocket { get; set; }

    public event Action? onNewSocket;

    public event Action? onLoginSuccess;

    public int Received { get; private set; }

    public int Online { get; private set; }

    public List<string> Disconnects { get; } = [];

    public List<(string Id, string Payload)> Rpcs { get; } = [];

    /// <summary>The reply of each procedure call; null is a failed call.</summary>
    public Func<string, string, string?> Reply { get; set; } = (_, _) => null;

    public void connectionReceive() => Received++;

    public void setOnline() => Online++;

    public void Disconnect(string reason)
    {
        Disconnects.Add(reason);
        disConnect = true;
    }

    /// <summary>When set, answers the calls in place of <see cref="Reply"/> (a call the test holds stays in flight).</summary>
    public Func<string, string, Task<string?>>? ReplyAsync { get; set; }

    public Task<string?> SendRPC(string id, string payload)
    {
        Rpcs.Add((id, payload));
        return ReplyAsync?.Invoke(id, payload) ?? Task.FromResult(Reply(id, payload));
    }

    public void RaiseNewSocket() => onNewSocket?.Invoke();

    public void RaiseLoginSuccess() => onLoginSuccess?.Invoke();
}

/// <summary>The overlay with every toast and loading switch kept in order.</summary>
internal sealed class RecordingNotify : INotifySink
{
    public List<string> Log { get; } = [];

    public List<(string Text, float Seconds)> Toasts { get; } = [];

    public void setNotify(string text, float seconds, NotifyColor color, bool blocking)
    {
        Toasts.Add((text, seconds));
        Log.Add("toast " + text);
    }

    public void Loading(bool on) => Loading(on, on);

    public void Loading(bool block, bool rotate) => Log.Add(block || rotate ? "loading on" : "loading off");

    public string? LastLoading => Log.LastOrDefault(l => l.StartsWith("loading", StringComparison.Ordinal));
}

/// <summary>An HTTP handler that answers from a function and remembers what was asked.</summary>
internal sealed class StubHttp(Func<HttpRequestMessage, string, HttpResponseMessage> answer) : HttpMessageHandler
{
    private readonly List<(string Method, string Path, string Body)> _requests = [];

    public IReadOnlyList<(string Method, string Path, string Body)> Requests
    {
        get
        {
            lock (_requests)
                return [.. _requests];
        }
    }

    /// <summary>While set, answers wait for it.</summary>
    public Task? Hold { get; set; }

    public static HttpResponseMessage Json(string json, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    public static HttpResponseMessage Unauthenticated() =>
        Json("""{"error":"unauthenticated","code":16,"message":"token expired"}""", HttpStatusCode.Unauthorized);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (_requests)
            _requests.Add((request.Method.Method, request.RequestUri!.AbsolutePath, body));
        if (Hold is { } hold)
            await hold.WaitAsync(cancellationToken);
        return answer(request, body);
    }
}

internal static class TestSessions
{
    /// <summary>An unsigned token shaped like the server's; the client reads its payload only.</summary>
    public static BackendSession Make(string userId = "me", string sessionId = "s1")
    {
        var exp = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var payload = $$"""{"uid":"{{userId}}","usn":"1000000001","sid":"{{sessionId}}","exp":{{exp}}}""";
        var token = Encode("""{"alg":"HS256","typ":"JWT"}""") + "." + Encode(payload) + ".c2ln";
        return BackendSession.Restore(token, "refresh-" + sessionId);
    }

    private static string Encode(string json) => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(json));
}

/// <summary>A headless host on the manual clock with one scene to put managers in.</summary>
internal sealed class ManagerHarness : IDisposable
{
    public const float FrameSeconds = 0.05f;

    public ManagerHarness()
    {
        Host = new GameHost(new ManualClock());
        var scene = new Scene("Test", 0);
        Host.Scenes.AddScene(scene);
        Root = scene.Root;
    }

    public GameHost Host { get; }

    public Node Root { get; }

    public FakeSessionHost Session { get; } = new();

    public RecordingNotify Notify { get; } = new();

    public T Add<T>(T behaviour) where T : Behaviour
    {
        var node = new Node(typeof(T).Name);
        Root.AddChild(node);
        node.AddBehaviour(behaviour);
        return behaviour;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames, FrameSeconds);

    /// <summary>Steps frames until the task ends; fails past the bound (frames of engine time and real time for HTTP).</summary>
    public T Await<T>(Task<T> task, string what = "the call")
    {
        Until(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, string what = "the call")
    {
        Until(() => task.IsCompleted, what);
        task.GetAwaiter().GetResult();
    }

    public void Until(Func<bool> condition, string what, int maxFrames = 2_000) =>
        Assert.True(Host.StepUntil(condition, FrameSeconds, maxFrames, TimeSpan.FromSeconds(10)), "gave up waiting for " + what);

    // Destroying the scene lets the managers give up their static instances.
    public void Dispose()
    {
        Root.Destroy();
        Host.Dispose();
    }
}

/// <summary>The managers publish static instances; their tests do not run beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ManagerSingletons
{
    public const string Name = "manager singletons";
}
