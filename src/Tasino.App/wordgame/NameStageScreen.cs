using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stages 1 and 2: the question, the field with its tick, the names found, help and the letter pad.</summary>
internal static class NameStageScreen
{
    public const string Placeholder = "نام را اینجا بنویسید";
    public const string MirroredPlaceholder = "نام را وارونه بنویسید";
    public const string MirroredHint = "هر اسم را وارونه بنویسید: از حرف آخر تا حرف اول";
    public const string FoundTitle = "نام‌های پیدا شده";
    public const string HelpCaption = "راهنما";

    public sealed record Parts(Node Stage, InputField Input, Label Question, Label Found, Button Help, Node Tick);

    public static Parts Build(string name, bool mirrored)
    {
        var question = Text("", 50);
        var found = Text("", 46, TextAlign.Right);
        found.VerticalAlign = VerticalAlign.Top;
        var input = new InputField { FontSize = 52, Placeholder = mirrored ? MirroredPlaceholder : Placeholder, CaretColor = Accent };
        var tick = At("Tick", 40, TopBar + 205, 110, 110).With(new Image { Color = CorrectTile.fillColor, CornerRadius = 55 })
            .Holding(new Node("Text").Stretch().With(Text("✓", 64))).Hidden();

        var stage = Layer(name).Holding(
            Band("Question", TopBar + 30, 110).With(question),
            Band("Hint", TopBar + 130, 60).With(Text(mirrored ? MirroredHint : "", 36, color: Accent)),
            Band("Input", TopBar + 200, 120, 170).With(new Image { Color = Card, CornerRadius = 30, BorderColor = SlotOutline, BorderThickness = 4 }, input),
            tick,
            Band("FoundTitle", TopBar + 360, 70).With(Text(FoundTitle, 40, TextAlign.Right, Accent)),
            Band("Found", TopBar + 440, 520).With(new Image { Color = Slot, CornerRadius = 30 })
                .Holding(new Node("Text").Stretch(28).With(found)),
            Button("Help", HelpCaption, Help, 340, TopBar + 1000, 400, 120, out var help),
            LetterPad.Build(1920 - LetterPad.Height - 30, input));
        return new Parts(stage, input, question, found, help, tick);
    }
}
