/*
 * Checks how a store catalog read from a data directory combines with the built-in defaults. Each
 * test passes a JSON text to LoadWith, which writes it into this instance's temporary directory
 * and loads the catalog from there, and the result is compared with StoreCatalog.Defaults(). A
 * valid file changes just the entries it names, while one bad entry leaves the defaults in force
 * for the whole file. xUnit builds a new instance for each test case and disposes it afterwards,
 * so no file carries over to the next case.
 */
using Tasino.Server.Economy;

namespace Tasino.Server.Tests.Procedures;

public sealed class StoreCatalogTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tasino-catalog-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private StoreCatalog LoadWith(string? file)
    {
        if (file is not null)
            File.WriteAllText(Path.Combine(_data, StoreCatalog.FileName), file);
        return StoreCatalog.Load(_data);
    }

    [Fact]
    public void The_operator_file_overrides_and_adds_entries_and_keeps_the_rest()
    {
        var catalog = LoadWith("""{"prices":{"name":{"currency":"gem","amount":9}},"rewards":{"daily":{"coins":50,"dailyCap":1}},"vipOffers":{"vip0":7}}""");
        // Untouched entries are compared with the defaults instead of fixed numbers, so the test
        // still holds after a default price is changed.
        var defaults = StoreCatalog.Defaults();

        Assert.Equal(new Price(StoreCatalog.Gem, 9), catalog.PriceOf(StoreCatalog.NamePrice));
        // The file has a "prices" section without a description price, so this shows that merging
        // goes entry by entry and does not replace a section as a whole.
        Assert.Equal(defaults.PriceOf(StoreCatalog.DescriptionPrice), catalog.PriceOf(StoreCatalog.DescriptionPrice));
        Assert.Equal(50, catalog.Rewards["daily"].Coins);
        Assert.Equal(defaults.Rewards[StoreCatalog.AdReward], catalog.Rewards[StoreCatalog.AdReward]);
        Assert.Equal(7, catalog.VipOfferDays["vip0"]);
        Assert.Equal(defaults.AvatarPrices.Count, catalog.AvatarPrices.Count);
    }

    // Each file also lowers the description price, which must not take effect either.
    [Theory]
    [InlineData("not JSON", """{"prices":{"des":{"currency":"gem","amount":1}}""")]
    [InlineData("a misspelt section", """{"prices":{"des":{"currency":"gem","amount":1}},"reward":{}}""")]
    [InlineData("a negative price", """{"prices":{"des":{"currency":"gem","amount":1},"name":{"currency":"coin","amount":-5}}}""")]
    [InlineData("an unknown currency", """{"prices":{"des":{"currency":"gem","amount":1},"name":{"currency":"gold","amount":5}}}""")]
    [InlineData("a price without currency", """{"prices":{"des":{"currency":"gem","amount":1},"name":{"amount":5}}}""")]
    [InlineData("a negative reward", """{"prices":{"des":{"currency":"gem","amount":1}},"rewards":{"ad":{"coins":-100}}}""")]
    [InlineData("a wheel of seven sectors", """{"prices":{"des":{"currency":"gem","amount":1}},"wheel":{"sectors":[{"coins":1,"weight":1},{"coins":1,"weight":1},{"coins":1,"weight":1},{"coins":1,"weight":1},{"coins":1,"weight":1},{"coins":1,"weight":1},{"coins":1,"weight":1}],"cooldownSeconds":1}}""")]
    [InlineData("an unknown asset kind", """{"prices":{"des":{"currency":"gem","amount":1}},"assets":{"ludo":{"hat":{"1":{"price":1,"days":1}}}}}""")]
    [InlineData("the free asset for sale", """{"prices":{"des":{"currency":"gem","amount":1}},"assets":{"ludo":{"dice":{"0":{"price":1,"days":1}}}}}""")]
    [InlineData("an asset held for no days", """{"prices":{"des":{"currency":"gem","amount":1}},"assets":{"ludo":{"dice":{"2":{"price":1,"days":0}}}}}""")]
    public void A_broken_file_is_ignored_as_a_whole(string @case, string file)
    {
        var catalog = LoadWith(file);
        var defaults = StoreCatalog.Defaults();
        // Assert.True takes a message where Assert.Equal does not, so a failure names the broken
        // case.
        Assert.True(defaults.PriceOf(StoreCatalog.DescriptionPrice) == catalog.PriceOf(StoreCatalog.DescriptionPrice), @case);
        Assert.Equal(defaults.PriceOf(StoreCatalog.NamePrice), catalog.PriceOf(StoreCatalog.NamePrice));
        Assert.Equal(defaults.Rewards[StoreCatalog.AdReward], catalog.Rewards[StoreCatalog.AdReward]);
        Assert.Equal(defaults.Wheel.Sectors, catalog.Wheel.Sectors);
        // Look "2" is the one that the zero-day case puts on sale.
        Assert.Equal(defaults.OfferOf("ludo", "dice", "2"), catalog.OfferOf("ludo", "dice", "2"));
    }

    [Fact]
    public void Asset_offers_and_the_wheel_come_from_the_file_and_every_other_look_keeps_its_default()
    {
        // Eight sectors are given because a wheel of seven is rejected with its whole file. Only
        // the first has a weight above 0, so the total weight is 1 and a draw can land on index 0
        // alone.
        var catalog = LoadWith("""{"assets":{"ludo":{"dice":{"3":{"price":7,"days":2}}}},"wheel":{"sectors":[{"coins":1,"weight":1},{"coins":2,"weight":0},{"coins":3,"weight":0},{"coins":4,"weight":0},{"coins":5,"weight":0},{"coins":6,"weight":0},{"coins":7,"weight":0},{"coins":8,"weight":0}],"cooldownSeconds":60}}""");

        Assert.Equal(new AssetOffer(7, 2), catalog.OfferOf("ludo", "dice", "3"));
        Assert.Equal(StoreCatalog.Defaults().OfferOf("ludo", "dice", "4"), catalog.OfferOf("ludo", "dice", "4"));
        // Look "0" is the free one: it has no offer, and a file that tries to sell it is refused.
        Assert.Null(catalog.OfferOf("ludo", "dice", "0"));
        // The file names no profile frames, so all 14 come from the defaults.
        Assert.Equal(14, catalog.Assets["profile"]["frame"].Count);
        Assert.Equal(60, catalog.Wheel.CooldownSeconds);
        // A sector of weight 0 is never drawn.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(0, Tasino.Server.Shop.SpinningWheelRpc.Draw(catalog.Wheel.Sectors)));
    }
}
