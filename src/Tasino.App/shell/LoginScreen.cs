/*
 * Builds the login screen's node tree and puts the login flow on its root. Build creates the parts
 * from back to front, collects the bar, texts, button and panels in a LoginScreenView and passes
 * that to NakamaAutoLogin, so the flow works on these very nodes. The notice and the message panel
 * start hidden, and the finished root joins the parent last.
 */
using System.Numerics;
using Tasino.App.Backend;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>The login screen's layout: logo and title, the progress bar with its percentage, the notice line and the notice panel.</summary>
public static class LoginScreen
{
    public const string Title = "تاسینو";

    /// <summary>Builds the screen under <paramref name="parent"/> and returns its root, which carries the login behaviour.</summary>
    public static Node Build(Node parent, AppServices services)
    {
        var root = new Node("LoginScreen").Stretch();
        root.AddChild(Filled(new Node("Background").Stretch(), new Image { Color = Palette.Background }));
        root.AddChild(Logo());

        // Both anchors share one y, so the row sits at 47 % of the height, spans the full width
        // and is 220 units tall.
        var title = new Node("Title") { AnchorMin = new(0, 0.47f), AnchorMax = new(1, 0.47f), Size = new(0, 220) };
        title.AddBehaviour(new Label { Text = Title, FontSize = 160, Color = Palette.Accent, Align = TextAlign.Center });
        root.AddChild(title);

        var bar = new Node("Progress") { AnchorMin = new(0.5f, 0.64f), AnchorMax = new(0.5f, 0.64f), Size = new(760, 44) };
        bar.AddBehaviour(new Image { Color = Palette.Track, CornerRadius = 22 });
        var fill = new Node("Fill").Stretch();
        var fillImage = fill.AddBehaviour(new Image
        {
            Color = Palette.Accent, CornerRadius = 22, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right, FillAmount = 0,
        });
        bar.AddChild(fill);
        root.AddChild(bar);

        var percentNode = new Node("Percent") { AnchorMin = new(0, 0.68f), AnchorMax = new(1, 0.68f), Size = new(0, 90) };
        var percent = percentNode.AddBehaviour(new Label { Text = "%0", FontSize = 56, Align = TextAlign.Center });
        root.AddChild(percentNode);

        // The blocker lies inside the notice so the two always hide together.
        var notice = new Node("Notice").Stretch();
        var blocker = new Node("BlockImage").Stretch();
        // Fully transparent, so it changes nothing visible while covering the whole screen; its
        // node is added before the line, which therefore lies over it.
        blocker.AddBehaviour(new Image { Color = Color.Clear });
        var line = new Node("Line") { AnchorMin = new(0.05f, 0.74f), AnchorMax = new(0.95f, 0.74f), Size = new(0, 150) };
        line.AddBehaviour(new Image { Color = Palette.Card, CornerRadius = 26 });
        var lineText = new Node("Text").Stretch(16);
        var noticeText = lineText.AddBehaviour(new Label { FontSize = 44, Align = TextAlign.Center });
        line.AddChild(lineText);
        notice.AddChild(blocker);
        notice.AddChild(line);
        notice.SetActive(false);
        root.AddChild(notice);

        var panel = new Node("MessagePanel").Stretch();
        panel.AddBehaviour(new Image { Color = Palette.Shade });
        var card = new Node("Card") { AnchorMin = new(0.07f, 0.3f), AnchorMax = new(0.93f, 0.7f), Size = Vector2.Zero };
        card.AddBehaviour(new Image { Color = Palette.Card, CornerRadius = 40 });
        // Takes the upper 72 % of the card, so it ends above the button placed at 84 %; the
        // negative size takes 80 units off the width and 60 off the height as a margin.
        var messageNode = new Node("Text") { AnchorMin = new(0, 0), AnchorMax = new(1, 0.72f), Size = new(-80, -60) };
        var messageText = messageNode.AddBehaviour(new Label { FontSize = 48, Align = TextAlign.Center });
        var buttonNode = new Node("Button") { AnchorMin = new(0.5f, 0.84f), AnchorMax = new(0.5f, 0.84f), Size = new(520, 130) };
        buttonNode.AddBehaviour(new Image { Color = Palette.ButtonColor, CornerRadius = 34 });
        var button = buttonNode.AddBehaviour(new Button());
        var buttonLabelNode = new Node("Text").Stretch();
        var buttonText = buttonLabelNode.AddBehaviour(new Label { FontSize = 48, Align = TextAlign.Center });
        buttonNode.AddChild(buttonLabelNode);
        card.AddChild(messageNode);
        card.AddChild(buttonNode);
        panel.AddChild(card);
        panel.SetActive(false);
        root.AddChild(panel);

        var changeNumPanel = new Node("ChangeNumPanel").Stretch();
        root.AddChild(changeNumPanel);

        // Passed by position: notice, blocker, panel and changeNumPanel are all nodes, so swapping
        // two would still compile.
        var view = new LoginScreenView(notice, blocker, noticeText, fillImage, percent, panel, messageText, buttonText, button, changeNumPanel);
        // Added once the child nodes exist and before the root joins the parent, so the flow does
        // not meet a half-built screen.
        root.AddBehaviour(new NakamaAutoLogin(view, services.Settings, services.Device));
        parent.AddChild(root);
        return root;
    }

    private static Node Logo()
    {
        var logo = new Node("Logo") { AnchorMin = new(0.5f, 0.28f), AnchorMax = new(0.5f, 0.28f), Size = new(360, 360) };
        // Seats fill a 2 by 2 grid row by row: seat 3 gets 3 % 2 = 1 and, by integer division, 3 /
        // 2 = 1, hence the lower right quarter from 0.5 to 1. A fifth colour would start a third
        // row below the logo.
        for (int seat = 0; seat < Palette.Seats.Length; seat++)
        {
            var quarter = new Node($"Seat{seat}")
            {
                AnchorMin = new(seat % 2 * 0.5f, seat / 2 * 0.5f), AnchorMax = new(seat % 2 * 0.5f + 0.5f, seat / 2 * 0.5f + 0.5f),
                Size = new(-16, -16),
            };
            quarter.AddBehaviour(new Image { Color = Palette.Seats[seat], CornerRadius = 36 });
            // A 70 unit square with a corner radius of 35 is a circle.
            quarter.AddChild(Filled(new Node("Piece") { Size = new(70, 70) }, new Image { Color = Color.White, CornerRadius = 35 }));
            logo.AddChild(quarter);
        }
        return logo;
    }

    /// <summary>
    /// Returns the node, not the behaviour, so the call can be nested inside AddChild.
    /// </summary>
    internal static Node Filled(Node node, Behaviour behaviour)
    {
        node.AddBehaviour(behaviour);
        return node;
    }
}
