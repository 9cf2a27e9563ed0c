/*
 * Exercises a ScreenStack with menus that append to a shared log each time they are shown or
 * hidden. LoggedMenu builds a single Back button, keeps it in _backButton for the base class, and
 * takes the same list the test reads, so the order of calls across several menus can be compared
 * as one sequence. The tests push menus, click their buttons by node path and then check the log,
 * the shown flags and the handlers.
 */
using Tasino.App.Shell;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.Shell;

public sealed class MenuTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly List<string> _log = [];
    private readonly ScreenStack _stack;

    public MenuTests() => _stack = _app.Root.AddBehaviour(new ScreenStack());

    public void Dispose() => _app.Dispose();

    private sealed class LoggedMenu(string name, List<string> log) : Menu
    {
        public override string Name => name;

        protected override IEnumerable<Node> Build() =>
        [
            new Node("Back") { Rect = Rect.FromStart(20, 20, 140, 140), Behaviours = [new Image(), _backButton = new Button()] },
        ];

        public override void Show(bool isMuteButtonClick = false)
        {
            // The base call runs first, so an entry means that the menu has finished showing.
            base.Show(isMuteButtonClick);
            log.Add(name + ".Show");
        }

        public override void Hide(bool isMuteButtonClick = false)
        {
            base.Hide(isMuteButtonClick);
            log.Add(name + ".Hide");
        }
    }

    [Fact]
    public void Menus_on_the_stack_show_and_hide_by_their_canvas_group_and_the_back_button_pops_them()
    {
        var home = _stack.Push(new LoggedMenu("Home", _log));
        var rooms = _stack.Push(new LoggedMenu("Rooms", _log));
        var shop = _stack.Push(new LoggedMenu("Shop", _log));

        _app.Step("back from the shop", () => _app.Click("Shop/Back"));
        _app.Step("back from the rooms", () => _app.Click("Rooms/Back"));
        _app.Step("the home menu's back button does nothing", () => _app.Click("Home/Back"));

        // Covering or leaving a menu logs its Hide before the next Show. The third click adds no
        // entry, since Home is the bottom menu.
        Assert.Equal(
            ["Home.Show", "Home.Hide", "Rooms.Show", "Rooms.Hide", "Shop.Show", "Shop.Hide", "Rooms.Show", "Rooms.Hide", "Home.Show"],
            _log);
        Assert.Equal((true, false, false), (home.IsShown, rooms.IsShown, shop.IsShown));
        // Hiding works through the canvas group; the node stays active and alive.
        Assert.Equal((0f, false), (shop._canvasGroup.Alpha, shop._canvasGroup.Interactable));
        Assert.True(shop.Node is { IsDestroyed: false, ActiveSelf: true });
    }

    [Fact]
    public void A_back_button_handler_set_again_replaces_the_earlier_one()
    {
        var menu = _stack.Push(new LoggedMenu("Home", _log));
        int first = 0, second = 0;
        menu.SetBackButtonHandler(() => first++);
        menu.SetBackButtonHandler(() => second++);

        _app.Click("Home/Back");

        Assert.Equal((0, 1), (first, second));
    }
}
