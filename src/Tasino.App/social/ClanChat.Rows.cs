/*
 * Builds the chat's list rows and prepares the report of a post. MessageRow creates a row's nodes
 * and click handlers once and returns them with a function that fills them from a message. The
 * handlers and that function share the row's current message and date mode, so refilling a row
 * also changes what a tap acts on. The report button leads to ReportMessage, which hands the
 * dialog's text and data to the menu's OpenReport.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.Rooms;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Social;

// One post's row: the sender's avatar and name, the text, its age (the full date on a tap) and the report button.
public sealed partial class ClanChat
{
    private ListRow<ChannelMessage> MessageRow()
    {
        Label sender, text, time;
        Button detail, report;
        var avatar = new AvatarLoading(70, withName: false);
        // The handlers read this variable when tapped, so they act on the latest message filled
        // in; before the first fill it is null and a tap changes nothing on screen.
        ChannelMessage? shown = null;
        var full = false;
        var node = new Node("Message")
        {
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 24 }, detail = new Button()],
            Children =
            [
                avatar.CreateNode("Avatar", Rect.FromStart(14, 10, 70, 70)),
                new Node("Sender") { Rect = Rect.Band(new(0.4f, 0.05f), new(0.86f, 0.4f)), Behaviours = [sender = new Label { FontSize = 34, MinFontSize = 20, Align = TextAlign.Right, Color = Palette.Accent, Wrap = false }] },
                new Node("Time") { Rect = Rect.Band(new(0.16f, 0.05f), new(0.4f, 0.4f)), Behaviours = [time = new Label { FontSize = 26, MinFontSize = 16, Align = TextAlign.Left, Wrap = false }] },
                AppWidgets.Button("Report", ClanTexts.Report, new Color(200, 60, 60), Rect.Band(new(0.02f, 0.06f), new(0.15f, 0.38f)), out report, size: 26),
                new Node("Text") { Rect = Rect.Band(new(0.03f, 0.42f), new(0.97f, 0.95f)), Behaviours = [text = new Label { FontSize = 36, MinFontSize = 20, Align = TextAlign.Right, RichText = false }] },
            ],
        };
        // a tap shows the full date; the next tap, or the next refresh, the age again
        detail.Click += () =>
        {
            full = !full;
            if (shown is { } m)
                time.Text = TimeOf(m, full);
        };
        report.Click += () =>
        {
            if (shown is { } m)
                ReportMessage(m);
        };
        return new ListRow<ChannelMessage>(node, m =>
        {
            shown = m;
            full = false;
            // Null while the sender is unknown: the name stays empty and the report button hidden
            // until LookUpSenders stores the player and refreshes the list.
            var player = SenderOf(m.SenderId);
            avatar.Reuse();
            avatar.init0(player);
            sender.Text = player?.DN ?? "";
            text.Text = TextOf(m.Content);
            time.Text = TimeOf(m, false);
            report.Node.SetActive(player is not null && m.SenderId != menu.Host?.session?.UserId);
        });
    }

    private string TimeOf(ChannelMessage m, bool full)
    {
        var date = ClanTimes.FullDate(m.CreateTime, TimeZoneInfo.Local);
        // The age is the server's time less the post's creation time in milliseconds: a post made
        // 90 seconds ago gives 90000.
        return full ? date : ClanTimes.Relative((menu.Storage?.ServerNow() ?? 0) - m.CreateTime.ToUnixTimeMilliseconds(), date);
    }

    /// <summary>Reports a post: the sender, with a warning when the sender is a friend, who then goes from the friends.</summary>
    public void ReportMessage(ChannelMessage m)
    {
        if (SenderOf(m.SenderId) is not { } player || menu.OpenReport is not { } open)
            return;
        var name = RichText.Escape(player.DN);
        // State 0 marks a friend, so a missing entry is read as −1; the plain default of 0 would
        // turn strangers into friends.
        var friend = menu.Storage?.friendStateDic.GetValueOrDefault(player.ID, -1) == 0;
        var text = string.Format(CultureInfo.InvariantCulture, ClanTexts.ReportPostFormat, name)
            + (friend ? "\n" + string.Format(CultureInfo.InvariantCulture, ClanTexts.ReportFriendFormat, name) : "");
        // The report carries the readable text from TextOf, not the message's raw JSON content.
        open(new JsonObject { ["TYPE"] = "chat", ["ID"] = player.ID, ["TEXT"] = TextOf(m.Content) }, text, player, null);
    }
}
