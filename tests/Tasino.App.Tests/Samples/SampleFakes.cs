/*
 * Stands in for the backend in the sample tests and tidies up what they leave in static state.
 * RecordingConnection answers calls at once with finished tasks, notes what it was asked, and lets
 * a test raise the realtime events by hand, so no waiting or network is involved. LogLines
 * collects engine log entries from its construction to its disposal. UnloadAll destroys the loaded
 * and kept scenes, and must be called while the host is still usable.
 */
using System.Text;
using Tasino.App.Samples;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Tests.Samples;

/// <summary>A sample connection of a test: scripted procedure replies, recorded calls and frames, raisable events.</summary>
internal sealed class RecordingConnection : ISampleConnection
{
    public string UserId { get; set; } = "me";
    public ApiAccount? Account { get; set; }
    /// <summary>
    /// What GetAccountAsync answers. A fetch does not copy it into Account, which changes only when
    /// someone sets it.
    /// </summary>
    public ApiAccount NextAccount { get; set; } = new();
    public Dictionary<string, Func<string?, string>> Replies { get; } = [];
    public List<(string Id, string? Payload)> Calls { get; } = [];
    public List<(long OpCode, string State)> Frames { get; } = [];
    public List<string> Removed { get; } = [];
    public Exception? MatchmakerFailure { get; set; }

    public event Action<MatchState>? ReceivedMatchState;
    public event Action<MatchPresenceEvent>? ReceivedMatchPresence;
    public event Action<MatchmakerMatched>? ReceivedMatchmakerMatched;

    /// <summary>
    /// Lets a test see whether handlers were detached; an event without subscribers is null and
    /// counts as 0.
    /// </summary>
    public int StateHandlers => ReceivedMatchState?.GetInvocationList().Length ?? 0;
    public int MatchedHandlers => ReceivedMatchmakerMatched?.GetInvocationList().Length ?? 0;

    /// <summary>Gems of the wallet the next account fetch answers; null leaves the key out.</summary>
    public void WalletGems(int? gems) =>
        NextAccount = new ApiAccount { Wallet = gems is { } g ? "{\"gems\":" + g + ",\"coins\":3}" : "{\"coins\":3}" };

    /// <summary>
    /// The call is noted before the reply is looked up, so failed calls appear in Calls too. A
    /// BackendException, scripted or for an unknown id, becomes a faulted task; another exception
    /// type thrown by a reply leaves this method directly.
    /// </summary>
    public Task<string> RpcAsync(string id, string? payload)
    {
        Calls.Add((id, payload));
        try
        {
            return Task.FromResult(Replies.TryGetValue(id, out var reply) ? reply(payload)
                : throw new BackendException(BackendErrorKind.NotFound, "unknown procedure " + id));
        }
        catch (BackendException error)
        {
            return Task.FromException<string>(error);
        }
    }

    public Task<ApiAccount> GetAccountAsync() => Task.FromResult(NextAccount);

    /// <summary>
    /// The ticket spells out the request: query "q" with 2 and 4 gives "ticket q 2-4".
    /// MatchmakerFailure makes both joining and removing fail.
    /// </summary>
    public Task<MatchmakerTicket> AddMatchmakerAsync(string query, int minCount, int maxCount) =>
        MatchmakerFailure is { } failure ? Task.FromException<MatchmakerTicket>(failure)
            : Task.FromResult(new MatchmakerTicket { Ticket = $"ticket {query} {minCount}-{maxCount}" });

    /// <summary>
    /// The ticket is noted even when the removal is set to fail, so a test can tell an attempt from
    /// a success.
    /// </summary>
    public Task RemoveMatchmakerAsync(string ticket)
    {
        Removed.Add(ticket);
        return MatchmakerFailure is { } failure ? Task.FromException(failure) : Task.CompletedTask;
    }

    public Task SendMatchStateAsync(string matchId, long opCode, string state)
    {
        Frames.Add((opCode, state));
        return Task.CompletedTask;
    }

    public void Frame(long opCode, string text) =>
        ReceivedMatchState?.Invoke(new MatchState("match", opCode, Encoding.UTF8.GetBytes(text), null));

    /// <summary>
    /// Presences on one side are the same object repeated, so a receiver can count them but not
    /// tell them apart.
    /// </summary>
    public void Presence(int joins, int leaves) => ReceivedMatchPresence?.Invoke(new MatchPresenceEvent
    {
        Joins = [.. Enumerable.Repeat(new UserPresence { UserId = "j" }, joins)],
        Leaves = [.. Enumerable.Repeat(new UserPresence { UserId = "l" }, leaves)],
    });

    public void Matched() => ReceivedMatchmakerMatched?.Invoke(new MatchmakerMatched { Ticket = "t" });
}

/// <summary>The engine log's lines while a test runs.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public LogLines() => Log.Written += Add;

    /// <summary>
    /// Returns a copy made under the lock, so a caller can walk the lines while another thread goes
    /// on logging.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_gate) return [.. _lines]; }
    }

    public int Count(LogLevel level, string text) => Lines.Count(l => l.Level == level && l.Text == text);

    public bool Has(LogLevel level, string prefix) => Lines.Any(l => l.Level == level && l.Text.StartsWith(prefix, StringComparison.Ordinal));

    private void Add(LogLevel level, string text)
    {
        lock (_gate) _lines.Add((level, text));
    }

    public void Dispose() => Log.Written -= Add;
}

internal static class SampleSceneCleanup
{
    /// <summary>
    /// Destroys every loaded scene and what was kept across loads, so that their singletons let go before the next
    /// test's host (a harness destroys only its own scene, which a load has replaced).
    /// </summary>
    public static void UnloadAll(this GameHost host)
    {
        // The list is copied first, so the loop does not depend on LoadedScenes staying unchanged
        // while roots are destroyed.
        foreach (var scene in host.Scenes.LoadedScenes.ToList())
            scene.Root.Destroy();
        host.Scenes.PersistentScene.Root.DestroyChildren();
    }
}
