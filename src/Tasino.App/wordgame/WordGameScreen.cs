using Tasino.Engine;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>
/// The word game's set-up: 18 opaque layers stacked so that hiding a stage's intro reveals its play, hiding the
/// play reveals its end, and hiding the end reveals the next intro; the closing panel lies under the last end,
/// and the countdown bar above everything.
/// </summary>
public static class WordGameScreen
{
    public const string RootName = "WordGame";
    public const string ClosingTitle = "پایان بازی";
    public const string ClosingText = "همهٔ مرحله‌ها را بازی کردید. دوباره بازی می‌کنید؟";
    public const string PlayAgainCaption = "دوباره بازی";

    private static readonly string[] Ordinals = ["اول", "دوم", "سوم", "چهارم", "پنجم", "ششم"];

    private static readonly string[] IntroTexts =
    [
        "اسم‌هایی بنویسید که با حرف گفته‌شده شروع شوند و حرف دیگر را نداشته باشند.",
        "همان پرسش، این بار هر اسم را وارونه بنویسید: از حرف آخر تا حرف اول.",
        "واژهٔ پنهان را حدس بزنید. سبز: حرف درست در جای درست؛ زرد: حرف درست در جای دیگر؛ خاکستری: حرفی که در واژه نیست.",
        "حرف‌های پاسخ را از میان ۳۲ حرف پیدا کنید؛ حرف نادرست را فقط به اندازهٔ حرف‌های پاسخ می‌توانید بزنید.",
        "حرف‌های پاسخ را به ترتیب بچینید؛ «برگرد» آخرین حرف را برمی‌گرداند.",
        "هشت نام را در جدول پیدا کنید: روی حرف اول بزنید و تا حرف آخر بکشید.",
    ];

    public static string IntroTitle(int stage) => "مرحلهٔ " + Ordinals[stage - 1];
    public static string EndTitle(int stage) => "پایان مرحلهٔ " + Ordinals[stage - 1];
    public static string EndText(int stage) => stage < StagePhases.StageCount ? "مرحلهٔ بعد به‌زودی شروع می‌شود." : "این آخرین مرحله بود.";

    /// <summary>Builds the screen under the parent; the game starts its phases on its first frame.</summary>
    public static FamilyNameGame Build(Node parent, IWordGameRandom random)
    {
        var game = new FamilyNameGame(random);
        var root = new Node(RootName).Stretch().With(new Image { Color = Background });

        root.AddChild(Closing());
        var names1 = NameStageScreen.Build("Stage1", mirrored: false);
        var names2 = NameStageScreen.Build("Stage2", mirrored: true);
        var wordle = WordleStageScreen.Build("Stage3", game.word_Wordle.Replace(" ", "", StringComparison.Ordinal).Length);
        var quiz = QuizStageScreen.Build("Stage4", game.answer_Quiz.Count(c => c != ' '));
        var scramble = ScrambleStageScreen.Build("Stage5", game.answer_Scramble.Count(c => c != ' '));
        var search = WordSearchStageScreen.Build("Stage6");
        Node[] plays = [names1.Stage, names2.Stage, wordle.Stage, quiz.Stage, scramble.Stage, search.Stage];
        for (int k = StagePhases.StageCount; k >= 1; k--)
        {
            var end = Announcement($"End{k}", EndTitle(k), EndText(k), CorrectTile.fillColor);
            var intro = Announcement($"Intro{k}", IntroTitle(k), IntroTexts[k - 1], Accent);
            root.Holding(end, plays[k - 1], intro);
            (game.end[k - 1], game.stage[k - 1], game.inter[k - 1]) = (end, plays[k - 1], intro);
        }
        root.AddChild(Countdown(game));

        (game.textUserInput_Ordinary, game.ordinaryQuestion, game.ordinaryAnswer, game.helpBtn_Ordinary, game.tickIcon_Ordinary) =
            (names1.Input, names1.Question, names1.Found, names1.Help, names1.Tick);
        (game.textUserInput_Mirror, game.mirrorQuestion, game.mirrorAnswer, game.helpBtn_Mirror, game.tickIcon_Mirror) =
            (names2.Input, names2.Question, names2.Found, names2.Help, names2.Tick);

        (game.wordleQuestion_Wordle, game.textUserInput_Wordle, game.helpBtn_Wordle, game.gameComplete_Wordle, game.gameOver_Wordle) =
            (wordle.Clue, wordle.Input, wordle.Help, wordle.Complete, wordle.Over);
        (game.RowPrefab_Wordle, game.RowRect_Wordle) = (wordle.Row, wordle.Board);
        (game.emptyState_Wordle, game.occupiedState_Wordle, game.correctState_Wordle, game.wrongSpotState_Wordle, game.incorrectState_Wordle) =
            (EmptyTile, OccupiedTile, CorrectTile, WrongSpotTile, IncorrectTile);

        (game.questionText_Quiz, game.helpBtn_Quiz, game.gameComplete_Quiz, game.gameOver_Quiz) = (quiz.Question, quiz.Help, quiz.Complete, quiz.Over);
        (game.AnswerPerfab_Quiz, game.WrongPerfab_Quiz, game.OptionPerfab_Quiz) = (quiz.AnswerSlot, quiz.WrongSlot, quiz.Letter);
        (game.answerGridRect_Quiz, game.wrongGridRect_Quiz, game.optionGridRect_Quiz) = (quiz.Answer, quiz.Wrong, quiz.Letters);

        (game.questionText_Scramble, game.helpBtn_Scramble, game.ResetLastWordButton_Scramble, game.gameComplete_Scramble) =
            (scramble.Question, scramble.Help, scramble.Undo, scramble.Complete);
        (game.AnswerPerfab_Scramble, game.OptionPerfab_Scramble, game.answerGridRect_Scramble, game.optionGridRect_Scramble) =
            (scramble.AnswerSlot, scramble.Letter, scramble.Answer, scramble.Letters);

        (game.helpBtn_Words, game._singlePrefab_Words, game.GridRect_Words, game.searchingWordPrefab_Words, game.WordsRect_Words) =
            (search.Help, search.Square, search.Grid, search.Word, search.Words);

        root.AddBehaviour(game);
        parent.AddChild(root);
        return game;
    }

    /// <summary>Under the last end screen: the end of the game, with a way to play again.</summary>
    private static Node Closing()
    {
        var closing = Announcement("Closing", ClosingTitle, ClosingText, Accent);
        closing.AddChild(Button("PlayAgain", PlayAgainCaption, Go, 290, 1380, 500, 140, out var again));
        again.Click += () => GameHost.Instance.Scenes.LoadScene(WordGameScene.Name);
        return closing;
    }

    /// <summary>The bar above every layer: the share of the phase left and the time, minutes then seconds from the left.</summary>
    private static Node Countdown(FamilyNameGame game)
    {
        var seconds = Text("", 64, color: Accent);
        var minutes = Text("", 64, color: Accent);
        game.uiFill = new Image
        {
            Color = Accent, CornerRadius = 14, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right,
        };
        game.timer = new CountdownText(seconds, minutes);
        var bar = At("Countdown", 0, 0, 1080, TopBar).With(new Image { Color = Card }, game.timer).Holding(
            At("Seconds", 560, 15, 110, 90).With(seconds),
            At("Colon", 520, 15, 40, 90).With(Text(":", 64, color: Accent)),
            At("Minutes", 410, 15, 110, 90).With(minutes),
            At("Track", 60, 122, 960, 28).With(new Image { Color = Slot, CornerRadius = 14 })
                .Holding(new Node("Fill").Stretch().With(game.uiFill)));
        game.timerShow = bar;
        return bar;
    }
}
