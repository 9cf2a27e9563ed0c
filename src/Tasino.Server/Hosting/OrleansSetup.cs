using System.Data.Common;
using System.Net;
using Npgsql;
using Orleans.Configuration;

namespace Tasino.Server.Hosting;

/// <summary>
/// The silo inside the server. By default a cluster of one on loopback with ports free at this start (many servers
/// may run at once, as in tests). With Tasino:Orleans:ClusteringConnectionString the silo joins the cluster
/// whose membership table lives in that PostgreSQL database.
/// </summary>
internal static class OrleansSetup
{
    private const string PostgresInvariant = "Npgsql";

    public static void Configure(WebApplicationBuilder builder, ServerSettings settings)
    {
        var orleans = settings.Orleans;
        var siloPort = orleans.SiloPort > 0 ? orleans.SiloPort : TasinoServerHost.FreePort();
        var gatewayPort = orleans.GatewayPort > 0 ? orleans.GatewayPort : TasinoServerHost.FreePort();
        builder.UseOrleans(silo =>
        {
            if (orleans.ClusteringConnectionString.Length > 0)
            {
                DbProviderFactories.RegisterFactory(PostgresInvariant, NpgsqlFactory.Instance);
                silo.UseAdoNetClustering(options =>
                {
                    options.Invariant = PostgresInvariant;
                    options.ConnectionString = orleans.ClusteringConnectionString;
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
