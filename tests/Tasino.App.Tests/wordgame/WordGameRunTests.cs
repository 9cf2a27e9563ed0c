/*
 * Runs the whole game against the harness clock and checks when each phase begins and what it
 * shows. RunTo steps frames and notes each change of the phase counter, and ExpectedRun works out
 * the same list from the phase lengths, so the two can be compared as records. Other tests look at
 * one play countdown second by second and at a second game started from the closing panel. Time is
 * simulated by stepping, so the minutes of play do not pass in real time.
 */
using Tasino.App.Tests.Shell;
using Tasino.App.WordGame;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.WordGame;

[Collection(AppStatics.Name)]
public sealed class WordGameRunTests : IDisposable
{
    private readonly WordGameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private sealed record Change(double At, int Counter, int Duration, bool CountdownShown, string Shown);

    /// <summary>Which stage objects are still up, top first: the one the player sees is the first.</summary>
    private string Shown()
    {
        // The order of the checks matters: objects of later stages are still active underneath, so
        // the first active one from the top is what the player sees.
        var g = _game.Game;
        for (int k = 1; k <= 6; k++)
        {
            if (g.inter[k - 1].ActiveSelf) return $"intro {k}";
            if (g.stage[k - 1].ActiveSelf) return $"play {k}";
            if (g.end[k - 1].ActiveSelf) return $"end {k}";
        }
        return "closing";
    }

    /// <summary>Runs to the given time, noting every phase start.</summary>
    private List<Change> RunTo(double seconds, float dt = 0.25f)
    {
        var changes = new List<Change>();
        // No phase has this number, so the phase already running is noted as the first change.
        int last = -1;
        double start = _game.Now;
        // The small allowance keeps rounding in the summed frame times from adding one more frame.
        while (_game.Now < start + seconds - 1e-6)
        {
            // Fetched on each frame because playing again replaces the game object.
            var g = _game.Game;
            if (g.timer_Counter != last)
            {
                last = g.timer_Counter;
                changes.Add(new Change(Math.Round(_game.Now - start, 2), g.timer_Counter, g.timer_Duration, g.timerShow.ActiveSelf, Shown()));
            }
            _game.Host.Step(dt);
        }
        return changes;
    }

    /// <summary>
    /// The first intro lasts 10 s, and then each stage adds 60 s of play, 10 s of end and 5 s of
    /// the next intro or the closing. Counting from 0, the closing starts at 10 + 6 * 75 - 5 = 455.
    /// </summary>
    private static List<Change> ExpectedRun(double firstAt)
    {
        var expected = new List<Change> { new(firstAt, 1, 10, false, "intro 1") };
        double at = firstAt + 10;
        for (int k = 1; k <= 6; k++)
        {
            expected.Add(new(at, 3 * k - 1, 60, true, $"play {k}"));
            expected.Add(new(at += 60, 3 * k, 10, false, $"end {k}"));
            expected.Add(new(at += 10, 3 * k + 1, 5, false, k < 6 ? $"intro {k + 1}" : "closing"));
            at += 5;
        }
        return expected;
    }

    [Fact]
    public void The_six_stages_run_on_one_countdown_and_nothing_changes_after_the_last_phase()
    {
        // the harness stepped the first frame, in which the screen started its first phase
        var changes = RunTo(459.75);
        // A quarter of a second before the end at 460 the last countdown is still running.
        Assert.Equal(1, _game.Host.Routines.RunningCount);
        var after = RunTo(20.25);

        Assert.Equal(ExpectedRun(0), changes);
        Assert.Equal(19, Assert.Single(after).Counter);
        // the last phase, 5 s from 455, ends at 460 with nothing after it: no countdown runs on
        Assert.Equal(0, _game.Host.Routines.RunningCount);
        Assert.Equal(19, _game.Game.timer_Counter);
        Assert.Equal("closing", Shown());
    }

    [Fact]
    public void A_play_phase_counts_down_from_00_01_with_its_fill()
    {
        _game.IntoStage(1);
        // the first field stands on the right: read from the left, minutes then seconds
        var seconds = _game.Node("Countdown/Seconds");
        var minutes = _game.Node("Countdown/Minutes");
        Assert.Equal(("00", "01"), (seconds.GetBehaviour<Label>()!.Text, minutes.GetBehaviour<Label>()!.Text));
        Assert.True(minutes.WorldRect.X < seconds.WorldRect.X);
        var texts = new List<string>();
        var fills = new List<float>();
        for (int s = 0; s < 60; s++)
        {
            // Read before the step, so the 60 samples run from 60 s left down to 1 s left, and the
            // last fill is 1/60 rather than 0.
            texts.Add(_game.Game.timer.Value);
            fills.Add(_game.Game.uiFill.FillAmount);
            _game.StepSeconds(1);
        }

        Assert.Equal(["00:01", "59:00", "58:00"], texts.Take(3));
        Assert.Equal("01:00", texts[^1]);
        Assert.Equal(1f, fills[0]);
        Assert.Equal(1f / 60, fills[^1], 5);
    }

    [Fact]
    public void Playing_again_runs_all_six_stages_on_a_new_screen()
    {
        // Past the end of the run at 460 s, so the closing panel with its button is up.
        RunTo(465);
        var first = _game.Game;
        _game.Tap("Closing/PlayAgain");
        _game.Step();
        Assert.NotSame(first, _game.Game);

        // Longer than the 460 s of a full run, so all 19 phases of the new game are noted.
        var changes = RunTo(480);

        Assert.Equal(19, changes.Count);
        Assert.Equal(Enumerable.Range(1, 19), changes.Select(c => c.Counter));
        Assert.Equal("closing", Shown());
    }
}
