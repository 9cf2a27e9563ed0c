/*
 * Tests how the ad catalog is loaded from an operator's file in the data folder. LoadWith writes
 * that file beside a small clip and loads the folder; the tests then compare the result with the
 * built-in defaults. Sections the file names replace the defaults, and a file with any tested
 * mistake changes nothing.
 */
using Tasino.Server.Ads;

namespace Tasino.Server.Tests.Shop;

public sealed class AdNetworkCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder, deleted by
    /// Dispose.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("tasino-ads-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private AdNetworkCatalog LoadWith(string file)
    {
        Directory.CreateDirectory(Path.Combine(_data, "files"));
        // The clip is written for every case, so rewarded creatives can name spring.json;
        // "none.json" stays missing.
        File.WriteAllText(Path.Combine(_data, "files", "spring.json"), """{"frames":[{"picture":"a.png","ms":1500},{"picture":"b.png","ms":2500}]}""");
        File.WriteAllText(Path.Combine(_data, AdNetworkCatalog.FileName), file);
        return AdNetworkCatalog.Load(_data);
    }

    [Fact]
    public void The_operator_replaces_the_sections_it_names_and_a_clip_file_gives_its_length()
    {
        var catalog = LoadWith("""{"creatives":{"rewarded":[{"clip":"spring.json"}],"native":[{"picture":"https://ads.example/n.png","headline":"h","click":"https://ads.example/"}]}}""");

        // The operator's entry gives no length, so it comes from the clip's frames: 1500 + 2500 =
        // 4000 ms.
        Assert.Equal(4000, Assert.Single(catalog.Creatives[AdNetworkCatalog.Rewarded]).ClipMs);
        Assert.Equal("h", Assert.Single(catalog.Creatives[AdNetworkCatalog.Native]).Headline);
        // Banner and placements are not named in the file, so both keep their defaults.
        Assert.Equal(AdNetworkCatalog.Defaults().Creatives[AdNetworkCatalog.Banner], catalog.Creatives[AdNetworkCatalog.Banner]);
        Assert.Equal(AdNetworkCatalog.DefaultPlacements, catalog.Placements);
    }

    [Theory]
    [InlineData("a click that is no web address", """{"creatives":{"banner":[{"picture":"x.png","click":"javascript:alert(1)"}]}}""")]
    [InlineData("a picture path leaving the files", """{"creatives":{"banner":[{"picture":"../secret.png"}]}}""")]
    [InlineData("a clip file that is missing", """{"creatives":{"rewarded":[{"clip":"none.json"}]}}""")]
    [InlineData("an outside clip without its length", """{"creatives":{"rewarded":[{"clip":"https://ads.example/c.json"}]}}""")]
    [InlineData("a placement of an unknown format", """{"placements":{"p1":"popup"}}""")]
    [InlineData("an empty list", """{"creatives":{"native":[]}}""")]
    [InlineData("a misspelt member", """{"creative":{}}""")]
    public void A_broken_file_is_ignored_as_a_whole(string @case, string file)
    {
        var catalog = LoadWith(file);
        var defaults = AdNetworkCatalog.Defaults();
        // SequenceEqual compares order as well as content. The case name serves only as the
        // failure message.
        Assert.True(defaults.Creatives.SequenceEqual(catalog.Creatives) && defaults.Placements.SequenceEqual(catalog.Placements), @case);
    }
}
