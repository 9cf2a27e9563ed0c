/*
 * Measures voice delay, loss and concealment from one speaker to a number of listeners through an
 * embedded server. Run creates a room, joins the players, unmutes the speaker until enough packets
 * are sent, then works out the figures from the blocks each listener's Sink collected. Client
 * callbacks are posted to one PumpDispatcher and run only while the bench pumps it, so every wait
 * goes through PumpUntil or Await. Blocking this thread in another way would stall the clients.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Platform.Backend;
using Tasino.Platform.Voice;
using Tasino.Server.Hosting;
using Tasino.Server.Matches;
using Tasino.Server.Voice;

// Loopback through the real server: one speaker (a 440 Hz tone, 20 ms frames) to 1 and to 20 listeners, 3,000
// frames each. Each sample's time runs from its source time to its write into the listener's playback stream
// (the device's own buffers excluded).
const int Frames = 3000;
// Arguments replace the default list: "5 10" runs 5 listeners, then 10. Text that is not an
// integer throws.
var listenerCounts = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [1, 20];

var data = Directory.CreateTempSubdirectory("tasino-voice-bench-").FullName;
await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
{
    DataDirectory = data,
    ConfigureServices = s => s.AddMatchHandler<EveryoneSpeaks>(EveryoneSpeaks.Kind),
});
var main = new PumpDispatcher();
Console.WriteLine("listeners  frames-sent  p50-ms  p99-ms  max-ms  loss     concealed  dropped-at-server");
// A short unreported run first: the first packets through a cold process (JIT, grain activation) are slow.
Run(1, 100, report: false);
foreach (var listeners in listenerCounts)
    Run(listeners, Frames, report: true);
try { Directory.Delete(data, true); } catch (IOException) { }

void Run(int listenerCount, int frames, bool report)
{
    var counters = server.Services.GetRequiredService<VoiceCounters>();
    // The counters live as long as the server, across runs, so a run's drops are the difference
    // between two readings.
    var droppedBefore = Enum.GetValues<VoiceDrop>().Sum(counters.DroppedCount);
    var room = main.Await(server.Services.GetRequiredService<MatchRegistry>().CreateAsync(EveryoneSpeaks.Kind, listenerCount + 1));
    var speaker = Join(room, "tone:440");
    // ToList makes the joins happen once; a lazy sequence would join new players at each
    // enumeration.
    var listeners = Enumerable.Range(0, listenerCount).Select(_ => Join(room, null)).ToList();
    main.PumpUntil(() => listeners.All(l => l.Voice.JoinedRoom == room) && speaker.Voice.JoinedRoom == room, TimeSpan.FromSeconds(30));

    // The speaker stays muted until everyone is in the room, so that no listener misses the first
    // frames and shows it as loss.
    speaker.Voice.Endpoint.IsMuted = false;
    // Frames last 20 ms, so 3,000 need about 60 s; the bound adds 30 s of slack, 90 s in all.
    main.PumpUntil(() => speaker.Voice.SentPackets >= frames, TimeSpan.FromSeconds(frames * 0.02 + 30));
    speaker.Voice.Endpoint.IsMuted = true;
    // Read back after muting, since the count may have passed the number asked for.
    var sent = speaker.Voice.SentPackets;
    // The last packets play out a jitter delay after they arrive.
    var settle = Stopwatch.StartNew();
    main.PumpUntil(() => settle.ElapsedMilliseconds > 500, TimeSpan.FromSeconds(2));

    var latencies = new List<double>();
    long played = 0, concealed = 0;
    foreach (var l in listeners)
        foreach (var block in l.Sink.Blocks)
        {
            if (block.Concealed)
            {
                // Concealed samples are tallied apart: they enter neither the latencies nor the
                // played total, so they count as loss.
                concealed += block.Samples.Length;
                continue;
            }
            played += block.Samples.Length;
            // one entry per millisecond of audio: the samples of a block share their lateness
            for (var i = 0; i < block.Samples.Length; i += VoiceCodecSettings.SamplesPerMs)
                latencies.Add(block.PlayedMs - block.SourceMs);
        }
    latencies.Sort();
    // Samples all listeners should have played: 3,000 packets of 20 ms make 60,000 ms each, or
    // 1,200,000 ms for 20 listeners, times the samples per millisecond.
    var expected = (double)sent * 20 * VoiceCodecSettings.SamplesPerMs * listenerCount;
    var loss = Math.Max(0, 1 - played / expected);
    var dropped = Enum.GetValues<VoiceDrop>().Sum(counters.DroppedCount) - droppedBefore;
    if (report)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{listenerCount,9}  {sent,11}  {Pct(0.50),6:0.0}  {Pct(0.99),6:0.0}  {latencies[^1],6:0.0}  {loss,6:P2}  {concealed / (double)VoiceCodecSettings.SamplesPerMs,7:0} ms  {dropped,6}"));
    foreach (var p in listeners.Append(speaker))
        p.Dispose();

    // Index q times the count, rounded down and capped at the last entry: 1,000 entries at 0.50
    // give index 500. The list must be sorted and not empty.
    double Pct(double q) => latencies[(int)Math.Min(latencies.Count - 1, q * latencies.Count)];
}

// Signs in a new device, joins the match over the socket and then the voice room of the same name.
// A null source makes a listener; a source such as "tone:440" makes the speaker. The caller
// disposes the player.
BenchPlayer Join(string room, string? source)
{
    var client = new BackendClient("http", "game.localhost", server.BaseAddress.Port, server.ServerKey);
    var session = main.Await(client.AuthenticateDeviceAsync("bench-" + Guid.NewGuid().ToString("N")));
    var socket = client.NewSocket(main);
    main.Await(socket.ConnectAsync(session));
    main.Await(socket.JoinMatchAsync(room));
    var sink = new Sink();
    var voice = new NetworkVoiceEngine(new NetworkVoiceOptions
    {
        Server = _ => Task.FromResult(new VoiceServer(new Uri($"ws://game.localhost:{server.BaseAddress.Port}/voice"), session.AuthToken)),
        Dispatcher = main,
        Source = source,
        Sink = sink,
    })
    { Settings = new VoiceSettings(FrameSize: VoiceFrameSize.Small, Quality: VoiceQuality.Medium, ErrorCorrection: true) };
    voice.Endpoint.LocalPlayerName = session.UserId;
    voice.Endpoint.Enabled = true;
    // Muted before the client starts, so nothing is sent until Run unmutes the speaker.
    voice.Endpoint.IsMuted = true;
    voice.StartClient();
    voice.JoinRoom(room);
    voice.OpenChannel(room, positional: false, VoicePriority.Default, 1f);
    return new BenchPlayer(client, socket, voice, sink);
}

sealed record BenchPlayer(BackendClient Client, BackendSocket Socket, NetworkVoiceEngine Voice, Sink Sink) : IDisposable
{
    public void Dispose()
    {
        Voice.Dispose();
        _ = Socket.CloseAsync();
        Client.Dispose();
    }
}

sealed class Sink : IVoiceSink
{
    /// <summary>
    /// A concurrent queue, so playback may add blocks while Run reads them.
    /// </summary>
    public ConcurrentQueue<VoicePlayed> Blocks { get; } = new();

    public void Played(in VoicePlayed block) => Blocks.Enqueue(block);
}

/// <summary>Every member may speak.</summary>
sealed class EveryoneSpeaks : MatchHandlerBase, IVoiceSpeakers
{
    public const string Kind = "bench-voice";

    public bool MaySpeak(IMatchContext match, MatchPresence presence) => true;
}

/// <summary>The bench's main thread: posted work runs when the bench pumps.</summary>
sealed class PumpDispatcher : IMainThreadDispatcher
{
    private readonly BlockingCollection<Action> _queue = [];

    public void Post(Action action) => _queue.Add(action);

    /// <summary>
    /// Runs posted actions on the calling thread until the condition holds. With an empty queue it
    /// looks again every 10 ms. The bound is checked between actions, so a long action can overrun
    /// it.
    /// </summary>
    public void PumpUntil(Func<bool> done, TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > bound)
                throw new TimeoutException("the bench gave up waiting");
            if (_queue.TryTake(out var action, 10))
                action();
        }
    }

    /// <summary>
    /// Pumps while waiting, because the task may itself need an action posted here to finish.
    /// GetResult then rethrows the task's own exception, not an AggregateException. A timeout
    /// throws but does not cancel the task.
    /// </summary>
    public T Await<T>(Task<T> task)
    {
        PumpUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30));
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task)
    {
        PumpUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30));
        task.GetAwaiter().GetResult();
    }
}
