/*
 * Checks the easing curves against worked values, at their two ends, and, for OutBack, at the peak
 * between them. Most checks go through Easing.Evaluate, which picks the curve by its Ease value;
 * the peak test calls OutBack directly.
 */
namespace Tasino.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// InOutQuad at 0.25 is 2 * 0.25² = 0.125, and at 0.75 it mirrors that as 1 - 0.125 = 0.875.
    /// InBack and OutBack mirror each other too: 1 - 1.0876975 = -0.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    public void Curves_have_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum means a newly added Ease is tested without editing this list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0), 5);
        Assert.Equal(1, Easing.Evaluate(ease, 1), 5);
    }

    [Fact]
    public void Back_overshoots_past_the_end_before_settling()
    {
        float peak = 0;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.OutBack(i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
    }
}
