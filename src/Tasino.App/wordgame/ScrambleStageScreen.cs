using Tasino.Engine;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stage 5: the question, the answer slots, 14 letter buttons, undo and help.</summary>
internal static class ScrambleStageScreen
{
    public const float SlotSize = 116, SlotGap = 14, LetterSize = 124, LetterGap = 18;
    public const int LetterColumns = 7;
    public const string UndoCaption = "برگرد";
    public const string CompleteTitle = "آفرین!", CompleteText = "حرف‌ها را درست چیدید.";

    public sealed record Parts(Node Stage, Label Question, Button Help, Button Undo, Node Answer, Node Letters,
        Func<Node> AnswerSlot, Func<Node> Letter, Node Complete);

    public static Parts Build(string name, int answerLetters)
    {
        var question = Text("", 60, color: Accent);
        var answer = At("Answer", 0, TopBar + 220, 1080, SlotSize);
        var letters = At("Letters", 0, TopBar + 520, 1080, 2 * (LetterSize + LetterGap));
        var complete = StagePanel("Complete", CompleteTitle, CompleteText, CorrectTile.fillColor);

        var stage = Layer(name).Holding(
            Band("Question", TopBar + 40, 110).With(question),
            answer,
            letters,
            Button("Undo", UndoCaption, WordGameUi.Wrong, 580, TopBar + 900, 360, 120, out var undo),
            Button("Help", NameStageScreen.HelpCaption, Help, 140, TopBar + 900, 360, 120, out var help),
            complete);

        int answers = 0, options = 0;
        Node AnswerSlot() => LetterBox(Cell($"Slot{answers}", answers++, answerLetters, SlotSize, SlotGap, 1080), Slot, SlotOutline, 64)
            .With(new Alphabet());
        Node Letter() => LetterBox(Cell($"Letter{options}", options++, LetterColumns, LetterSize, LetterGap, 1080), Key, new Color(0, 0, 0, 0), 62)
            .With(new Button(), new Alphabet());
        return new Parts(stage, question, help, undo, answer, letters, AnswerSlot, Letter, complete);
    }
}
