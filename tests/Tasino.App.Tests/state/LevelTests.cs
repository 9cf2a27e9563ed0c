/*
 * Checks the score thresholds in GameStorage and the two lookups built on them, getLevel and
 * getLevelProgress. Level n runs from entry n - 1 of LevelsList up to, but not including, entry n.
 */
using Tasino.App.State;

namespace Tasino.App.Tests.State;

public class LevelTests
{
    private readonly GameStorage _storage = new StateFixture().Storage;

    [Fact]
    public void The_table_has_1001_thresholds_of_50_i_i_plus_1()
    {
        Assert.Equal(1001, _storage.LevelsList.Count);
        Assert.Equal([0, 100, 300, 600, 1000], _storage.LevelsList.Take(5));
        // The last two follow from the formula: 50 * 999 * 1000 and 50 * 1000 * 1001.
        Assert.Equal((49_950_000, 50_050_000), (_storage.LevelsList[999], _storage.LevelsList[1000]));
    }

    /// <summary>
    /// Reaching a threshold gives the next level, and negative scores count as level 1. The level
    /// stops at 1000 however high the score.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(299, 2)]
    [InlineData(300, 3)]
    [InlineData(599, 3)]
    [InlineData(600, 4)]
    [InlineData(49_949_999, 999)]
    [InlineData(49_950_000, 1000)]
    [InlineData(50_049_999, 1000)]
    [InlineData(50_050_000, 1000)]
    [InlineData(long.MaxValue, 1000)]
    public void Level_of_a_score(long score, int level) => Assert.Equal(level, _storage.getLevel(score));

    /// <summary>
    /// For 50,000,000 the bar stands at (50,000,000 - 49,950,000) / 100,000 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(-5, 0f)]
    [InlineData(0, 0f)]
    [InlineData(50, 0.5f)]
    [InlineData(100, 0f)]
    [InlineData(200, 0.5f)]
    [InlineData(50_000_000, 0.5f)]
    [InlineData(50_050_000, 1f)]
    [InlineData(long.MaxValue, 1f)]
    public void The_level_bar_runs_between_the_level_thresholds_and_is_full_past_the_table(long score, float fill) =>
        Assert.Equal(fill, _storage.getLevelProgress(score), 4);

    [Fact]
    public void Every_level_answered_can_read_both_of_its_thresholds()
    {
        foreach (var score in new[] { 0L, 50_050_000L, 99_999_999_999L })
        {
            var level = _storage.getLevel(score);
            // A level of at least 1 and at most 1000 keeps both indexes, level - 1 and level,
            // inside the list of 1001 entries.
            Assert.InRange(level, 1, _storage.LevelsList.Count - 1);
        }
    }
}
