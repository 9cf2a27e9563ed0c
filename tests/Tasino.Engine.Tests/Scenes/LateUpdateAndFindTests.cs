/*
 * Tests two rules of the engine on a headless host. Within a frame, all updates run before the
 * late updates, which Phases shows by writing to one shared log. FindFirstBehaviour walks the
 * loaded scenes in tree order and turns to the persistent root last, which the second test shows
 * by removing one candidate after another.
 */
using Tasino.Engine.Tests.Core;

namespace Tasino.Engine.Tests.Scenes;

/// <summary>The after-update pass and the search for the first behaviour of a type across the loaded scenes.</summary>
public class LateUpdateAndFindTests
{
    private sealed class Phases(string name, List<string> log) : Behaviour
    {
        protected internal override void Update() => log.Add(name + ".Update");
        protected internal override void LateUpdate() => log.Add(name + ".LateUpdate");
    }

    private sealed class Marker : Behaviour;

    [Fact]
    public void Every_update_of_a_frame_runs_before_any_late_update_and_a_disabled_one_gets_neither()
    {
        using var host = new TestHost();
        var log = new List<string>();
        host.AddNode("A").AddBehaviour(new Phases("A", log));
        host.AddNode("B").AddBehaviour(new Phases("B", log));
        // Disabled after it is attached but before the first frame, so C may leave nothing in the
        // log.
        host.AddNode("C").AddBehaviour(new Phases("C", log)).Enabled = false;
        host.Step();
        Assert.Equal(["A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], log);
    }

    [Fact]
    public void The_first_behaviour_in_tree_order_is_found_skipping_inactive_and_destroyed_nodes_and_the_persistent_root_last()
    {
        using var host = new TestHost();
        var scenes = host.Host.Scenes;
        Assert.Null(scenes.FindFirstBehaviour<Marker>());

        var persistent = new Node("Kept");
        var kept = persistent.AddBehaviour(new Marker());
        host.Root.AddChild(persistent);
        // Kept was created first, so its being found last comes from its place under the
        // persistent root and not from age.
        scenes.DontDestroyOnLoad(persistent);
        var hidden = host.AddNode("Hidden");
        hidden.AddBehaviour(new Marker());
        hidden.SetActive(false);
        var gone = host.AddNode("Gone");
        gone.AddBehaviour(new Marker());
        // Nested under a node that has no Marker, so the search has to go down a level to find it.
        var first = host.AddNode("First", host.AddNode("Holder")).AddBehaviour(new Marker());
        // Hidden comes earlier in the tree but is inactive, so Gone is the first match.
        Assert.Same(gone.Behaviours[0], scenes.FindFirstBehaviour<Marker>());
        // No frame is stepped before the next search: a destroyed node must drop out at once.
        gone.Destroy();
        Assert.Same(first, scenes.FindFirstBehaviour<Marker>());
        first.Node.Destroy();
        Assert.Same(kept, scenes.FindFirstBehaviour<Marker>());
    }
}
