using Tasino.Platform.Settings;

namespace Tasino.App;

public sealed partial class AppStartup
{
    /// <summary>Fills the settings a server serves: connection records, its key, the notice mirrors and the clock probes.</summary>
    public static class ServerSettings
    {
        public const string NoticeFile = "PrivateMessage.json";
        public const int ProbeCount = 8;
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
            return settings with
            {
                Connections = replaceConnections || !HasConnection(settings) ? [record, record] : settings.Connections,
                ServerKey = serverKey.Length > 0 ? serverKey : settings.ServerKey,
                NoticeMirrors = settings.NoticeMirrors.Count > 0 ? settings.NoticeMirrors : Mirrors(server),
                TimeProbeUrls = settings.TimeProbeUrls.Count > 0 ? settings.TimeProbeUrls : Probes(server),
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
            return settings with
            {
                NoticeMirrors = settings.NoticeMirrors.Count > 0 ? settings.NoticeMirrors : InTurn(servers.Select(Mirrors).ToArray()),
                TimeProbeUrls = settings.TimeProbeUrls.Count > 0 ? settings.TimeProbeUrls : InTurn(servers.Select(Probes).ToArray()),
            };
        }

        /// <summary>As many addresses as one server's list, the i-th taken from server i mod N.</summary>
        private static IReadOnlyList<string> InTurn(IReadOnlyList<string>[] lists) =>
            Enumerable.Range(0, lists[0].Count).Select(i => lists[i % lists.Length][i]).ToArray();

        /// <summary>The four notice addresses: the server's two file folders, each twice.</summary>
        public static IReadOnlyList<string> Mirrors(Uri server)
        {
            var files = new Uri(server, "/files/" + NoticeFile).AbsoluteUri;
            var file = new Uri(server, "/file/" + NoticeFile).AbsoluteUri;
            return [files, file, files, file];
        }

        public static IReadOnlyList<string> Probes(Uri server)
        {
            var root = new Uri(server, "/").AbsoluteUri;
            return Enumerable.Repeat(root, ProbeCount).ToArray();
        }

        private static string RecordHost(Uri server) =>
            server.IsLoopback ? LocalHostName : server.Host;
    }
}
