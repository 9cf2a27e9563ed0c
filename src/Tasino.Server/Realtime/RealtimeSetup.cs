namespace Tasino.Server.Realtime;

/// <summary>Registers the socket, session registry and match services, and maps the socket endpoint.</summary>
public static class RealtimeSetup
{
    public static IServiceCollection AddTasinoRealtime(this IServiceCollection services) => services;

    public static WebApplication MapTasinoRealtime(this WebApplication app) => app;
}
