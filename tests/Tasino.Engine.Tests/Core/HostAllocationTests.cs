/*
 * Builds a busy scene of nodes, behaviours, a routine, tweens and frame callbacks, warms it up,
 * then requires that further frames allocate no managed memory. The setup allocates freely, so it
 * has to be finished before the measured stretch begins.
 */
using System.Collections;
using System.Numerics;

namespace Tasino.Engine.Tests.Core;

public class HostAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void Update() => Angle += Node is null ? 0 : 1;
    }

    [Fact]
    public void A_steady_frame_of_behaviours_routines_tweens_and_callbacks_allocates_nothing()
    {
        using var t = new TestHost();
        for (int i = 0; i < 200; i++)
        {
            var node = t.AddNode("N" + i);
            node.AddChild(new Node("Child"));
            node.AddBehaviour(new Spinner());
            node.Children[0].AddBehaviour(new Spinner());
        }
        // One wait object is shared by each pass of the loop, since a new one per yield would
        // count as an allocation.
        var waitTwo = new WaitForSeconds(0.1f);
        IEnumerator Ticking() { while (true) { yield return null; yield return waitTwo; } }
        t.Host.StartRoutine(this, Ticking());
        t.Root.Children[0].RotateBy(360, 1).SetLoops(-1);
        t.Root.Children[1].MoveTo(new Vector2(10, 10), 1).SetLoops(-1, LoopType.Yoyo);
        int frames = 0;
        t.Host.FrameUpdate += () => frames++;
        t.Host.AfterUpdate += () => frames++;
        // Warm-up frames, and a check that both callbacks really run: 10 frames times 2 callbacks
        // is 20.
        t.Steps(10);
        Assert.Equal(20, frames);

        long allocated = SteadyAllocations.Measure(() => t.Steps(40));

        Assert.Equal(0, allocated);
    }
}
