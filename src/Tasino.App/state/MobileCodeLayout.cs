/*
 * Builds the phone panel's node tree in code and hands its widgets to a new MobileCode through a
 * MobileCodeView. Build makes a shaded full-size panel with a card, uses Row for the two input
 * lines, and returns the logic object. Anchors are fractions of the parent, Size is added to the
 * span between them, and y grows downwards, so the card reads from explanation to number, code and
 * countdown.
 */
using System.Numerics;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.State;

/// <summary>The phone verification panel: the explanation, the number and its send button, the code and its check button, the countdown.</summary>
public static class MobileCodeLayout
{
    public const string NumberPlaceholder = "09xxxxxxxxx";
    /// <summary>
    /// The digit count is written out in this text, while the input's limit comes from
    /// MobileCode.CodeLength; change them together.
    /// </summary>
    public const string CodePlaceholder = "کد ۶ رقمی";
    private static readonly Color Green = new(60, 150, 90);
    private static readonly Color Field = new(255, 255, 255, 40);

    /// <summary>Builds the panel, hidden, under <paramref name="parent"/>.</summary>
    public static MobileCode Build(Node parent)
    {
        var panel = new Node("MobileCode").Stretch();
        panel.AddBehaviour(new Image { Color = Palette.Shade });
        // With Size zero the card is exactly its anchor span: 88% of the panel's width and 60% of
        // its height.
        var card = new Node("Card") { AnchorMin = new(0.06f, 0.2f), AnchorMax = new(0.94f, 0.8f), Size = Vector2.Zero };
        card.AddBehaviour(new Image { Color = Palette.Card, CornerRadius = 40 });

        // Takes the top 45% of the card, less 100 units of height, and is shifted down 60 to leave
        // room for the close button in the corner.
        var scroll = new Node("Explanation") { AnchorMin = new(0, 0), AnchorMax = new(1, 0.45f), Size = new(-80, -100), Position = new(0, 60) };
        scroll.AddBehaviour(new Mask());
        // The height of 10 is only a start: the label's AutoSize.Height grows this node with its
        // text, and the mask on the parent cuts off what doesn't fit until it is scrolled.
        var content = new Node("Content") { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = new(0, 10) };
        var text = content.AddBehaviour(new Label { FontSize = 44, Align = TextAlign.Right, AutoSize = AutoSize.Height, VerticalAlign = VerticalAlign.Top });
        scroll.AddChild(content);
        var scrollView = scroll.AddBehaviour(new ScrollView { Content = content });

        // The limit of 11 equals the length of NumberPlaceholder. Row adds its nodes to the card
        // itself, so these two are not added again below.
        var (numberInput, numberSend, numberLabel) = Row(card, "Number", 0.55f, NumberPlaceholder, 11, MobileCode.SendCodeText);
        var (codeInput, codeSend, codeLabel) = Row(card, "Code", 0.72f, CodePlaceholder, MobileCode.CodeLength, MobileCode.SendCodeText);

        var time = new Node("Time") { AnchorMin = new(0, 0.86f), AnchorMax = new(1, 0.86f), Size = new(-80, 80) };
        var timeText = time.AddBehaviour(new Label { FontSize = 52, Align = TextAlign.Center, Color = new(255, 235, 4) });

        var close = new Node("Close") { AnchorMin = new(0, 0), AnchorMax = new(0, 0), Size = new(90, 90), Position = new(60, 60) };
        close.AddBehaviour(new Image { Color = Field, CornerRadius = 45 });
        var closeButton = close.AddBehaviour(new Button());
        close.AddChild(Caption("×", 56));

        card.AddChild(scroll);
        card.AddChild(time);
        card.AddChild(close);
        panel.AddChild(card);
        // Hidden before it joins the parent, so the panel is not shown until something activates
        // it.
        panel.SetActive(false);
        parent.AddChild(panel);

        // The logic sits on a sibling node and not inside the panel, so hiding the panel does not
        // deactivate the behaviour that has to show it again.
        var host = new Node("MobileCodeLogic");
        parent.AddChild(host);
        return host.AddBehaviour(new MobileCode(new MobileCodeView
        {
            Panel = panel, mobilePanelText = text, _scrollbar = scrollView,
            mobileNumberInput = numberInput, mobileNumberSend = numberSend, sendButtonText = numberLabel,
            mobileCodeInput = codeInput, mobileCodeSend = codeSend, sendCodeButtonText = codeLabel,
            mobilePanelTime = timeText, mobilePanelClose = closeButton,
        }));
    }

    private static (InputField Input, Button Send, Label Label) Row(Node card, string name, float y, string placeholder, int limit, string action)
    {
        // Both y anchors are equal, so the height is the fixed 130, while the width is the card's
        // less 80.
        var row = new Node(name) { AnchorMin = new(0, y), AnchorMax = new(1, y), Size = new(-80, 130) };
        // Input and button split the row at 0.36. Each is 10 units narrower than its share and
        // moved 5 away from the other, which leaves a gap between them.
        var field = new Node("Input") { AnchorMin = new(0.36f, 0), AnchorMax = new(1, 1), Size = new(-10, 0), Position = new(5, 0) };
        field.AddBehaviour(new Image { Color = Field, CornerRadius = 30 });
        var input = field.AddBehaviour(new InputField { Placeholder = placeholder, CharacterLimit = limit, FontSize = 50, ContentType = ContentType.IntegerNumber });
        var send = new Node("Send") { AnchorMin = new(0, 0), AnchorMax = new(0.36f, 1), Size = new(-10, 0), Position = new(-5, 0) };
        send.AddBehaviour(new Image { Color = Green, CornerRadius = 30 });
        var button = send.AddBehaviour(new Button());
        var caption = Caption(action, 38);
        send.AddChild(caption);
        row.AddChild(field);
        row.AddChild(send);
        card.AddChild(row);
        // The label cannot be null here, because Caption adds one to the node it returns.
        return (input, button, caption.GetBehaviour<Label>()!);
    }

    private static Node Caption(string text, float size)
    {
        var caption = new Node("Text").Stretch();
        caption.AddBehaviour(new Label { Text = text, FontSize = size, Align = TextAlign.Center });
        return caption;
    }
}
