/*
 * Opens two menus over a home screen and presses Escape three times, with one shared log showing
 * who answered. Each menu's back handler writes its name, and the event for an unhandled back
 * press writes "quit", so the log's order is the order of closing.
 */
using Tasino.App.Shell;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.Shell;

/// <summary>Escape, the device's back key, closes what the back button closes: the top menu first, then nothing is left.</summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly List<string> _log = [];

    public BackKeyTests()
    {
        _app.Ui.Events.BackUnhandled += () => _log.Add("quit");
        _app.Root.AddBehaviour(new ScreenStack()).Push(new Home());
    }

    public void Dispose() => _app.Dispose();

    private sealed class Home : Screen
    {
        protected override IEnumerable<Node> Build() => [new Node("Background") { Rect = Rect.Stretch, Behaviours = [new Image()] }];
    }

    /// <summary>
    /// Build must assign the inherited _backButton, the button that SetBackButtonHandler is meant
    /// to serve.
    /// </summary>
    private sealed class Panel(string name) : Menu
    {
        public override string Name => name;

        protected override IEnumerable<Node> Build() =>
        [
            new Node("Back") { Rect = Rect.FromStart(20, 20, 140, 140), Behaviours = [new Image(), _backButton = new Button()] },
        ];
    }

    private Panel Open(string name)
    {
        var panel = new Panel(name);
        _app.Root.AddChild(panel.CreateNode());
        // The handler itself hides the panel, so a menu whose handler did not run would stay shown
        // and fail the final check.
        panel.SetBackButtonHandler(() => { panel.Hide(false); _log.Add(name + ".Hide"); });
        panel.Show(false);
        return panel;
    }

    [Fact]
    public void Escape_hides_the_top_shown_menu_by_its_back_handler_and_at_home_is_left_to_quit()
    {
        var rooms = Open("Rooms");
        var card = Open("PlayerCard");

        // Each press gets its own step, so one menu is closed before the next key arrives.
        // PlayerCard was opened last and goes first.
        _app.Step("escape over the player card", () => _app.Test.PressKey(Key.Escape));
        _app.Step("escape over the rooms", () => _app.Test.PressKey(Key.Escape));
        _app.Step("escape at home", () => _app.Test.PressKey(Key.Escape));

        Assert.Equal(["PlayerCard.Hide", "Rooms.Hide", "quit"], _log);
        Assert.False(rooms.IsShown || card.IsShown);
    }
}
