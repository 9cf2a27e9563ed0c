/*
 * Runs notifications through a real test server whose realtime push is replaced by a recorder.
 * NotificationServerFixture registers one PushRecorder as IRealtimePush; tests send through
 * NotificationService, then compare what the recorder holds with what the HTTP inbox lists. The
 * fixture lives for the whole class, so recorded pushes pile up across tests and have to be
 * filtered by user.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Server.Notifications;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Notifications;

/// <summary>
/// Keeps pushes in arrival order instead of delivering them. The queue is concurrent because server
/// code may add to it on other threads while a test reads.
/// </summary>
public sealed class PushRecorder : IRealtimePush
{
    public ConcurrentQueue<(string UserId, string Envelope)> Pushed { get; } = new();

    public Task PushToUserAsync(string userId, string envelopeJson)
    {
        Pushed.Enqueue((userId, envelopeJson));
        return Task.CompletedTask;
    }
}

public sealed class NotificationServerFixture : ServerFixture
{
    public PushRecorder Push { get; } = new();

    /// <summary>
    /// Registers the instance, not the type, so the object the server writes to is the one the
    /// tests read.
    /// </summary>
    protected override void ConfigureServices(IServiceCollection services) => services.AddSingleton<IRealtimePush>(Push);
}

public sealed class NotificationTests(NotificationServerFixture fixture) : IClassFixture<NotificationServerFixture>
{
    /// <summary>
    /// The account id comes from the server's own account reply after login. The caller owns the
    /// returned client and has to dispose it.
    /// </summary>
    private async Task<(ApiClient Client, string UserId)> UserAsync()
    {
        var client = fixture.Client();
        await client.LoginAsync();
        return (client, (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id);
    }

    [Fact]
    public async Task PersistentOnesAreListedNewestFirstAndEveryOneIsPushed()
    {
        var (client, userId) = await UserAsync();
        using var _ = client;
        var notifications = fixture.Service<NotificationService>();
        var sent = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            sent.Add((await notifications.SendAsync(userId, 11, $"message {i}", $"{{\"n\":{i}}}", persistent: true)).Id);
            // Distinct creation times keep "newest first" well defined.
            var mark = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
            var deadline = mark + 1000;
            while (TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds() is var now && now == mark && now < deadline)
                Thread.SpinWait(100);
        }
        // A sixth, non-persistent notification: it must show up among the pushes but not in the
        // list.
        await notifications.SendAsync(userId, 2, "wallet", "{}", persistent: false);

        var all = new List<string>();
        string? cursor = null;
        do
        {
            // Five stored entries at two a page come as 2, 2 and 1, and the loop ends when a reply
            // carries no cursor. The range check also fails on an empty last page.
            var page = await client.GetAsync($"/v2/notification?limit=2&cursor={Uri.EscapeDataString(cursor ?? "")}", client.Json.NotificationListReply);
            Assert.InRange(page.Notifications.Count, 1, 2);
            all.AddRange(page.Notifications.Select(n => n.Id));
            cursor = page.Cursor;
        } while (cursor is not null);
        // Called as a static method because List has its own Reverse, which reorders in place and
        // returns nothing.
        Assert.Equal(Enumerable.Reverse(sent), all);

        var pushed = fixture.Push.Pushed.Where(p => p.UserId == userId).ToList();
        Assert.Equal(6, pushed.Count);
        // The last push is the wallet one, since it was sent last and the recorder keeps order.
        // The list sits two levels deep, under notifications.notifications.
        var envelope = JsonDocument.Parse(pushed[^1].Envelope).RootElement.GetProperty("notifications").GetProperty("notifications")[0];
        Assert.Equal(2, envelope.GetProperty("code").GetInt32());
        Assert.False(envelope.GetProperty("persistent").GetBoolean());
    }

    [Fact]
    public async Task OnlyTheOwnerDeletesANotification()
    {
        var (owner, ownerId) = await UserAsync();
        var (other, _) = await UserAsync();
        using var a = owner;
        using var b = other;
        var id = (await fixture.Service<NotificationService>().SendAsync(ownerId, 13, "hi", "{}", persistent: true)).Id;

        // Deleting someone else's notification still answers OK, so the status proves nothing; the
        // owner's list on the next line shows that the entry survived.
        Assert.Equal(HttpStatusCode.OK, (await other.SendAsync(HttpMethod.Delete, $"/v2/notification?ids={id}")).Status);
        Assert.Single((await owner.GetAsync("/v2/notification", owner.Json.NotificationListReply)).Notifications);
        Assert.Equal(HttpStatusCode.OK, (await owner.SendAsync(HttpMethod.Delete, $"/v2/notification?ids={id}")).Status);
        Assert.Empty((await owner.GetAsync("/v2/notification", owner.Json.NotificationListReply)).Notifications);
    }

    [Fact]
    public async Task NoEndpointSendsNotifications()
    {
        var (client, _) = await UserAsync();
        using var _ = client;
        var reply = await client.SendAsync(HttpMethod.Post, "/v2/notification", "{\"subject\":\"x\"}");
        Assert.NotEqual(HttpStatusCode.OK, reply.Status);
    }
}
