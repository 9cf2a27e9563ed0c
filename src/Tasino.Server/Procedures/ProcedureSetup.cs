using Microsoft.Extensions.DependencyInjection.Extensions;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;

namespace Tasino.Server.Procedures;

public static class ProcedureSetup
{
    /// <summary>
    /// The store catalog, the reward service, the room match kind and the account-backed Ludo players. The
    /// procedures themselves are found by the procedure registry.
    /// </summary>
    public static IServiceCollection AddTasinoProcedures(this IServiceCollection services)
    {
        services.TryAddSingleton(provider => StoreCatalog.Load(
            provider.GetRequiredService<ServerSettings>().DataDirectory,
            provider.GetRequiredService<ILoggerFactory>().CreateLogger<StoreCatalog>()));
        services.TryAddSingleton<RewardService>();
        services.AddMatchHandler<RoomMatchHandler>(RoomMatchHandler.Kind);
        // Replaces the Ludo stand-in whichever of the two registrations runs first.
        services.RemoveAll<ILudoPlayers>();
        services.AddSingleton<StoredLudoPlayers>();
        services.AddSingleton<ILudoPlayers>(provider => provider.GetRequiredService<StoredLudoPlayers>());
        return services;
    }
}
