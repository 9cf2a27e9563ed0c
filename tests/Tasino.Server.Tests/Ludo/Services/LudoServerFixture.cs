using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Server.Accounts;
using Tasino.Server.Ludo;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Ludo.Services;

/// <summary>Real time sped up by a factor, for the Ludo games of a whole-match test (the rest of the host keeps real time).</summary>
public sealed class ScaledTime(double factor) : TimeProvider
{
    private readonly DateTimeOffset _origin = TimeProvider.System.GetUtcNow();
    private readonly Stopwatch _elapsed = Stopwatch.StartNew();

    public override DateTimeOffset GetUtcNow() => _origin + _elapsed.Elapsed * factor;
}

/// <summary>Keeps every live notification instead of pushing it to sockets.</summary>
public sealed class RecordingPush : IRealtimePush
{
    private readonly ConcurrentQueue<(string UserId, JsonElement Notification)> _sent = new();
    private readonly ConcurrentDictionary<string, int> _forgotten = new();

    public Task PushToUserAsync(string userId, string envelopeJson)
    {
        using var document = JsonDocument.Parse(envelopeJson);
        foreach (var n in document.RootElement.GetProperty("notifications").GetProperty("notifications").EnumerateArray())
            _sent.Enqueue((userId, n.Clone()));
        return Task.CompletedTask;
    }

    /// <summary>What the user was sent since the last <see cref="Forget"/>.</summary>
    public IReadOnlyList<JsonElement> To(string userId) =>
        _sent.Where(s => s.UserId == userId).Skip(_forgotten.GetValueOrDefault(userId)).Select(s => s.Notification).ToList();

    /// <summary>Drops what the user was sent so far (a test's own set-up).</summary>
    public void Forget(string userId) => _forgotten[userId] = _sent.Count(s => s.UserId == userId);
}

/// <summary>
/// The real server with the real Ludo services. Ludo games run a thousand times faster than real time, bots fill a public
/// match almost at once, and live notifications are recorded.
/// </summary>
public sealed class LudoServerFixture : ServerFixture
{
    public const double GameSpeed = 1000;

    public RecordingPush Push { get; } = new();

    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Tasino:Ludo:TickInterval"] = "00:00:00.005",
        ["Tasino:TokenLifetime"] = "1.00:00:00",
    };

    protected override void ConfigureServices(IServiceCollection services)
    {
        services.AddSingleton<IRealtimePush>(Push);
        services.AddSingleton(new LudoClock(new ScaledTime(GameSpeed)));
    }

    /// <summary>A new account (device sign-in over HTTP): its id and session token.</summary>
    public async Task<(string UserId, string Token)> NewUserAsync()
    {
        using var client = Client();
        var session = await client.LoginAsync();
        var account = await client.GetAsync("/v2/account", client.Json.ApiAccount);
        return (account.User.Id, session.Token);
    }

    /// <summary>Sets the user's wallet to exactly these amounts.</summary>
    public async Task SetWalletAsync(string userId, long coins, long gems)
    {
        var wallet = Service<WalletService>();
        var now = await wallet.GetAsync(userId);
        await wallet.ChangeAsync(userId, new Dictionary<string, long>
        {
            ["coin"] = coins - now.GetValueOrDefault("coin"),
            ["gem"] = gems - now.GetValueOrDefault("gem"),
        }, "{\"reason\":\"test\"}");
        Push.Forget(userId);
    }
}

[CollectionDefinition(Name)]
public sealed class LudoServer : ICollectionFixture<LudoServerFixture>
{
    public const string Name = "ludo server";
}
