using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Tasino.Server.Profiles;

public static class ProfileSetup
{
    /// <summary>Profile pictures, standings, the last-seen inquiry and the mail outbox; the procedures are found by the registry.</summary>
    public static IServiceCollection AddTasinoProfiles(this IServiceCollection services)
    {
        services.AddOptions<ProfileOptions>().BindConfiguration(ProfileOptions.Section);
        services.TryAddSingleton<PlayerStandings>();
        services.TryAddSingleton<AvatarStore>();
        services.TryAddSingleton<LastSeenInquiry>();
        services.TryAddSingleton<MailOutbox>();
        return services;
    }
}
