using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Tasino.Server.Matches;

namespace Tasino.Server.Realtime;

/// <summary>Registers the socket, session registry and match services, and maps the socket endpoint.</summary>
public static class RealtimeSetup
{
    public const string SocketPath = "/ws";

    public static IServiceCollection AddTasinoRealtime(this IServiceCollection services)
    {
        services.AddOptions<RealtimeOptions>().BindConfiguration(RealtimeOptions.Section);
        services.AddOptions<MatchOptions>().BindConfiguration(MatchOptions.Section);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<RealtimeHost>();
        services.AddSingleton<EnvelopeRouter>();
        services.AddSingleton<SocketEndpoint>();
        services.AddSingleton<IRealtimePush, RealtimePush>();
        services.TryAddSingleton<ISocketSessionGate, OpenSocketGate>();
        services.AddSingleton<MatchRegistry>();
        services.AddMatchHandler<RelayMatchHandler>(RelayMatchHandler.Kind);
        services.AddHostedService<RealtimeShutdown>();
        services.AddHostedService<SessionsAfterHostLoss>();
        return services;
    }

    public static WebApplication MapTasinoRealtime(this WebApplication app)
    {
        var settings = app.Services.GetRequiredService<IOptions<RealtimeOptions>>().Value;
        app.UseWebSockets(new WebSocketOptions
        {
            KeepAliveInterval = settings.KeepAliveInterval,
            KeepAliveTimeout = settings.KeepAliveTimeout,
        });
        var endpoint = app.Services.GetRequiredService<SocketEndpoint>();
        app.Map(SocketPath, (RequestDelegate)endpoint.HandleAsync);
        return app;
    }
}
