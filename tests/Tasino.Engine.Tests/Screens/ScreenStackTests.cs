/*
 * Drives a stack of screens inside the screen harness and checks navigation by the hooks it calls.
 * Each test adds the stack to the harness root, pushes screens that log their hooks, then goes
 * back, pops or replaces. The log gives the exact order of calls, while alpha values, node lookups
 * and path clicks show what remains on screen and takes input.
 */
using Tasino.Engine.Screens;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Screens;

public class ScreenStackTests
{
    /// <summary>
    /// Each hook logs before calling its base, so the entries follow the order in which the stack
    /// makes the calls.
    /// </summary>
    private sealed class Logged(string name, List<string> log, bool keepOnBack = false) : Screen
    {
        public override string Name => name;

        protected override IEnumerable<Node> Build() =>
        [
            new Node("Back") { Rect = Rect.FromStart(20, 20, 120, 120), Behaviours = [new Image(), BackButton = new Button()] },
        ];

        protected internal override bool OnBackPressed()
        {
            log.Add($"{name}.back");
            // True tells the stack that the screen dealt with back itself and must stay.
            return keepOnBack;
        }

        protected internal override void OnEntering(Screen? last) { log.Add($"{name}.entering({last?.Name})"); base.OnEntering(last); }
        protected internal override void OnExiting(Screen? next) { log.Add($"{name}.exiting({next?.Name})"); base.OnExiting(next); }
        protected internal override void OnSuspending(Screen next) { log.Add($"{name}.suspending({next.Name})"); base.OnSuspending(next); }
        protected internal override void OnResuming(Screen last) { log.Add($"{name}.resuming({last.Name})"); base.OnResuming(last); }
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every log starts empty.
    /// </summary>
    private readonly List<string> _log = [];

    [Fact]
    public void Push_pop_and_back_run_the_hooks_in_order_and_the_root_stays()
    {
        using var ui = new ScreenHarness();
        var stack = ui.Root.AddBehaviour(new ScreenStack());
        var home = stack.Push(new Logged("Home", _log));
        // Pushing through a screen lands on the same stack as pushing on the stack directly.
        var rooms = home.Push(new Logged("Rooms", _log));
        stack.Push(new Logged("Create", _log));

        ui.Step("back from the top screen", () => Assert.True(stack.Back()));
        ui.Step("pop", () => Assert.True(stack.Pop()));
        // With one screen left, back returns false and does not even ask it: the log has no
        // "Home.back".
        ui.Step("back at the root", () => Assert.False(stack.Back()));

        // The screen being left is told before the one arriving. Pop skips the back hook, which is
        // why there is no "Rooms.back" entry.
        Assert.Equal(
        [
            "Home.entering()",
            "Home.suspending(Rooms)", "Rooms.entering(Home)",
            "Rooms.suspending(Create)", "Create.entering(Rooms)",
            "Create.back", "Create.exiting(Rooms)", "Rooms.resuming(Create)",
            "Rooms.exiting(Home)", "Home.resuming(Rooms)",
        ], _log);
        Assert.Same(home, stack.Current);
        // A popped screen no longer points at its stack.
        Assert.Null(rooms.Stack);
    }

    [Fact]
    public void An_exited_screen_fades_out_and_goes_and_the_one_below_takes_input_again()
    {
        using var ui = new ScreenHarness();
        var stack = ui.Root.AddBehaviour(new ScreenStack());
        var home = stack.Push(new Logged("Home", _log));
        var rooms = stack.Push(new Logged("Rooms", _log));
        // Steps past the fade, so that Home is fully hidden before its return is tested.
        ui.StepSeconds(Screen.FadeSeconds + 0.1);
        Assert.Equal(0, home.Group.Alpha);

        ui.Step("the back button of the top screen", () => ui.Click("Rooms/Back"));
        // Removal waits for the fade out, so the node is still there just after the click and must
        // go within a second.
        ui.Until("the screen has gone", () => rooms.Node is null || rooms.Node.IsDestroyed, maxSeconds: 1);

        Assert.Equal(1, home.Group.Alpha);
        Assert.Null(ui.Root.Find("Rooms"));
        // The click throws if anything still covers the button or blocks its input.
        ui.Step("the root's back button is live", () => ui.Click("Home/Back"));
    }

    [Fact]
    public void A_screen_that_handles_back_itself_stays()
    {
        using var ui = new ScreenHarness();
        var stack = ui.Root.AddBehaviour(new ScreenStack());
        stack.Push(new Logged("Home", _log));
        var ask = stack.Push(new Logged("Ask", _log, keepOnBack: true));

        // Back counts as handled, hence true, although the screen stays.
        Assert.True(stack.Back());

        Assert.Same(ask, stack.Current);
    }

    [Fact]
    public void Replace_swaps_the_top_screen()
    {
        using var ui = new ScreenHarness();
        var stack = ui.Root.AddBehaviour(new ScreenStack());
        stack.Push(new Logged("Friends", _log));
        // Drops the entry from the first push, leaving only what the replacement logs.
        _log.Clear();

        var clans = stack.Replace(new Logged("Clans", _log));

        Assert.Equal(["Friends.exiting(Clans)", "Clans.entering(Friends)"], _log);
        Assert.Equal([clans], stack.Screens);
    }
}
