/*
 * Checks how getLimitData words the time left until a server-clock moment: it names the largest
 * whole unit, rounded down, so 59,999 ms gives 59 seconds, and less than one second gives null.
 */
namespace Tasino.App.Tests.State;

public class LimitTextTests
{
    [Theory]
    [InlineData(0, null)]
    [InlineData(-5_000, null)]
    [InlineData(999, null)]
    [InlineData(1_000, " 1 ثانیه")]
    [InlineData(59_999, " 59 ثانیه")]
    [InlineData(60_000, " 1 دقیقه")]
    [InlineData(3_599_999, " 59 دقیقه")]
    [InlineData(3_600_000, " 1 ساعت")]
    [InlineData(86_399_999, " 23 ساعت")]
    [InlineData(86_400_000 + 5 * 3_600_000, " 1 روز")]
    [InlineData(40 * 86_400_000.0, " 40 روز")]
    public void Time_left_in_its_largest_unit(double left, string? text)
    {
        var f = new StateFixture();
        Assert.Equal(text, f.Storage.getLimitData(f.Clock.ServerMs + left));
    }
}
