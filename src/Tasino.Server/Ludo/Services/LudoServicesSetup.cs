/*
 * Registers the Ludo results log, economy and players as singletons, together with their options
 * and the leaderboards they need.
 */
using Tasino.Server.Leaderboards;

namespace Tasino.Server.Ludo.Services;

public static class LudoServicesSetup
{
    /// <summary>The wallet, account and storage backed Ludo services, and the leaderboard store they write to.</summary>
    public static IServiceCollection AddTasinoLudoServices(this IServiceCollection services)
    {
        services.AddOptions<LudoEconomyOptions>().BindConfiguration(LudoEconomyOptions.Section);
        services.AddTasinoLeaderboards();
        services.AddSingleton<LudoResultsLog>();
        services.AddSingleton<LudoWalletEconomy>();
        services.AddSingleton<LudoAccountPlayers>();
        // Resolves to the singleton registered above, so the interface and the concrete class
        // share one instance; naming the class as implementation here would create a second.
        services.AddSingleton<ILudoEconomy>(sp => sp.GetRequiredService<LudoWalletEconomy>());
        services.AddSingleton<ILudoPlayers>(sp => sp.GetRequiredService<LudoAccountPlayers>());
        return services;
    }
}
