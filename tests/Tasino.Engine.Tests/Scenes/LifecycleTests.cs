/*
 * Pins down which lifecycle callbacks a behaviour gets, and in what order, as nodes are attached,
 * activated, destroyed and stepped. Recorder behaviours write their name and callback into the
 * Fixture's one log, which is joined with spaces and compared with an expected string. Awake,
 * OnEnable, OnDisable and OnDestroy run inside the call that causes them, while Start and Update
 * wait for a host step. Scenarios pairs each situation with its expected log, and the switch in
 * the test holds the matching actions. Separate tests cover failing callbacks, tree changes during
 * an update and refused cycles.
 */
using Tasino.Engine.Tests.Core;

namespace Tasino.Engine.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly List<string> Log = new();
        public readonly Node Parent;
        public readonly Node Child;

        public Fixture()
        {
            Parent = Host.AddNode("Parent");
            // Left unattached, unlike Parent, so that each scenario can choose when, or whether,
            // it joins the tree.
            Child = new Node("Child");
        }

        /// <summary>
        /// On an active node this already logs Awake and OnEnable before it returns, which is why
        /// many scenarios clear the log afterwards.
        /// </summary>
        public Recorder Add(Node node, string name) => node.AddBehaviour(new Recorder(name, Log));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Each scenario does some set-up, clears the log, then acts (with frames stepped where it says so).</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        { "added to an active node, then one frame", "A.Awake A.OnEnable A.Start A.Update" },
        { "added to an inactive node, nothing until activated", "| A.Awake A.OnEnable" },
        { "added disabled: awake but no enable, start or update", "A.Awake" },
        { "second frame updates without starting again", "A.Update" },
        { "node deactivated then reactivated", "A.OnDisable A.OnEnable" },
        { "parent deactivated disables the child's behaviour", "B.OnDisable" },
        { "inactive child stays asleep when the parent activates", "A.Awake A.OnEnable" },
        { "behaviour disabled then frame then enabled", "A.OnDisable A.OnEnable" },
        { "destroy a started node", "A.OnDisable A.OnDestroy" },
        { "destroy a parent: every disable before any destroy", "A.OnDisable B.OnDisable A.OnDestroy B.OnDestroy" },
        { "destroy a node that was never active", "" },
        { "subtree attached under an active parent wakes parent first", "B.Awake B.OnEnable C.Awake C.OnEnable" },
        { "enabled late: start before its first update", "A.OnEnable A.Start A.Update" },
        { "removed behaviour", "A.OnDisable A.OnDestroy" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Lifecycle_calls_follow_the_tree(string scenario, string expected)
    {
        using var f = new Fixture();
        // The row's text is the key, so a changed name in Scenarios must be changed here too.
        switch (scenario)
        {
            case "added to an active node, then one frame":
                f.Add(f.Parent, "A");
                f.Host.Step();
                break;
            case "added to an inactive node, nothing until activated":
                f.Parent.SetActive(false);
                f.Add(f.Parent, "A");
                // The marker divides the log: a callback that ran while the node was inactive
                // would stand before it and break the match.
                f.Log.Add("|");
                f.Parent.SetActive(true);
                break;
            case "added disabled: awake but no enable, start or update":
                // Enabled is set in the initializer, before the behaviour is attached; set later,
                // OnEnable would already have run.
                f.Parent.AddBehaviour(new Recorder("A", f.Log) { Enabled = false });
                f.Host.Steps(2);
                break;
            case "second frame updates without starting again":
                f.Add(f.Parent, "A");
                f.Host.Step();
                f.Log.Clear();
                f.Host.Step();
                break;
            case "node deactivated then reactivated":
                f.Add(f.Parent, "A");
                f.Host.Step();
                f.Log.Clear();
                f.Parent.SetActive(false);
                // A frame passes while the node is inactive and must add no Update between the two
                // entries.
                f.Host.Step();
                f.Parent.SetActive(true);
                break;
            case "parent deactivated disables the child's behaviour":
                f.Parent.AddChild(f.Child);
                f.Add(f.Child, "B");
                f.Log.Clear();
                // Only the parent's flag changes. The child is disabled because activity depends
                // on its ancestors, and no frame is needed for that.
                f.Parent.SetActive(false);
                break;
            case "inactive child stays asleep when the parent activates":
                f.Parent.SetActive(false);
                f.Parent.AddChild(f.Child);
                // The child's own flag is off, so activating the parent wakes A and leaves B
                // without even an Awake.
                f.Child.SetActive(false);
                f.Add(f.Parent, "A");
                f.Add(f.Child, "B");
                f.Parent.SetActive(true);
                break;
            case "behaviour disabled then frame then enabled":
                var a = f.Add(f.Parent, "A");
                f.Host.Step();
                f.Log.Clear();
                a.Enabled = false;
                f.Host.Step();
                a.Enabled = true;
                break;
            case "destroy a started node":
                f.Add(f.Parent, "A");
                f.Host.Step();
                f.Log.Clear();
                f.Parent.Destroy();
                // The extra frame shows that a destroyed behaviour gets no more updates.
                f.Host.Step();
                break;
            case "destroy a parent: every disable before any destroy":
                f.Parent.AddChild(f.Child);
                f.Add(f.Parent, "A");
                f.Add(f.Child, "B");
                f.Log.Clear();
                // Two passes run within this call: A and B are both disabled first, so no
                // OnDestroy runs while another behaviour in the subtree is still enabled.
                f.Parent.Destroy();
                break;
            case "destroy a node that was never active":
                // Child is not in the tree, so A was not woken, and destroying it calls neither
                // OnDisable nor OnDestroy: the expected log is empty.
                f.Add(f.Child, "A");
                f.Child.Destroy();
                break;
            case "subtree attached under an active parent wakes parent first":
                var grandChild = new Node("GrandChild");
                f.Child.AddChild(grandChild);
                f.Add(f.Child, "B");
                f.Add(grandChild, "C");
                // The subtree was built while detached and has logged nothing so far. Attaching it
                // wakes B completely, with Awake and OnEnable, before C.
                f.Parent.AddChild(f.Child);
                break;
            case "enabled late: start before its first update":
                var late = f.Parent.AddBehaviour(new Recorder("A", f.Log) { Enabled = false });
                // This frame passes without a Start, because a disabled behaviour is not started.
                // Once enabled, it gets Start and its first Update in the same frame.
                f.Host.Step();
                f.Log.Clear();
                late.Enabled = true;
                f.Host.Step();
                break;
            case "removed behaviour":
                var removed = f.Add(f.Parent, "A");
                f.Log.Clear();
                // Removal disables and destroys the behaviour while its node lives on, and the
                // frame after it adds nothing.
                f.Parent.RemoveBehaviour(removed);
                f.Host.Step();
                break;
            default:
                // A row without a matching case fails here instead of being compared with an empty
                // log.
                throw new ArgumentOutOfRangeException(nameof(scenario));
        }

        Assert.Equal(expected, string.Join(' ', f.Log));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_does_not_stop_the_others()
    {
        using var f = new Fixture();
        using var log = new LogCapture();
        // Attached before A, so its exceptions come first and would keep A from running if they
        // were not contained.
        f.Parent.AddBehaviour(new Throwing());
        var after = f.Add(f.Parent, "A");
        f.Host.Steps(2);

        // A gets its full sequence over two frames, with Start only in the first.
        Assert.Equal("A.Awake A.OnEnable A.Start A.Update A.Update", string.Join(' ', f.Log));
        Assert.True(log.Contains(LogLevel.Error, "lifecycle-boom-4410"));
    }

    /// <summary>
    /// Throws when woken and again in each update it gets, so both the attach path and the frame
    /// loop are exercised.
    /// </summary>
    private sealed class Throwing : Behaviour
    {
        protected internal override void Awake() => throw new InvalidOperationException("lifecycle-boom-4410");
        protected internal override void Update() => throw new InvalidOperationException("lifecycle-boom-4410");
    }

    [Fact]
    public void Behaviours_may_change_the_tree_during_update()
    {
        using var f = new Fixture();
        var first = f.Add(f.Parent, "A");
        f.Parent.AddChild(f.Child);
        f.Add(f.Child, "B");
        f.Host.Step();
        Node? spawned = null;
        first.OnUpdateAction = () =>
        {
            // Acts in one frame only. Without the guard, the next update would destroy the child
            // again and spawn another node.
            if (spawned != null) return;
            // Destroys a node whose update is still due in this frame, so the walk has to notice
            // the change and skip B.
            f.Child.Destroy();
            spawned = f.Host.AddNode("Spawned");
            f.Add(spawned, "C");
        };
        f.Log.Clear();

        f.Host.Step();

        // the destroyed sibling gets no Update; the new node wakes now and starts next frame
        Assert.Equal("A.Update B.OnDisable B.OnDestroy C.Awake C.OnEnable", string.Join(' ', f.Log));
        f.Log.Clear();
        f.Host.Step();
        // C comes later in the tree, yet its Start precedes A's update: pending starts run before
        // the frame's updates.
        Assert.Equal("C.Start A.Update C.Update", string.Join(' ', f.Log));
    }

    /// <summary>
    /// Covers both ways to close a loop, a parent put under its own child and a node put under
    /// itself. Either would leave the tree without a root to walk from, so AddChild must refuse.
    /// </summary>
    [Fact]
    public void A_node_cannot_be_attached_below_itself()
    {
        var parent = new Node("P");
        var child = new Node("C");
        parent.AddChild(child);

        Assert.Throws<InvalidOperationException>(() => child.AddChild(parent));
        Assert.Throws<InvalidOperationException>(() => parent.AddChild(parent));
    }
}
