/*
 * Exercises the server's plain file side: the root reply, the default notice and support pages,
 * operator files and pictures, and the refusal of unsafe names. Most tests ask over HTTP through
 * the shared fixture, while the page defaults and the name check are called directly. Files
 * written to the fixture's data directory are expected to be served at once by the running server.
 */
using System.Net;
using System.Text.Json;
using Tasino.Protocol.Api;
using Tasino.Server.Operators;

namespace Tasino.Server.Tests.Operators;

/// <summary>
/// The server comes from a shared collection, so files one test writes stay visible to later ones;
/// give new files names that no other test expects to be missing.
/// </summary>
[Collection(SharedServer.Name)]
public sealed class FileTests(ServerFixture fixture)
{
    [Theory]
    [InlineData("HEAD")]
    [InlineData("GET")]
    public async Task RootAnswersWithADateHeader(string method)
    {
        using var client = fixture.Client();
        var reply = await client.SendAsync(new HttpMethod(method), "/");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.NotNull(reply.Date);
        // Allows a minute either way, so the check is about a current date and not about exact
        // clock agreement.
        Assert.InRange(reply.Date!.Value, TimeProvider.System.GetUtcNow().AddMinutes(-1), TimeProvider.System.GetUtcNow().AddMinutes(1));
    }

    /// <summary>
    /// The same notice has to answer under both folder spellings.
    /// </summary>
    [Theory]
    [InlineData("/files/")]
    [InlineData("/file/")]
    public async Task DefaultNoticeFileLetsTheAppStartAndPointsHere(string folder)
    {
        using var client = fixture.Client();
        var reply = await client.SendAsync(HttpMethod.Get, folder + NoticeFile.FileName);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var notice = JsonDocument.Parse(reply.Body).RootElement;
        Assert.False(notice.GetProperty("block").GetBoolean());
        Assert.Equal(0, notice.GetProperty("updateVersion").GetInt32());
        var web = notice.GetProperty("web").EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        var address = fixture.Server.BaseAddress;
        // The notice must carry the address this test server listens on, in the order scheme,
        // host, port, then "1". The port is compared as text because GetString throws on a JSON
        // number.
        Assert.Equal<string>([address.Scheme, address.Host, address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "1"], web);
    }

    // the app's ban and update panels open these; each says in Persian how to reach the operator
    [Theory]
    [InlineData(SupportPages.SupportFile, "پشتیبانی تاسینو")]
    [InlineData(SupportPages.SiteFile, "تاسینو")]
    public async Task TheSupportAndSitePagesAreServedInPersian(string name, string title)
    {
        using var client = fixture.Client();
        var reply = await client.SendAsync(HttpMethod.Get, "/files/" + name);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Contains($"<title>{title}</title>", reply.Body);
        Assert.Contains("dir=\"rtl\"", reply.Body);
        Assert.Contains("گرداننده", reply.Body);
    }

    [Fact]
    public void AnOperatorsOwnSupportPageIsKept()
    {
        // Uses its own temporary folder, so the shared server's pages are not touched.
        var folder = Directory.CreateTempSubdirectory("tasino-pages-");
        try
        {
            // Only the support page exists beforehand. EnsureDefaults must leave it alone and
            // still write the missing site page, so the decision is made for each file and not for
            // the folder.
            File.WriteAllText(Path.Combine(folder.FullName, SupportPages.SupportFile), "تماس: 0912");
            SupportPages.EnsureDefaults(folder.FullName);

            Assert.Equal("تماس: 0912", File.ReadAllText(Path.Combine(folder.FullName, SupportPages.SupportFile)));
            Assert.Equal(SupportPages.Site, File.ReadAllText(Path.Combine(folder.FullName, SupportPages.SiteFile)));
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task OperatorFilesAndPicturesAreServedByName()
    {
        // Written after the server has started, so the test also shows that files are found
        // without a restart.
        await File.WriteAllTextAsync(Path.Combine(fixture.DataDirectory, "files", "rules.txt"), "rules");
        await File.WriteAllBytesAsync(Path.Combine(fixture.DataDirectory, "pictures", "p1.png"), [1, 2, 3]);
        using var client = fixture.Client();
        Assert.Equal("rules", (await client.SendAsync(HttpMethod.Get, "/files/rules.txt")).Body);
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Get, "/pictures/p1.png")).Status);
        (await client.SendAsync(HttpMethod.Get, "/pictures/none.png")).AssertError(HttpStatusCode.NotFound, ErrorCodes.NotFound);
    }

    /// <summary>
    /// %2F, %5C and %00 are an encoded slash, backslash and NUL. Encoding keeps them inside one
    /// path segment, so the server has to judge the decoded name.
    /// </summary>
    [Theory]
    [InlineData("/files/..%2Fsecrets.json")]
    [InlineData("/files/...")]
    [InlineData("/files/.secrets")]
    [InlineData("/files/a%5Cb")]
    [InlineData("/pictures/..%2F..%2Fetc%2Fpasswd")]
    [InlineData("/files/secrets%00.json")]
    public async Task NamesThatLeaveTheFolderAreRefused(string path)
    {
        using var client = fixture.Client();
        var reply = await client.SendAsync(HttpMethod.Get, path);
        // Either status counts as a refusal; the message shows the status and body when something
        // else comes back.
        Assert.True(reply.Status is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{(int)reply.Status}: {reply.Body}");
        // Looks at the body as well, so a refusal that quoted the key setting would still fail.
        Assert.DoesNotContain("server_key", reply.Body);
    }

    /// <summary>
    /// Dots are fine inside a name, as in "a-b_c.1", but not at the start or two in a row: "a..b"
    /// is refused although it holds no separator. Empty names, both kinds of slash and the
    /// non-ASCII name are refused too.
    /// </summary>
    [Theory]
    [InlineData("PrivateMessage.json", true)]
    [InlineData("a-b_c.1", true)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData(".hidden", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("", false)]
    [InlineData("نام.png", false)]
    public void NameCheck(string name, bool safe) => Assert.Equal(safe, FileEndpoints.IsSafeName(name));
}
