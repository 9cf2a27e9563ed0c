using System.Net;
using Orleans.Configuration;

namespace Tasino.Server.Hosting;

/// <summary>
/// The silo inside the server. By default a cluster of one on loopback with ports free at this start (many servers
/// may run at once, as in tests). With Tasino:Orleans:ClusteringConnectionString the silo joins the cluster
/// whose membership lives in that PostgreSQL database (tables the server creates itself).
/// </summary>
internal static class OrleansSetup
{
    // A killed host is declared dead after two missed probes of two seconds, so its matches come back within
    // seconds, not the half minute of the defaults.
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);
    private const int MissedProbesLimit = 2;

    public static void Configure(WebApplicationBuilder builder, ServerSettings settings)
    {
        var orleans = settings.Orleans;
        var siloPort = orleans.SiloPort > 0 ? orleans.SiloPort : TasinoServerHost.FreePort();
        var gatewayPort = orleans.GatewayPort > 0 ? orleans.GatewayPort : TasinoServerHost.FreePort();
        builder.UseOrleans(silo =>
        {
            if (orleans.ClusteringConnectionString.Length > 0)
            {
                silo.Services.AddSingleton<IMembershipTable, PostgresMembershipTable>();
                silo.Configure<ClusterMembershipOptions>(options =>
                {
                    options.ProbeTimeout = ProbeTimeout;
                    options.NumMissedProbesLimit = MissedProbesLimit;
                });
                silo.Configure<ClusterOptions>(options =>
                {
                    options.ClusterId = orleans.ClusterId;
                    options.ServiceId = orleans.ServiceId;
                });
                silo.ConfigureEndpoints(IPAddress.Parse(orleans.AdvertisedAddress), siloPort, gatewayPort, listenOnAnyHostAddress: true);
            }
            else
            {
                silo.UseLocalhostClustering(siloPort, gatewayPort, null, orleans.ServiceId, orleans.ClusterId);
            }
        });
    }
}
