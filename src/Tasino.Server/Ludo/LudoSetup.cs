using Microsoft.Extensions.DependencyInjection.Extensions;
using Tasino.Server.Matches;

namespace Tasino.Server.Ludo;

public static class LudoSetup
{
    /// <summary>
    /// Registers the Ludo match kind. The wallet and storage backed <see cref="ILudoEconomy"/> and
    /// <see cref="ILudoPlayers"/> are registered by their owners; until then the stand-ins serve.
    /// </summary>
    public static IServiceCollection AddTasinoLudo(this IServiceCollection services)
    {
        services.AddOptions<LudoOptions>().BindConfiguration(LudoOptions.Section);
        services.TryAddSingleton<LudoStandIns>();
        services.TryAddSingleton<ILudoEconomy>(sp => sp.GetRequiredService<LudoStandIns>());
        services.TryAddSingleton<ILudoPlayers>(sp => sp.GetRequiredService<LudoStandIns>());
        services.AddMatchHandler<LudoMatchHandler>(LudoMatchHandler.Kind);
        return services;
    }
}
