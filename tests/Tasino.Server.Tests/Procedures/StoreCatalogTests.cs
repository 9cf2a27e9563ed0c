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
        var defaults = StoreCatalog.Defaults();

        Assert.Equal(new Price(StoreCatalog.Gem, 9), catalog.PriceOf(StoreCatalog.NamePrice));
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
    public void A_broken_file_is_ignored_as_a_whole(string @case, string file)
    {
        var catalog = LoadWith(file);
        var defaults = StoreCatalog.Defaults();
        Assert.True(defaults.PriceOf(StoreCatalog.DescriptionPrice) == catalog.PriceOf(StoreCatalog.DescriptionPrice), @case);
        Assert.Equal(defaults.PriceOf(StoreCatalog.NamePrice), catalog.PriceOf(StoreCatalog.NamePrice));
        Assert.Equal(defaults.Rewards[StoreCatalog.AdReward], catalog.Rewards[StoreCatalog.AdReward]);
    }
}
