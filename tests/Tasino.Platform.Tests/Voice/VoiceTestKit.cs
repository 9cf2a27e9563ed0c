using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Platform.Voice;
using Tasino.Server.Hosting;
using Tasino.Server.Matches;

namespace Tasino.Platform.Tests.Voice;

/// <summary>What a listener played, kept for the test to read from its own thread.</summary>
internal sealed class RecordingSink : IVoiceSink
{
    private readonly ConcurrentQueue<VoicePlayed> _played = new();

    public void Played(in VoicePlayed block) => _played.Enqueue(block);

    public IReadOnlyList<VoicePlayed> From(string senderId) => [.. _played.Where(b => b.SenderId == senderId)];

    public int Count => _played.Count;

    public IReadOnlyList<string> Senders => [.. _played.Select(b => b.SenderId).Distinct()];
}

internal static class Goertzel
{
    /// <summary>The power at <paramref name="hz"/> over the whole power: near 1 for a pure tone there.</summary>
    public static double Share(IEnumerable<short[]> blocks, double hz)
    {
        var samples = blocks.SelectMany(b => b).Select(s => s / 32768.0).ToArray();
        if (samples.Length == 0)
            return 0;
        var w = 2 * Math.PI * hz / VoiceCodecSettings.SampleRate;
        var coeff = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0, energy = 0;
        foreach (var x in samples)
        {
            var s0 = x + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
            energy += x * x;
        }
        var power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return energy <= 0 ? 0 : 2 * power / (samples.Length * energy);
    }
}

/// <summary>
/// A match kind for the voice tests: the "speakers" parameter lists the user ids heard, and any member's
/// RoomOption message blocks (or, again, unblocks) everyone.
/// </summary>
internal sealed class TestVoiceHandler : MatchHandlerBase, IVoiceSpeakers
{
    public const string Kind = "test-voice";
    public const string SpeakersParameter = "speakers";
    private bool _blocked;

    public bool MaySpeak(IMatchContext match, MatchPresence presence) =>
        !_blocked && match.Parameters.GetValueOrDefault(SpeakersParameter, "").Split(',').Contains(presence.UserId);

    public override Task MessageAsync(IMatchContext match, MatchPresence sender, long opCode, byte[]? data)
    {
        if (opCode == Tasino.Protocol.MatchOpCodes.RoomOption)
            _blocked = !_blocked;
        return Task.CompletedTask;
    }
}

/// <summary>The real server with the voice test kind.</summary>
public sealed class VoiceServerFixture : IAsyncLifetime
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("tasino-voice-test-").FullName;

    public EmbeddedServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
    {
        DataDirectory = _dataDirectory,
        ConfigureServices = services => services.AddMatchHandler<TestVoiceHandler>(TestVoiceHandler.Kind),
    });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // a file still held open only leaves a temporary folder behind
        }
    }
}
