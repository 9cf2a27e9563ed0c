/*
 * Checks how the host runs iterator-based routines: when each kind of yield resumes, how routines
 * are stopped, and what happens when one throws. StartRoutine runs the body at once up to its
 * first yield, and later frames resume it, so the expected counts include that first run. A
 * routine belongs to an owner, which is the test object, a plain object or a behaviour on a node.
 * Stopping works by handle, by owner, by reusing a key, or by the behaviour's node leaving the
 * active tree. The handle tells a routine that finished from one that was stopped or failed.
 */
using System.Collections;

namespace Tasino.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// An empty behaviour that ties a routine to a node, which owners such as the test object
    /// itself can't do.
    /// </summary>
    private sealed class Owner : Behaviour;

    /// <summary>Frame at which a routine resumes after one yield, with 0.1 s frames.</summary>
    [Theory]
    [InlineData("null", 1)]
    [InlineData("seconds 0", 1)]
    [InlineData("seconds 0.3", 3)]
    [InlineData("realtime 0.5", 5)]
    [InlineData("until flag (set in frame 4)", 5)]
    [InlineData("while flag unset (set in frame 4)", 5)]
    [InlineData("nested with null inside", 1)]
    [InlineData("nested with nothing inside", 0)]
    [InlineData("task completed in frame 2", 3)]
    public void A_yield_resumes_the_routine_in_the_expected_frame(string yield, int expectedFrame)
    {
        using var t = new TestHost();
        bool flag = false;
        var tcs = new TaskCompletionSource();
        // Starts at -1 so that a routine that never resumed differs from one that went on in frame
        // 0, inside StartRoutine.
        int start = t.Host.Time.FrameCount, resumedAt = -1;
        // Without a yield the nested body ends at once and the outer one continues in frame 0.
        // With one yield both finish in frame 1, so returning from a nested body costs no extra
        // frame.
        IEnumerator Inner(bool yields) { if (yields) yield return null; }
        IEnumerator Body()
        {
            yield return yield switch
            {
                "null" => null,
                "seconds 0" => new WaitForSeconds(0),
                "seconds 0.3" => new WaitForSeconds(0.3f),
                "realtime 0.5" => new WaitForSecondsRealtime(0.5f),
                "until flag (set in frame 4)" => new WaitUntil(() => flag),
                "while flag unset (set in frame 4)" => new WaitWhile(() => !flag),
                "nested with null inside" => Inner(true),
                "nested with nothing inside" => Inner(false),
                "task completed in frame 2" => tcs.Task,
                _ => throw new ArgumentOutOfRangeException(nameof(yield)),
            };
            resumedAt = t.Host.Time.FrameCount - start;
        }
        // Frame callbacks run after routines, so a flag set in frame 4 is first seen in frame 5,
        // and a task completed in frame 2 resumes its routine in frame 3.
        t.Host.FrameUpdate += () =>
        {
            int frame = t.Host.Time.FrameCount - start;
            if (frame == 4) flag = true;
            if (frame == 2) tcs.TrySetResult();
        };

        t.Host.StartRoutine(this, Body());
        t.Steps(8, 0.1f);

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void Scaled_waits_stop_while_paused_and_realtime_waits_do_not()
    {
        using var t = new TestHost();
        var scaled = t.Host.StartRoutine(this, Wait(new WaitForSeconds(0.2f)));
        var real = t.Host.StartRoutine(this, Wait(new WaitForSecondsRealtime(0.2f)));
        t.Host.Pause();

        // Half a second passes on the unscaled clock and none on the scaled one, so only the
        // realtime wait reaches its 0.2 s.
        t.Steps(5, 0.1f);
        Assert.True(scaled.IsRunning);
        Assert.True(real.IsCompleted);

        t.Host.Resume();
        t.Steps(3, 0.1f);
        Assert.True(scaled.IsCompleted);

        static IEnumerator Wait(object wait) { yield return wait; }
    }

    [Fact]
    public void Delays_are_completed_before_routines_in_the_same_frame()
    {
        using var t = new TestHost();
        var order = new List<string>();
        async Task Delayed() { await GameHost.Delay(200); order.Add("delay"); }
        IEnumerator Timed() { yield return new WaitForSeconds(0.2f); order.Add("routine"); }

        // The routine is started first and both fall due at 0.2 s, so the delay can only come
        // first through the order of phases.
        t.Host.StartRoutine(this, Timed());
        _ = Delayed();
        t.Steps(2, 0.1f);

        Assert.Equal(["delay", "routine"], order);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_when_started()
    {
        using var t = new TestHost();
        var steps = new List<int>();
        IEnumerator Body() { steps.Add(1); yield return null; steps.Add(2); }

        t.Host.StartRoutine(this, Body());

        // No frame has been stepped yet, so the first entry comes from StartRoutine itself.
        Assert.Equal([1], steps);
        t.Step();
        Assert.Equal([1, 2], steps);
    }

    [Fact]
    public void Restarting_a_keyed_routine_stops_the_running_instance_first()
    {
        using var t = new TestHost();
        var ticks = new List<string>();
        var cleanedUp = new List<string>();
        IEnumerator Tick(string name)
        {
            try
            {
                while (true) { ticks.Add(name); yield return null; }
            }
            finally { cleanedUp.Add(name); }
        }

        var first = t.Host.StartRoutine(this, "tick", Tick("A"));
        t.Steps(2);
        var second = t.Host.StartRoutine(this, "tick", Tick("B"));
        // The same key under another owner is a separate routine, so this start must leave B
        // running.
        var other = t.Host.StartRoutine(new object(), "tick", Tick("other owner"));
        t.Steps(2);

        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.True(other.IsRunning);
        Assert.Equal(["A"], cleanedUp);
        // A runs once at its start and once in each of two frames, which makes three. B and the
        // other owner then run once each at their start and once in each of the two later frames.
        Assert.Equal(["A", "A", "A", "B", "other owner", "B", "other owner", "B", "other owner"], ticks);
    }

    [Fact]
    public void Stop_one_and_stop_all_of_an_owner_leave_other_owners_running()
    {
        using var t = new TestHost();
        object a = new(), b = new();
        int runs = 0;
        IEnumerator Forever() { while (true) { runs++; yield return null; } }

        var a1 = t.Host.StartRoutine(a, Forever());
        var a2 = t.Host.StartRoutine(a, Forever());
        var b1 = t.Host.StartRoutine(b, Forever());

        // Stops by handle, which must leave the second routine of the same owner alone.
        t.Host.StopRoutine(a1);
        Assert.False(a1.IsRunning);
        Assert.True(a2.IsRunning);

        t.Host.StopAllRoutines(a);
        t.Steps(3);

        Assert.False(a2.IsRunning);
        Assert.True(b1.IsRunning);
        // Three first runs at the start, then three frames in which only the routine of b is left.
        Assert.Equal(3 + 3, runs);
    }

    [Theory]
    [InlineData("node deactivated", false)]
    [InlineData("parent deactivated", false)]
    [InlineData("node destroyed", false)]
    [InlineData("behaviour removed", false)]
    [InlineData("behaviour disabled", true)]
    public void Routines_of_a_behaviour_stop_when_its_node_leaves_the_active_tree(string change, bool stillRunning)
    {
        using var t = new TestHost();
        var parent = t.AddNode("Parent");
        var node = t.AddNode("Node", parent);
        var owner = node.AddBehaviour<Owner>();
        int runs = 0;
        IEnumerator Forever() { while (true) { runs++; yield return null; } }
        // The behaviour is the owner here, so the routine's life depends on the node and its
        // parents.
        var routine = t.Host.StartRoutine(owner, Forever());
        t.Step();

        switch (change)
        {
            case "node deactivated": node.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "node destroyed": node.Destroy(); break;
            case "behaviour removed": node.RemoveBehaviour(owner); break;
            // Disabling leaves the node in the active tree, so this is the one case in which the
            // routine goes on.
            case "behaviour disabled": owner.Enabled = false; break;
        }
        // Taken after the change, so three more runs mean the routine lives on and none means it
        // stopped at once.
        int before = runs;
        t.Steps(3);

        Assert.Equal(stillRunning, routine.IsRunning);
        Assert.Equal(stillRunning ? before + 3 : before, runs);
    }

    [Fact]
    public void A_deactivated_routine_does_not_come_back_when_the_node_is_reactivated()
    {
        using var t = new TestHost();
        var node = t.AddNode("Node");
        var owner = node.AddBehaviour<Owner>();
        var routine = t.Host.StartRoutine(owner, Forever());
        node.SetActive(false);
        t.Step();
        // Reactivating must not revive the routine: it was ended by the deactivation, not
        // suspended.
        node.SetActive(true);
        t.Steps(2);

        Assert.False(routine.IsRunning);

        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void An_exception_ends_only_the_routine_that_threw_and_is_logged()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        int healthy = 0;
        // Yields first so that the exception is thrown during a frame and not out of the
        // StartRoutine call.
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("routine-boom-7361"); }
        IEnumerator Healthy() { while (true) { healthy++; yield return null; } }

        var failing = t.Host.StartRoutine(this, Failing());
        var ok = t.Host.StartRoutine(this, Healthy());
        t.Steps(3);

        Assert.False(failing.IsRunning);
        // A failed routine is neither running nor completed, so code that waits for IsCompleted
        // alone would miss it.
        Assert.False(failing.IsCompleted);
        Assert.True(ok.IsRunning);
        // One run at the start plus three frames, so the failure next to it cost this routine no
        // turn.
        Assert.Equal(4, healthy);
        Assert.True(log.Contains(LogLevel.Error, "routine-boom-7361"));
    }

    /// <summary>A body that stops its own routine, then ends, yields or goes on in a nested step, ends quietly.</summary>
    [Theory]
    [InlineData("then ends")]
    [InlineData("then yields")]
    [InlineData("inside a nested step")]
    public void A_routine_that_stops_itself_ends_without_an_error(string how)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var after = 0;
        // Stops the owner's routines from one level down, while the outer body is waiting for this
        // one to end.
        IEnumerator Nested() { t.Host.StopAllRoutines(this); yield break; }
        IEnumerator Body()
        {
            yield return null;
            if (how == "inside a nested step")
                yield return Nested();
            else
                t.Host.StopAllRoutines(this);
            if (how == "then ends")
            {
                after++;
                yield break;
            }
            yield return null;
            after++;
        }

        var routine = t.Host.StartRoutine(this, Body());
        t.Steps(4);

        Assert.False(routine.IsRunning);
        Assert.False(routine.IsCompleted);
        // Only the case that ends without another yield reaches its increment. In the others the
        // stopped body is never resumed after its yield.
        Assert.Equal(how == "then ends" ? 1 : 0, after);
        // Other tests may log errors at the same time, so only lines that mention this class
        // count.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(nameof(RoutineTests), StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine()
    {
        using var t = new TestHost();
        var order = new List<string>();
        IEnumerator Child() { yield return new WaitForSeconds(0.2f); order.Add("child done"); }
        IEnumerator Parent()
        {
            // Waits on the handle of a routine already started, not on a nested iterator. Both
            // have the same owner and no key, so neither start stops the other.
            yield return t.Host.StartRoutine(this, Child());
            order.Add("parent resumed");
        }

        t.Host.StartRoutine(this, Parent());
        t.Steps(4, 0.1f);

        Assert.Equal(["child done", "parent resumed"], order);
    }
}
