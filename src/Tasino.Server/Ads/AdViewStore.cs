using System.Data.Common;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Storage;

namespace Tasino.Server.Ads;

/// <summary>
/// The views our ad network handed out, per user, in one object only server code reads ("AdNetwork"/"Views"):
/// view id → {"f" format, "ms" clip length, "at" filled, "shown" server time the show began, "end" "done" or
/// "closed", "claim" the reward it paid, "clicks"}. A view is the user's own, is shown once, ends once — finished
/// only after its clip's length of server time since its show — and pays one reward.
/// </summary>
public sealed class AdViewStore(IDatabase database, StorageService storage, TimeProvider time)
{
    public const string Collection = "AdNetwork";
    public const string Key = "Views";
    public const int MaxViews = 64;
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(2);
    public const string Done = "done";
    public const string Closed = "closed";

    public Task<string> OpenAsync(string userId, AdCreative creative) => ChangeAsync(userId, (views, now) =>
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        views[id] = new JsonObject { ["f"] = creative.Format, ["ms"] = creative.ClipMs, ["at"] = now, ["clicks"] = 0 };
        return id;
    });

    public Task ShowAsync(string userId, string viewId) => ChangeAsync(userId, (views, now) =>
    {
        var view = Find(views, viewId);
        if (view["shown"] is not null)
            throw ApiException.Precondition("the view was shown already");
        view["shown"] = now;
        return viewId;
    });

    /// <summary>The end of a show: finished (watched to its end) or closed early.</summary>
    public Task EndAsync(string userId, string viewId, bool finished) => ChangeAsync(userId, (views, now) =>
    {
        var view = Find(views, viewId);
        if (view["shown"] is not JsonValue shown || view["end"] is not null)
            throw ApiException.Precondition("only a view that is being shown can end");
        if (finished && now - shown.GetValue<long>() < view["ms"]!.GetValue<long>())
            throw ApiException.Precondition("the clip cannot have played to its end yet");
        view["end"] = finished ? Done : Closed;
        return viewId;
    });

    public Task ClickAsync(string userId, string viewId) => ChangeAsync(userId, (views, _) =>
    {
        var view = Find(views, viewId);
        view["clicks"] = (view["clicks"]?.GetValue<int>() ?? 0) + 1;
        return viewId;
    });

    /// <summary>
    /// Spends a finished rewarded view on <paramref name="reward"/>, inside the caller's transaction (which has the
    /// account row locked): refused unless the view is this user's, a rewarded clip, finished and not yet spent.
    /// </summary>
    public async Task ClaimAsync(string userId, string? viewId, string reward, DbTransaction tx)
    {
        if (string.IsNullOrEmpty(viewId))
            throw ApiException.BadRequest("a reward needs the \"responseId\" of the finished ad view");
        var views = await ReadAsync(userId, tx);
        var view = Find(views, viewId);
        if ((string?)view["f"] != AdNetworkCatalog.Rewarded || (string?)view["end"] != Done)
            throw ApiException.Forbidden("only a rewarded clip watched to its end pays a reward");
        if (view["claim"] is not null)
            throw ApiException.Forbidden("this view has paid its reward already");
        view["claim"] = reward;
        await WriteAsync(userId, views, tx);
    }

    private Task<string> ChangeAsync(string userId, Func<JsonObject, long, string> change) =>
        database.InTransactionAsync(async (connection, tx) =>
        {
            _ = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect)
                ?? throw ApiException.NotFound("account not found");
            var now = time.NowMs();
            var views = await ReadAsync(userId, tx);
            Prune(views, now);
            var result = change(views, now);
            await WriteAsync(userId, views, tx);
            return result;
        });

    private static JsonObject Find(JsonObject views, string viewId) =>
        views[viewId] as JsonObject ?? throw ApiException.NotFound("no such ad view of this user");

    /// <summary>Views past their lifetime go, then the oldest beyond the cap.</summary>
    private static void Prune(JsonObject views, long now)
    {
        var oldest = now - (long)Lifetime.TotalMilliseconds;
        var ordered = views.Select(v => (v.Key, At: v.Value?["at"]?.GetValue<long>() ?? 0)).OrderBy(v => v.At).ToList();
        var live = ordered.Where(v => v.At >= oldest).ToList();
        // One place stays free for the view about to be added.
        foreach (var (key, _) in ordered.Where(v => v.At < oldest).Concat(live.Take(Math.Max(0, live.Count - (MaxViews - 1)))))
            views.Remove(key);
    }

    private async Task<JsonObject> ReadAsync(string userId, DbTransaction tx) =>
        await storage.ReadAsServerAsync(Collection, Key, userId, tx) is { } row ? AccountService.ParseObject(row.Value) : [];

    private Task WriteAsync(string userId, JsonObject views, DbTransaction tx) =>
        storage.WriteAsServerAsync([new ServerStorageWrite(Collection, Key, userId, views.ToJsonString(), StoragePermissionRead.NoRead)], tx);
}
