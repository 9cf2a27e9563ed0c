/*
 * Follows the Escape key through dialogs, a screen stack and a focused input field. The
 * constructor puts a Home screen at the root of the stack and logs each Escape that nothing took.
 * Tests add screens or dialogs, press Escape through the harness, then compare the log or the
 * current screen. The shared log holds both dialog closes and unhandled presses, so an empty log
 * means that something else consumed the key.
 */
using Tasino.Engine.Input;
using Tasino.Engine.Screens;
using Tasino.Engine.Testing;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Input;

/// <summary>Escape is the device's back key: the topmost shown dialog or screen takes it, else it is left unhandled.</summary>
public sealed class BackKeyTests : IDisposable
{
    private sealed class Panel(string name, bool withBack) : Screen
    {
        public override string Name => name;

        /// <summary>
        /// Without a back button the screen is empty and BackButton is left unset, which leaves the
        /// stack itself to handle Escape.
        /// </summary>
        protected override IEnumerable<Node> Build() =>
            withBack ? [new Node("Back") { Rect = Rect.FromStart(20, 20, 120, 120), Behaviours = [new Image(), BackButton = new Button()] }] : [];
    }

    private readonly UiHarness _ui = new();
    private readonly List<string> _log = [];
    private readonly ScreenStack _stack;

    public BackKeyTests()
    {
        _ui.Ui.Events.BackUnhandled += () => _log.Add("unhandled");
        _stack = _ui.Root.AddBehaviour(new ScreenStack());
        _stack.Push(new Panel("Home", withBack: true));
    }

    public void Dispose() => _ui.Dispose();

    private Button AddDialog(string name, bool shown = true)
    {
        var close = new Button { TakesBackKey = true };
        // Only logs and does not hide the dialog, so it goes on taking Escape until a test
        // deactivates it.
        close.Click += () => _log.Add(name + ".close");
        var group = new CanvasGroup();
        _ui.Root.AddChild(new Node(name) { Rect = Rect.Stretch, Behaviours = [group], Children = [new Node("Close") { Rect = Rect.Box(100, 100), Behaviours = [new Image(), close] }] });
        group.SetVisible(shown);
        return close;
    }

    private void Escape() => _ui.Step("escape", () => _ui.Test.PressKey(Key.Escape));

    [Fact]
    public void The_top_dialog_closes_first_then_the_top_screen_then_the_root_leaves_it_unhandled()
    {
        var shop = _stack.Push(new Panel("Shop", withBack: true));
        _ui.StepSeconds(0.5);
        AddDialog("Below");
        var top = AddDialog("Top");
        // Added last and so in front of the others, but not shown, so Escape has to pass over it.
        AddDialog("Hidden", shown: false);

        Escape();
        Assert.Equal(["Top.close"], _log);

        // The button's parent is the dialog node. With Top gone, Below takes both presses and the
        // Shop screen behind it stays.
        top.Node.Parent!.SetActive(false);
        Escape();
        Escape();
        Assert.Equal(["Top.close", "Below.close", "Below.close"], _log);
        Assert.Same(shop, _stack.Current);
    }

    [Fact]
    public void A_screen_above_the_root_goes_back_with_or_without_a_back_button_and_at_the_root_nothing_takes_it()
    {
        _stack.Push(new Panel("Shop", withBack: true));
        // Has no back button, yet Escape must still return to Shop.
        _stack.Push(new Panel("Help", withBack: false));
        _ui.StepSeconds(0.5);

        Escape();
        Assert.Equal("Shop", _stack.Current!.Name);
        _ui.StepSeconds(0.5);
        Escape();
        Assert.Equal("Home", _stack.Current!.Name);
        _ui.StepSeconds(0.5);
        Escape();

        // Three presses give one entry: the first two were used up by leaving Help and Shop.
        Assert.Equal(["unhandled"], _log);
        Assert.Single(_stack.Screens);
    }

    [Fact]
    public void A_focused_field_lets_go_of_the_first_escape()
    {
        var field = new InputField();
        _ui.Root.AddChild(new Node("Field") { Rect = Rect.Box(400, 100), Behaviours = [new Image(), field] });
        _ui.Step("focus the field", () => _ui.Click("Field"));
        Assert.Same(field, _ui.Ui.Events.Focused);

        // This press only clears the focus. The next one finds no field, no dialog and only the
        // root screen, so it is reported as unhandled.
        Escape();
        Assert.Null(_ui.Ui.Events.Focused);
        Assert.Empty(_log);
        Escape();
        Assert.Equal(["unhandled"], _log);
    }
}
