/*
 * Checks that text bound to a Bindable is rewritten as soon as the value is set, with no frame
 * stepped in between, and that the binding ends when the label leaves its node. The listener count
 * on the source shows whether the subscription is really gone, and a counter on Changed shows that
 * an equal value is ignored.
 */
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Core;

public class BindableTests
{
    [Fact]
    public void A_bound_label_follows_its_value_and_lets_go_when_its_node_dies()
    {
        using var host = new TestHost();
        var coins = new Bindable<int>(5);
        var label = new Label().BindText(coins, c => $"{c} سکه");
        var node = host.AddNode("Coins");
        node.AddBehaviour(label);
        Assert.Equal("5 سکه", label.Text);

        coins.Value = 12;
        Assert.Equal("12 سکه", label.Text);

        node.Destroy();
        // Set after the node is gone, so the text must stay at 12 coins.
        coins.Value = 40;

        Assert.Equal("12 سکه", label.Text);
        Assert.Equal(0, coins.Listeners);
    }

    [Fact]
    public void A_label_bound_to_a_function_rereads_it_when_any_source_changes()
    {
        using var host = new TestHost();
        var level = new Bindable<int>(1);
        var name = new Bindable<string>("علی");
        var node = host.AddNode("Header");
        var label = node.AddBehaviour(new Label().BindText(() => $"{name.Value} ({level.Value})", level, name));

        level.Value = 2;
        // Either source alone triggers a reread of both, so the last text holds both new values.
        name.Value = "سارا";
        Assert.Equal("سارا (2)", label.Text);

        node.RemoveBehaviour(label);
        Assert.Equal(0, level.Listeners + name.Listeners);
    }

    [Fact]
    public void Setting_the_same_value_raises_nothing()
    {
        var state = new Bindable<string>("a");
        int raised = 0;
        state.Changed += () => raised++;

        state.Value = "a";
        state.Value = "b";

        Assert.Equal(1, raised);
    }
}
