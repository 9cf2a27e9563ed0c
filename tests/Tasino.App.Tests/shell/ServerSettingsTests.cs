/*
 * Checks how ServerSettings derives connection records, notice mirrors, time probes and links from
 * a server address. ForServer gets the address as an argument, while ForConfiguredConnection takes
 * it from the records already in the settings. The tests start from AppSettings.Defaults, change
 * what they need with a record copy, and compare the returned settings, in which the order of
 * mirrors and probes matters.
 */
using Tasino.App.Backend;
using Tasino.Platform.Settings;
using static Tasino.App.AppStartup;

namespace Tasino.App.Tests.Shell;

public sealed class ServerSettingsTests
{
    [Fact]
    public void AServerOnThisMachineIsReachedUnderLocalhostWithItsPortKeyMirrorsAndProbes()
    {
        var filled = ServerSettings.ForServer(AppSettings.Defaults, new Uri("http://127.0.0.1:41234/"), "key", replaceConnections: true);

        Assert.All(filled.Connections, c => Assert.Equal(("http", "localhost", 41234), (c.Scheme, c.Host, c.Port)));
        // NakamaConnectionData.From puts "game." before the record's host, which is why the tests
        // below expect game.localhost from a record that says localhost.
        Assert.Equal("game.localhost", NakamaConnectionData.From(filled.Connections[0]).Host);
        Assert.Equal("key", filled.ServerKey);
        Assert.Equal(
            ["http://127.0.0.1:41234/files/PrivateMessage.json", "http://127.0.0.1:41234/file/PrivateMessage.json",
             "http://127.0.0.1:41234/files/PrivateMessage.json", "http://127.0.0.1:41234/file/PrivateMessage.json"],
            filled.NoticeMirrors);
        // the server first, then public sites: a server that is down is not an internet that is down
        Assert.Equal(8, filled.TimeProbeUrls.Count);
        Assert.Equal("http://127.0.0.1:41234/", filled.TimeProbeUrls[0]);
        Assert.All(filled.TimeProbeUrls.Skip(1), p => Assert.DoesNotContain("127.0.0.1", p));
        Assert.StartsWith("https://", filled.TimeProbeUrls[^1]);
        Assert.Equal("http://127.0.0.1:41234/files/support.html", filled.SupportLink);
        Assert.Equal("http://127.0.0.1:41234/files/site.html", filled.WebSiteLink);
    }

    [Fact]
    public void ConfiguredMirrorsAndProbesAreKept()
    {
        // These four are set, so the filled settings must return them unchanged; only the
        // connection host still comes from the address, because replaceConnections is true.
        var settings = AppSettings.Defaults with
        {
            NoticeMirrors = ["https://m/1"], TimeProbeUrls = ["https://p/"], SupportLink = "https://s/", WebSiteLink = "https://w/",
        };

        var filled = ServerSettings.ForServer(settings, new Uri("https://play.example.org:443/"), "", replaceConnections: true);

        Assert.Equal(["https://m/1"], filled.NoticeMirrors);
        Assert.Equal(["https://p/"], filled.TimeProbeUrls);
        Assert.Equal("play.example.org", filled.Connections[0].Host);
        Assert.Equal(("https://s/", "https://w/"), (filled.SupportLink, filled.WebSiteLink));
    }

    [Fact]
    public void ConfiguredRecordsWithoutProbesAreProbedAtTheirOwnServer()
    {
        // The second record is empty and takes no turn: mirror 1 is the /file/ path on port 7350
        // again, where a real second record would have supplied its own server.
        var settings = AppSettings.Defaults with { Connections = [new() { Scheme = "http", Host = "localhost", Port = 7350 }, new()] };

        var filled = ServerSettings.ForConfiguredConnection(settings);

        Assert.Equal("http://game.localhost:7350/", filled.TimeProbeUrls[0]);
        Assert.Equal("http://game.localhost:7350/files/support.html", filled.SupportLink);
        Assert.Equal("http://game.localhost:7350/file/PrivateMessage.json", filled.NoticeMirrors[1]);
    }

    [Fact]
    public void TwoRecordsOfAClusterAreProbedAtBothServersInTurn()
    {
        var settings = AppSettings.Defaults with
        {
            Connections = [new() { Scheme = "http", Host = "localhost", Port = 7351 }, new() { Scheme = "http", Host = "localhost", Port = 7352 }],
        };

        var filled = ServerSettings.ForConfiguredConnection(settings);

        Assert.Equal(["http://game.localhost:7351/", "http://game.localhost:7352/"], filled.TimeProbeUrls.Take(2));
        // Both servers come first, then the rest of the first server's probe list; Skip(1) drops
        // that server's own address so that it is not expected twice.
        Assert.Equal(ServerSettings.Probes(new Uri("http://game.localhost:7351/")).Skip(1), filled.TimeProbeUrls.Skip(2));
        // Server and path change together: 7351 is asked under /files/, 7352 under /file/, then
        // the pair repeats.
        Assert.Equal(["http://game.localhost:7351/files/PrivateMessage.json", "http://game.localhost:7352/file/PrivateMessage.json",
            "http://game.localhost:7351/files/PrivateMessage.json", "http://game.localhost:7352/file/PrivateMessage.json"], filled.NoticeMirrors);
    }
}
