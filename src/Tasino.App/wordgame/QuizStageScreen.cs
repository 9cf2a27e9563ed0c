using Tasino.Engine;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stage 4: the question, the answer slots, the wrong-pick slots, 32 letter buttons and help.</summary>
internal static class QuizStageScreen
{
    public const float SlotSize = 110, SlotGap = 14, LetterSize = 112, LetterGap = 14;
    public const int LetterColumns = 8;
    public const string WrongTitle = "حرف‌های نادرست";
    public const string CompleteTitle = "آفرین!", CompleteText = "همهٔ حرف‌های پاسخ را پیدا کردید.";
    public const string OverTitle = "باختید", OverText = "فرصت حرف‌های نادرست تمام شد.";

    public sealed record Parts(Node Stage, Label Question, Button Help, Node Answer, Node Wrong, Node Letters,
        Func<Node> AnswerSlot, Func<Node> WrongSlot, Func<Node> Letter, Node Complete, Node Over);

    public static Parts Build(string name, int answerLetters)
    {
        var question = Text("", 60, color: Accent);
        var answer = At("Answer", 0, TopBar + 170, 1080, SlotSize);
        var wrong = At("Wrong", 0, TopBar + 420, 1080, SlotSize);
        var letters = At("Letters", 0, TopBar + 640, 1080, 4 * (LetterSize + LetterGap));
        var complete = StagePanel("Complete", CompleteTitle, CompleteText, CorrectTile.fillColor);
        var over = StagePanel("Over", OverTitle, OverText, Wrong);

        var stage = Layer(name).Holding(
            Band("Question", TopBar + 30, 110).With(question),
            answer,
            Band("WrongTitle", TopBar + 340, 60).With(Text(WrongTitle, 38, color: WordGameUi.Wrong)),
            wrong,
            letters,
            Button("Help", NameStageScreen.HelpCaption, Help, 340, TopBar + 1300, 400, 120, out var help),
            complete,
            over);

        int answers = 0, wrongs = 0, options = 0;
        Node AnswerSlot() => LetterBox(Cell($"Slot{answers}", answers++, answerLetters, SlotSize, SlotGap, 1080), Slot, SlotOutline, 62)
            .With(new QuizWordData());
        Node WrongSlot() => LetterBox(Cell($"Slot{wrongs}", wrongs++, answerLetters, SlotSize, SlotGap, 1080), Slot, WordGameUi.Wrong, 62, WordGameUi.Wrong)
            .With(new QuizWordData());
        Node Letter() => LetterBox(Cell($"Letter{options}", options++, LetterColumns, LetterSize, LetterGap, 1080), Key, new Color(0, 0, 0, 0), 58)
            .With(new Button(), new QuizWordData());
        return new Parts(stage, question, help, answer, wrong, letters, AnswerSlot, WrongSlot, Letter, complete, over);
    }
}
