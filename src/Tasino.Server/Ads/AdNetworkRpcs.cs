using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Operators;
using Tasino.Server.Procedures;
using Tasino.Server.Rpc;

namespace Tasino.Server.Ads;

/// <summary>
/// "adFill" {"app", "placement"}: one creative of the placement's format and a new view id. Replies a JSON string
/// holding {"viewId", "format", "picture", "icon", "headline", "description", "callToAction", "click", "clip", "ms"}
/// (addresses absolute; "ms" the clip's length). An unknown app or placement → 5.
/// </summary>
internal sealed class AdFillRpc(IServiceProvider services, ServerSettings settings, ILoggerFactory logs) : IRpcHandler
{
    private readonly AdViewStore _views = ActivatorUtilities.GetServiceOrCreateInstance<AdViewStore>(services);
    private readonly AdNetworkCatalog _catalog = AdNetworkCatalog.Load(settings.DataDirectory, logs.CreateLogger<AdNetworkCatalog>());

    public string Id => "adFill";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        if (ProcedureJson.Text(body, "app") != _catalog.AppId)
            throw ApiException.NotFound("no such ad app");
        var placement = ProcedureJson.Text(body, "placement") ?? throw ProcedureJson.Invalid("\"placement\" is missing");
        if (!_catalog.Placements.TryGetValue(placement, out var format))
            throw ApiException.NotFound("no such ad placement");
        AdDefaultCreatives.EnsureWritten(Path.Combine(settings.DataDirectory, FileEndpoints.FilesFolder));
        var creatives = _catalog.Creatives[format];
        var creative = creatives[RandomNumberGenerator.GetInt32(creatives.Count)];
        var viewId = await _views.OpenAsync(context.UserId, creative);
        var address = (settings.PublicAddress.Length > 0 ? settings.PublicAddress : context.CallerBaseAddress).TrimEnd('/');
        return ProcedureJson.String(new JsonObject
        {
            ["viewId"] = viewId,
            ["format"] = format,
            ["picture"] = AdAddress.Resolve(creative.Picture, address),
            ["icon"] = AdAddress.Resolve(creative.Icon, address),
            ["headline"] = creative.Headline,
            ["description"] = creative.Description,
            ["callToAction"] = creative.CallToAction,
            ["click"] = creative.Click,
            ["clip"] = AdAddress.Resolve(creative.Clip, address),
            ["ms"] = creative.ClipMs,
        }.ToJsonString());
    }
}

/// <summary>Reads {"viewId": text} and the view store for the view-event procedures.</summary>
internal abstract class AdViewRpc(IServiceProvider services) : IRpcHandler
{
    protected AdViewStore Views { get; } = ActivatorUtilities.GetServiceOrCreateInstance<AdViewStore>(services);

    public abstract string Id { get; }

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        var viewId = ProcedureJson.Text(body, "viewId") ?? throw ProcedureJson.Invalid("\"viewId\" is missing");
        await ApplyAsync(context.UserId, viewId, body);
        return ProcedureJson.String("true");
    }

    protected abstract Task ApplyAsync(string userId, string viewId, JsonObject body);
}

/// <summary>"adShown" {"viewId"}: the show begins now, by the server's clock. Once per view.</summary>
internal sealed class AdShownRpc(IServiceProvider services) : AdViewRpc(services)
{
    public override string Id => "adShown";

    protected override Task ApplyAsync(string userId, string viewId, JsonObject body) => Views.ShowAsync(userId, viewId);
}

/// <summary>"adViewed" {"viewId", "finished"}: the show ended; finished only after the clip's length since it began.</summary>
internal sealed class AdViewedRpc(IServiceProvider services) : AdViewRpc(services)
{
    public override string Id => "adViewed";

    protected override Task ApplyAsync(string userId, string viewId, JsonObject body) =>
        Views.EndAsync(userId, viewId, ProcedureJson.Bool(body, "finished"));
}

/// <summary>"adClicked" {"viewId"}: counts a press on the creative, also after the app released it.</summary>
internal sealed class AdClickedRpc(IServiceProvider services) : AdViewRpc(services)
{
    public override string Id => "adClicked";

    protected override Task ApplyAsync(string userId, string viewId, JsonObject body) => Views.ClickAsync(userId, viewId);
}
