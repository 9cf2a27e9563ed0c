using Tasino.Platform.Settings;

namespace Tasino.App;

public sealed partial class AppStartup
{
    /// <summary>Fills the settings a server serves: connection records, its key, the notice mirrors and the clock probes.</summary>
    public static class ServerSettings
    {
        public const string NoticeFile = "PrivateMessage.json";
        public const string SupportPage = "support.html";
        public const string SitePage = "site.html";

        /// <summary>
        /// Well-known sites that answer HEAD with a Date header, asked after the server's own address: with the network
        /// up and the server down one of them still answers, so the app says the server is slow rather than that the
        /// internet is gone. Seven over plain HTTP, the last over HTTPS.
        /// </summary>
        public static readonly IReadOnlyList<string> PublicProbes =
        [
            "http://connectivitycheck.gstatic.com/generate_204",
            "http://www.msftconnecttest.com/connecttest.txt",
            "http://captive.apple.com/hotspot-detect.html",
            "http://detectportal.firefox.com/success.txt",
            "http://example.com/",
            "http://neverssl.com/",
            "https://www.cloudflare.com/",
        ];
        private const string LocalHostName = "localhost";

        public static bool HasConnection(AppSettings settings) => settings.Connections.Any(c => c.Host.Length > 0);

        /// <summary>
        /// Points the settings at a server. Connection records name the host without the "game." prefix the app adds:
        /// a server on this machine is "localhost" (whose sub-names always reach loopback). Mirrors and probes the
        /// settings already give are kept.
        /// </summary>
        public static AppSettings ForServer(AppSettings settings, Uri server, string serverKey, bool replaceConnections)
        {
            var record = new ConnectionSettings { Scheme = server.Scheme, Host = RecordHost(server), Port = server.Port };
            return ServedBy(settings, server) with
            {
                Connections = replaceConnections || !HasConnection(settings) ? [record, record] : settings.Connections,
                ServerKey = serverKey.Length > 0 ? serverKey : settings.ServerKey,
            };
        }

        /// <summary>
        /// Configured records without probe addresses would never see the network: the records' servers answer them,
        /// in turn, so a record whose host is down does not make the network look lost (a cluster keeps serving).
        /// </summary>
        public static AppSettings ForConfiguredConnection(AppSettings settings)
        {
            var servers = settings.Connections.Where(c => c.Host.Length > 0)
                .Select(c => new UriBuilder(c.Scheme.Length > 0 ? c.Scheme : Uri.UriSchemeHttp, "game." + c.Host, c.Port).Uri)
                .Distinct()
                .ToArray();
            return ServedBy(settings, servers[0]) with
            {
                NoticeMirrors = settings.NoticeMirrors.Count > 0 ? settings.NoticeMirrors : InTurn(servers.Select(Mirrors).ToArray()),
                TimeProbeUrls = settings.TimeProbeUrls.Count > 0 ? settings.TimeProbeUrls
                    : [.. servers.Select(server => new Uri(server, "/").AbsoluteUri), .. PublicProbes],
            };
        }

        /// <summary>As many addresses as one server's list, the i-th taken from server i mod N.</summary>
        private static IReadOnlyList<string> InTurn(IReadOnlyList<string>[] lists) =>
            Enumerable.Range(0, lists[0].Count).Select(i => lists[i % lists.Length][i]).ToArray();

        /// <summary>What the server serves and the settings leave empty: notice mirrors, clock probes, support and web-site pages.</summary>
        private static AppSettings ServedBy(AppSettings settings, Uri server) => settings with
        {
            NoticeMirrors = settings.NoticeMirrors.Count > 0 ? settings.NoticeMirrors : Mirrors(server),
            TimeProbeUrls = settings.TimeProbeUrls.Count > 0 ? settings.TimeProbeUrls : Probes(server),
            SupportLink = settings.SupportLink.Length > 0 ? settings.SupportLink : FilePage(server, SupportPage),
            WebSiteLink = settings.WebSiteLink.Length > 0 ? settings.WebSiteLink : FilePage(server, SitePage),
        };

        /// <summary>The four notice addresses: the server's two file folders, each twice.</summary>
        public static IReadOnlyList<string> Mirrors(Uri server)
        {
            var files = new Uri(server, "/files/" + NoticeFile).AbsoluteUri;
            var file = new Uri(server, "/file/" + NoticeFile).AbsoluteUri;
            return [files, file, files, file];
        }

        /// <summary>The server's own address first (it answers at once while it runs), then the public sites.</summary>
        public static IReadOnlyList<string> Probes(Uri server) => [new Uri(server, "/").AbsoluteUri, .. PublicProbes];

        /// <summary>A page the server serves from its files folder (the support and web-site pages).</summary>
        public static string FilePage(Uri server, string name) => new Uri(server, "/files/" + name).AbsoluteUri;

        private static string RecordHost(Uri server) =>
            server.IsLoopback ? LocalHostName : server.Host;
    }
}
