/*
 * Checks which typed texts count as Iranian mobile numbers: eleven digits starting with 09, in
 * Latin, Persian or Arabic-Indic digits, even mixed.
 */
using Tasino.App.State;

namespace Tasino.App.Tests.State;

public class MobileTests
{
    private readonly GameStorage _storage = new StateFixture().Storage;

    [Theory]
    [InlineData("09123456789", "09123456789")]
    [InlineData("۰۹۱۲۳۴۵۶۷۸۹", "09123456789")]
    [InlineData("٠٩١٢٣٤٥٦٧٨٩", "09123456789")]
    [InlineData("09۱۲3٤5۶7٨9", "09123456789")]
    [InlineData("9123456789", null)]
    [InlineData("091234567890", null)]
    [InlineData("0912345678", null)]
    [InlineData("+989123456789", null)]
    [InlineData("989123456789", null)]
    [InlineData("08123456789", null)]
    [InlineData("0912345678a", null)]
    [InlineData("09123456789\n", null)]
    [InlineData(" 09123456789", null)]
    [InlineData("0912 345678", null)]
    [InlineData("०९१२३४५६७८९", null)]
    [InlineData("09१२३४५६७८९", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    public void Iranian_mobile_numbers(string? phone, string? normalized)
    {
        // A null in the row means both methods must refuse the text. Spaces, a trailing newline, a
        // country prefix and Devanagari digits are therefore rejected, not repaired.
        Assert.Equal(normalized is not null, _storage.ValidateMobile(phone));
        Assert.Equal(normalized, GameStorage.NormalizeMobile(phone));
    }
}
