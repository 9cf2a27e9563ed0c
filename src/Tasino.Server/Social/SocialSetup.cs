using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Tasino.Server.Social;

public static class SocialSetup
{
    /// <summary>Friends and reports; the report procedure is found by the procedure registry.</summary>
    public static IServiceCollection AddTasinoSocial(this IServiceCollection services)
    {
        services.TryAddSingleton<FriendStore>();
        services.TryAddSingleton<ReportStore>();
        return services;
    }
}
