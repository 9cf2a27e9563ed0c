/*
 * Checks the pure functions behind the stage clock: the step that follows each phase, the
 * countdown text and the fill of the countdown image.
 */
using Tasino.App.WordGame;

namespace Tasino.App.Tests.WordGame;

public class StagePhasesTests
{
    [Fact]
    public void Each_counter_value_hides_its_object_and_starts_the_next_phase()
    {
        // Each stage owns three counter values in a row, for intro, play and end: stage 2 has 4, 5
        // and 6.
        for (int k = 1; k <= 6; k++)
        {
            Assert.Equal(new PhaseChange(k, StagePart.Intro, true, 60), StagePhases.OnEnd(3 * k - 2));
            Assert.Equal(new PhaseChange(k, StagePart.Play, false, 10), StagePhases.OnEnd(3 * k - 1));
            Assert.Equal(new PhaseChange(k, StagePart.End, false, 5), StagePhases.OnEnd(3 * k));
        }
        // Value 19 is the closing phase, which nothing follows.
        foreach (var other in new[] { 0, 19, 20, 100, -1 })
            Assert.Null(StagePhases.OnEnd(other));
    }

    /// <summary>
    /// Seconds come first: 61 gives "01:01" and 60 gives "00:01".
    /// </summary>
    [Theory]
    [InlineData(60, "00:01")]
    [InlineData(59, "59:00")]
    [InlineData(10, "10:00")]
    [InlineData(5, "05:00")]
    [InlineData(1, "01:00")]
    [InlineData(61, "01:01")]
    public void The_countdown_writes_seconds_then_minutes(int remaining, string text) =>
        Assert.Equal(text, StagePhases.CountdownText(remaining));

    /// <summary>
    /// A zero duration gives an empty fill, and 70 of 60 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 1f)]
    [InlineData(1, 60, 1f / 60)]
    [InlineData(0, 0, 0f)]
    [InlineData(70, 60, 1f)]
    public void The_fill_is_the_share_left(int remaining, int duration, float fill) =>
        Assert.Equal(fill, StagePhases.Fill(remaining, duration), 5);
}
