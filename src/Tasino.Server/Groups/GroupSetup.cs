/*
 * Registers the group options and the singletons that serve clans and their channels; each
 * singleton is added only if its service type has no registration yet, so an earlier one stands.
 */
using Microsoft.Extensions.DependencyInjection.Extensions;
using Tasino.Server.Groups.Channels;

namespace Tasino.Server.Groups;

public static class GroupSetup
{
    public static IServiceCollection AddTasinoGroups(this IServiceCollection services)
    {
        services.AddOptions<GroupOptions>().BindConfiguration(GroupOptions.Section);
        services.TryAddSingleton<GroupFollowUp>();
        services.TryAddSingleton<GroupService>();
        services.TryAddSingleton<ChannelPosts>();
        services.TryAddSingleton<ChannelModeration>();
        services.TryAddSingleton<IClanMembership, ClanMembership>();
        return services;
    }
}
