using Microsoft.Extensions.DependencyInjection.Extensions;
using Tasino.Server.Ludo.Services;
using Tasino.Server.Matches;

namespace Tasino.Server.Ludo;

public static class LudoSetup
{
    /// <summary>
    /// Registers the Ludo match kind with the wallet, account and storage backed <see cref="ILudoEconomy"/> and
    /// <see cref="ILudoPlayers"/>. The stand-ins serve only a host that registers neither (and then needs no database).
    /// </summary>
    public static IServiceCollection AddTasinoLudo(this IServiceCollection services, bool withAccounts = true)
    {
        services.AddOptions<LudoOptions>().BindConfiguration(LudoOptions.Section);
        if (withAccounts)
            services.AddTasinoLudoServices();
        services.TryAddSingleton<LudoStandIns>();
        services.TryAddSingleton<ILudoEconomy>(sp => sp.GetRequiredService<LudoStandIns>());
        services.TryAddSingleton<ILudoPlayers>(sp => sp.GetRequiredService<LudoStandIns>());
        services.AddMatchHandler<LudoMatchHandler>(LudoMatchHandler.Kind);
        return services;
    }
}
