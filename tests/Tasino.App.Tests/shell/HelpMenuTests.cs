/*
 * Exercises the help menu with an opener that only reports success, so no browser starts. Remote
 * settings are supplied as text, topics are chosen through setHelp, and the tests check the video
 * panel, the Escape key and the close event shared with the connection manager.
 */
using Tasino.App.Shell;
using Xunit;

namespace Tasino.App.Tests.Shell;

[Collection(AppStatics.Name)]
public sealed class HelpMenuTests
{
    [Fact]
    public void A_help_topic_opens_its_video_address_through_the_opener()
    {
        using var ui = new AppHarness();
        var opened = new List<string?>();
        HelpMenuUI menu = null!;
        ui.Step("build the help menu", () =>
        {
            menu = HelpMenuUI.Build(ui.Root, url => { opened.Add(url); return true; });
            // HELP maps a topic's name to its video address.
            menu.RemoteSettingsText = () => """{"HELP":{"level":"https://example.org/help/level","ludo":""}}""";
        });
        ui.Step("the level guard opens topic 11", () => menu.setHelp(11, true));
        // The scroll position falls as the topic number rises: 1 - 11/14 is about 0.214 for topic
        // 11.
        Assert.Equal(1 - 11f / 14, menu.tabScrollbar, 5);
        Assert.True(ui.Find("HelpMenu/Texts/level").ActiveSelf);
        ui.Step("press the video link", () => ui.Click("HelpMenu/VideoPanel"));
        Assert.Equal(["https://example.org/help/level"], opened);

        // Topic 4 gets no address from these settings, so the panel left visible by topic 11 has
        // to be hidden again.
        ui.Step("a topic without a video", () => menu.setHelp(4, false));
        Assert.False(ui.Find("HelpMenu/VideoPanel").ActiveSelf);
        Assert.Null(menu.webViewObject.webViewObject);
    }

    [Fact]
    public void Escape_closes_the_help_menu_and_is_not_left_to_quit_the_app()
    {
        using var ui = new AppHarness();
        var unhandled = 0;
        // Counts the back presses nobody handled; it must stay 0, as the menu has to consume
        // Escape itself.
        ui.Ui.Events.BackUnhandled += () => unhandled++;
        HelpMenuUI menu = null!;
        ui.Step("build the help menu", () => menu = HelpMenuUI.Build(ui.Root, _ => true));
        ui.Step("a guard opens the level topic", () => menu.setHelp(11, true));
        Assert.True(menu.IsShown);

        ui.Step("escape", () => ui.Test.PressKey(Tasino.Engine.Input.Key.Escape));

        Assert.False(menu.IsShown);
        Assert.Equal(0, unhandled);
    }

    [Fact]
    public void Closing_the_help_video_closes_every_open_web_view_and_the_connections_event_closes_the_help_video()
    {
        using var ui = new AppHarness();
        var services = new TestServices();
        var connection = new Tasino.App.Backend.NakamaManager(services.Settings, services.Prefs, services.Device) { Enabled = false };
        var raised = 0;
        HelpMenuUI menu = null!;
        ui.Step("build the help menu beside the connection", () =>
        {
            // The connection joins the tree before the menu is built. Build receives no reference
            // to it, yet the menu must react to its event.
            ui.Root.AddChild(new Tasino.Engine.Node("Managers") { Behaviours = [connection] });
            menu = HelpMenuUI.Build(ui.Root, _ => true);
            menu.RemoteSettingsText = () => """{"HELP":{"level":"https://example.org/help/level"}}""";
            connection.onCloseWebView += () => raised++;
        });
        ui.Step("open the level topic's video", () => menu.setHelp(11, true));
        Assert.True(ui.Find("HelpMenu/VideoPanel").ActiveSelf);

        ui.Step("another part of the app closes the web views", connection.closeWebViewEvent);
        Assert.False(ui.Find("HelpMenu/VideoPanel").ActiveSelf);
        Assert.Null(menu.webViewObject.webViewObject);

        // The step above already raised the event, so the count restarts here. Closing the menu
        // must then raise it exactly once, even though the menu also responds to that event.
        raised = 0;
        ui.Step("the menu's close button", () => ui.Click("HelpMenu/Close"));
        Assert.Equal(1, raised);
    }
}
