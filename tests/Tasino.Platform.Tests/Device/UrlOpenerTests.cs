/*
 * Checks which addresses UrlOpener hands to the desktop and how. A delegate takes the place of
 * starting a process, so the tests inspect the start info or count the calls and nothing is
 * launched.
 */
using System.ComponentModel;
using System.Diagnostics;
using Tasino.Platform.Device;

namespace Tasino.Platform.Tests.Device;

public class UrlOpenerTests
{
    /// <summary>
    /// The expected text is the normalised URI: scheme and host in lower case, a slash for an empty
    /// path, a double quote as %22. Shell characters such as $( and ; stay as they are, since no
    /// shell reads them.
    /// </summary>
    [Theory]
    [InlineData("https://tasino.example/help?topic=11", "https://tasino.example/help?topic=11")]
    [InlineData("http://127.0.0.1:8080/notice", "http://127.0.0.1:8080/notice")]
    [InlineData("HTTPS://Example.COM", "https://example.com/")]
    [InlineData("https://x.example/$(touch%20pwned);ls&&id", "https://x.example/$(touch%20pwned);ls&&id")]
    [InlineData("https://x.example/a'b\"c", "https://x.example/a'b%22c")]
    public void Web_addresses_are_opened_as_one_argument_without_a_shell(string url, string expected)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new UrlOpener(info => { started.Add(info); return true; });

        var ok = opener.OpenUrl(url);

        Assert.True(ok);
        var info = Assert.Single(started);
        Assert.Equal(("xdg-open", false), (info.FileName, info.UseShellExecute));
        Assert.Equal([expected], info.ArgumentList);
        // Process.Start refuses start info that fills both Arguments and ArgumentList, so the
        // address may be in the list only.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The last three would be web addresses but for raw white space, which must be refused and not
    /// trimmed or escaped.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example/x")]
    [InlineData("mailto:a@b.example")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("tasino.example/path")]
    [InlineData("https://x.example/a b")]
    [InlineData(" https://x.example/")]
    [InlineData("https://x.example/\n--new-window")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused(string? url)
    {
        var started = 0;
        var opener = new UrlOpener(_ => { started++; return true; });

        Assert.False(opener.OpenUrl(url));
        // Answering false is not enough: the launcher must not have been called at all.
        Assert.Equal(0, started);
    }

    [Fact]
    public void A_machine_without_an_opener_answers_false()
    {
        // Process.Start throws this exception when the program is not found; OpenUrl has to turn
        // it into false.
        var opener = new UrlOpener(_ => throw new Win32Exception(2, "No such file"));
        Assert.False(opener.OpenUrl("https://tasino.example/"));
    }
}
