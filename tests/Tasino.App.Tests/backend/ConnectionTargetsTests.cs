/*
 * Checks which servers the client tries, in what order and on which ports. Order picks the first
 * record from the web list's fourth entry, and For turns both records and the list into targets,
 * adding the list's own host last when it is usable. The records are fixed and nothing connects,
 * so the results depend only on the inputs.
 */
using Tasino.App.Backend;

namespace Tasino.App.Tests.Backend;

public sealed class ConnectionTargetsTests
{
    private static readonly NakamaConnectionData Record1 = new("http", "one.test", 7001);
    private static readonly NakamaConnectionData Record2 = new("https", "two.test", 7002);

    // web list ('|'-separated; "none" for no list) → the targets tried, in order
    [Theory]
    [InlineData("none", "http://game.one.test:7001 https://game.two.test:7002")]
    [InlineData("http|notice.test|9000|1", "http://game.one.test:9000 https://game.two.test:9000 http://notice.test:9000")]
    [InlineData("http|notice.test|9000|2", "https://game.two.test:9000 http://game.one.test:9000 http://notice.test:9000")]
    [InlineData("http|notice.test|9000|0", "http://game.one.test:9000 https://game.two.test:9000 http://notice.test:9000")]
    [InlineData("http|notice.test|9000|3", "http://game.one.test:9000 https://game.two.test:9000 http://notice.test:9000")]
    [InlineData("http|notice.test|9000|x", "http://game.one.test:9000 https://game.two.test:9000 http://notice.test:9000")]
    [InlineData("http|notice.test|9000", "http://game.one.test:9000 https://game.two.test:9000 http://notice.test:9000")]
    [InlineData("http|notice.test|port|2", "https://game.two.test:7002 http://game.one.test:7001")]
    [InlineData("http|notice.test", "http://game.one.test:7001 https://game.two.test:7002")]
    [InlineData("http|notice.test|0|1", "http://game.one.test:7001 https://game.two.test:7002")]
    [InlineData("http|notice.test|-5|2", "https://game.two.test:7002 http://game.one.test:7001")]
    [InlineData("|notice.test|9000|1", "http://game.one.test:9000 https://game.two.test:9000")]
    [InlineData("http||9000|1", "http://game.one.test:9000 https://game.two.test:9000")]
    public void WebListDecidesTheOrderAndThePorts(string web, string expected)
    {
        // Entries are scheme, host, port and first server. Only "2" puts the second record first,
        // even with a bad port. A positive port replaces both records' ports; otherwise they keep
        // 7001 and 7002 and the notice host is dropped. With an empty scheme or host the port
        // still applies, but the third target goes.
        string[]? list = web == "none" ? null : web.Split('|');

        var (first, second) = ConnectionTargets.Order(Record1, Record2, list);
        var targets = ConnectionTargets.For(first, second, list);

        Assert.Equal(expected, string.Join(" ", targets.Select(t => $"{t.Scheme}://{t.Host}:{t.Port}")));
    }

    [Fact]
    public void TheNoticeHostIsUsedWithoutThePrefixAndNamesTheLogin()
    {
        string[] web = ["http", "127.0.0.1", "41000", "1"];

        var targets = ConnectionTargets.For(Record1, Record2, web);

        // Record hosts get the "game." prefix, while the list's host is taken as written; in both
        // cases Url equals the resulting host.
        Assert.Equal(("127.0.0.1", "127.0.0.1"), (targets[2].Host, targets[2].Url));
        Assert.Equal("game.one.test", targets[0].Url);
    }

    [Fact]
    public void RecordsWithoutAHostAreSkipped()
    {
        // An empty record yields no target at all, so the second one moves up to first place.
        var targets = ConnectionTargets.For(new("", "", 0), Record2, null);

        Assert.Equal(["game.two.test"], targets.Select(t => t.Host));
    }

    /// <summary>
    /// "game.tasino.example.org" gives "tasino", the part after the first dot and before the next.
    /// A host without a dot is its own label, and an empty one stays empty.
    /// </summary>
    [Theory]
    [InlineData("game.localhost", "localhost")]
    [InlineData("game.tasino.example.org", "tasino")]
    [InlineData("localhost", "localhost")]
    [InlineData("", "")]
    public void TheLoginEventIsNamedByTheSecondLabel(string host, string label) =>
        Assert.Equal(label, ConnectionTargets.EventLabel(host));
}
