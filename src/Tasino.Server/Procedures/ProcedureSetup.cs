using Microsoft.Extensions.DependencyInjection.Extensions;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Matches;
using Tasino.Server.Procedures.Mobile;
using Tasino.Server.Rooms;

namespace Tasino.Server.Procedures;

public static class ProcedureSetup
{
    /// <summary>
    /// The store catalog, the reward service and the room match kind. The procedures themselves are found by the
    /// procedure registry, and fall back to the built-in catalog when this was not called.
    /// </summary>
    public static IServiceCollection AddTasinoProcedures(this IServiceCollection services)
    {
        services.TryAddSingleton(provider => StoreCatalog.Load(
            provider.GetRequiredService<ServerSettings>().DataDirectory,
            provider.GetRequiredService<ILoggerFactory>().CreateLogger<StoreCatalog>()));
        services.TryAddSingleton<RewardService>();
        services.AddOptions<PhoneCodeOptions>().BindConfiguration(PhoneCodeOptions.Section);
        services.TryAddSingleton<PhoneCodeStore>();
        services.TryAddSingleton<SmsOutbox>();
        services.AddOptions<RoomOptions>().BindConfiguration(RoomOptions.Section);
        services.TryAddSingleton<IRoomAccounts, RoomAccounts>();
        services.TryAddSingleton<IRoomSocial, RoomSocial>();
        services.TryAddSingleton<ClanRoomRequest>();
        services.AddMatchHandler<RoomMatchHandler>(RoomMatchHandler.Kind);
        return services;
    }
}
