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

        /// <summary>Configured records without probe addresses would never see the network: the first record's server answers them.</summary>
        public static AppSettings ForConfiguredConnection(AppSettings settings)
        {
            var first = settings.Connections.First(c => c.Host.Length > 0);
            var server = new UriBuilder(first.Scheme.Length > 0 ? first.Scheme : Uri.UriSchemeHttp, "game." + first.Host, first.Port).Uri;
            return settings with
            {
                NoticeMirrors = settings.NoticeMirrors.Count > 0 ? settings.NoticeMirrors : Mirrors(server),
                TimeProbeUrls = settings.TimeProbeUrls.Count > 0 ? settings.TimeProbeUrls : Probes(server),
            };
        }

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
