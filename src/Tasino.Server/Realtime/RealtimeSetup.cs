/*
 * Wires the real-time services in two steps: registrations go into the container first, then the
 * built app gets its middleware and endpoints. RealtimeHost is a singleton, so the hosted services
 * that warm up, drain and register sockets again work on one set of connections. Mapping reads the
 * socket settings once, so the middleware keeps the values found at that moment.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Tasino.Server.Matches;
using Tasino.Server.Voice;

namespace Tasino.Server.Realtime;

/// <summary>Registers the socket, session registry and match services, and maps the socket endpoint.</summary>
public static class RealtimeSetup
{
    public const string SocketPath = "/ws";

    public static IServiceCollection AddTasinoRealtime(this IServiceCollection services)
    {
        services.AddOptions<RealtimeOptions>().BindConfiguration(RealtimeOptions.Section);
        services.AddOptions<MatchOptions>().BindConfiguration(MatchOptions.Section);
        // Keeps a clock registered earlier, such as a test's; the system clock is only the
        // default.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<HostRelay>();
        services.AddSingleton<RealtimeHost>();
        services.AddSingleton<ChannelRouter>();
        services.AddSingleton<EnvelopeRouter>();
        services.AddSingleton<SocketEndpoint>();
        services.AddSingleton<BearerSocketAuth>();
        services.AddTasinoVoice();
        services.AddSingleton<IRealtimePush, RealtimePush>();
        // A gate registered before this call is kept; this one is only the default.
        services.TryAddSingleton<ISocketSessionGate, OpenSocketGate>();
        services.AddSingleton<MatchRegistry>();
        services.AddMatchHandler<RelayMatchHandler>(RelayMatchHandler.Kind);
        services.AddHostedService<RealtimeShutdown>();
        services.AddHostedService<RealtimeWarmUp>();
        services.AddHostedService<SessionsAfterHostLoss>();
        return services;
    }

    public static WebApplication MapTasinoRealtime(this WebApplication app)
    {
        var settings = app.Services.GetRequiredService<IOptions<RealtimeOptions>>().Value;
        // Ahead of the WebSocket middleware, which takes the upgrade feature as it finds it.
        app.Use((http, next) =>
        {
            // Only an upgradable request on the socket path gets the wrapped feature, with the
            // message limit passed in; other requests keep the feature they came with.
            if (http.Request.Path == SocketPath && http.Features.Get<IHttpUpgradeFeature>() is { IsUpgradableRequest: true } upgrade)
                http.Features.Set<IHttpUpgradeFeature>(new ClientFrameGuard.Upgrade(http, upgrade, settings.MaxMessageBytes));
            return next(http);
        });
        app.UseWebSockets(new WebSocketOptions
        {
            KeepAliveInterval = settings.KeepAliveInterval,
            KeepAliveTimeout = settings.KeepAliveTimeout,
        });
        var endpoint = app.Services.GetRequiredService<SocketEndpoint>();
        // The cast picks the overload that calls the handler directly with the HttpContext,
        // without parameter binding.
        app.Map(SocketPath, (RequestDelegate)endpoint.HandleAsync);
        app.MapTasinoVoice();
        return app;
    }
}
