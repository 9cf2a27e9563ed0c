/*
 * Puts the voice relay into the application: AddTasinoVoice registers its services, and
 * MapTasinoVoice, which needs them, maps the socket path.
 */
namespace Tasino.Server.Voice;

/// <summary>Registers the voice relay and maps its socket.</summary>
public static class VoiceSetup
{
    public const string SocketPath = "/voice";

    public static IServiceCollection AddTasinoVoice(this IServiceCollection services)
    {
        services.AddOptions<VoiceOptions>().BindConfiguration(VoiceOptions.Section);
        services.AddSingleton<VoiceCounters>();
        // A single instance, so the connections the endpoint adds are the ones the rooms'
        // deliveries look up.
        services.AddSingleton<VoiceHost>();
        services.AddSingleton<VoiceEndpoint>();
        return services;
    }

    public static WebApplication MapTasinoVoice(this WebApplication app)
    {
        var endpoint = app.Services.GetRequiredService<VoiceEndpoint>();
        app.Map(SocketPath, (RequestDelegate)endpoint.HandleAsync);
        return app;
    }
}
