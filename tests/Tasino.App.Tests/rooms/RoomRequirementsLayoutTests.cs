using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.Rooms;

/// <summary>A new player's room-creation press lists what the profile lacks, and the whole list stays on its card.</summary>
[Collection(AppStatics.Name)]
public sealed class RoomRequirementsLayoutTests(HomeServer server) : IClassFixture<HomeServer>
{
    [Fact]
    public void The_requirements_dialog_keeps_its_text_inside_its_card_at_both_window_sizes()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            var player = HomeClient.SignIn(app, server, "newcomer");
            run.Owned.Add(player);
            var hub = player.Open(app);
            app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf && !hub.readMatchStorageBool, "the start-up", RoomPlayers.NetworkFrames);

            // the home hands the match host the report dialog its room views open, and the dialog what it sends through
            var report = hub.Extras!._report!;
            Assert.Same(report, player.View._matchHost.ReportDialog);
            Assert.Same(player.State, report.Storage);
            Assert.NotNull(report.Host);

            player.State.Screens = new MessagePanelOnly(hub);
            player.View._roomsMenuUI.Storage = player.State;
            player.View._roomsMenuUI.createRoomClicked();
            var panel = hub.View.messagePanel;
            Assert.True(panel.ActiveSelf, "no requirements dialog");
            // a message longer than the card scrolls inside it
            var text = panel.Find("Card/Text/Content") ?? panel.Find("Card/Text")!;
            Assert.Contains("شماره موبایل", text.GetBehaviour<Label>()!.Text);

            LayoutPass.Run([panel], app.Renderer.Shaper.Measure);
            var faults = LayoutCheck.WindowSizes
                .SelectMany(size => LayoutCheck.Faults([panel], app.Renderer.Shaper.Measure, size, [panel.Find("Card/Text")!, panel.Find("Card/Close")!]))
                .ToList();
            Assert.True(faults.Count == 0, string.Join('\n', faults));
        });
    }

    private sealed class MessagePanelOnly(Tasino.App.Shell.MainMenuController hub) : Tasino.App.State.IGuardScreens
    {
        public void editProfile() { }
        public void setBorder(int section) { }
        public void setHelp(int topic, int page) { }
        public void setMessagePanel(string text) => hub.setMessagePanel(text);
    }
}
