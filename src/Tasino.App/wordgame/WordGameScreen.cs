using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>
/// The word game's set-up: 18 opaque layers stacked so that hiding a stage's intro reveals its play, hiding the
/// play reveals its end, and hiding the end reveals the next intro; the closing panel lies under the last end,
/// and the countdown bar above everything. It hands the game its widgets; the game runs on the same node.
/// </summary>
internal sealed class WordGameScreen(FamilyNameGame game) : Screen
{
    public const string RootName = "WordGame";

    private readonly NameStageScreen _names = new("Stage1", mirrored: false);
    private readonly NameStageScreen _mirrored = new("Stage2", mirrored: true);
    private readonly WordleStageScreen _wordle = new("Stage3", game.word_Wordle.Replace(" ", "", StringComparison.Ordinal).Length);
    private readonly QuizStageScreen _quiz = new("Stage4", game.answer_Quiz.Count(c => c != ' '));
    private readonly ScrambleStageScreen _scramble = new("Stage5", game.answer_Scramble.Count(c => c != ' '));
    private readonly WordSearchStageScreen _search = new("Stage6");

    public override string Name => RootName;

    /// <summary>Builds the screen and its game under the parent; the game starts its phases on its first frame.</summary>
    public static FamilyNameGame Create(Node parent, IWordGameRandom random)
    {
        var game = new FamilyNameGame(random);
        var node = new WordGameScreen(game).CreateNode();
        node.AddBehaviour(game);
        parent.AddChild(node);
        return game;
    }

    protected override IEnumerable<Node> Build()
    {
        Node[] plays = [_names.CreateNode(), _mirrored.CreateNode(), _wordle.CreateNode(), _quiz.CreateNode(), _scramble.CreateNode(), _search.CreateNode()];
        var layers = new List<Node> { new("Background") { Rect = Rect.Stretch, Behaviours = [LayerBackground()] }, Closing() };
        for (int k = StagePhases.StageCount; k >= 1; k--)
        {
            game.end[k - 1] = Announcement($"End{k}", WordGameTexts.EndTitle(k), WordGameTexts.EndText(k), CorrectTile.fillColor);
            game.stage[k - 1] = plays[k - 1];
            game.inter[k - 1] = Announcement($"Intro{k}", WordGameTexts.IntroTitle(k), WordGameTexts.IntroText(k), Accent);
            layers.AddRange([game.end[k - 1], game.stage[k - 1], game.inter[k - 1]]);
        }
        layers.Add(Countdown());
        HandOver();
        return layers;
    }

    /// <summary>Gives the game the widgets and templates of every stage.</summary>
    private void HandOver()
    {
        (game.textUserInput_Ordinary, game.ordinaryQuestion, game.ordinaryAnswer, game.helpBtn_Ordinary, game.tickIcon_Ordinary) =
            (_names.Input, _names.Question, _names.Found, _names.Help, _names.Tick);
        (game.textUserInput_Mirror, game.mirrorQuestion, game.mirrorAnswer, game.helpBtn_Mirror, game.tickIcon_Mirror) =
            (_mirrored.Input, _mirrored.Question, _mirrored.Found, _mirrored.Help, _mirrored.Tick);

        (game.wordleQuestion_Wordle, game.textUserInput_Wordle, game.helpBtn_Wordle, game.gameComplete_Wordle, game.gameOver_Wordle) =
            (_wordle.Clue, _wordle.Input, _wordle.Help, _wordle.Complete, _wordle.Over);
        (game.RowPrefab_Wordle, game.RowRect_Wordle) = (_wordle.Row, _wordle.Board);
        (game.emptyState_Wordle, game.occupiedState_Wordle, game.correctState_Wordle, game.wrongSpotState_Wordle, game.incorrectState_Wordle) =
            (EmptyTile, OccupiedTile, CorrectTile, WrongSpotTile, IncorrectTile);

        (game.questionText_Quiz, game.helpBtn_Quiz, game.gameComplete_Quiz, game.gameOver_Quiz) = (_quiz.Question, _quiz.Help, _quiz.Complete, _quiz.Over);
        (game.AnswerPerfab_Quiz, game.WrongPerfab_Quiz, game.OptionPerfab_Quiz) = (_quiz.AnswerSlot, _quiz.WrongSlot, _quiz.Letter);
        (game.answerGridRect_Quiz, game.wrongGridRect_Quiz, game.optionGridRect_Quiz) = (_quiz.Answer, _quiz.Wrong, _quiz.Letters);

        (game.questionText_Scramble, game.helpBtn_Scramble, game.ResetLastWordButton_Scramble, game.gameComplete_Scramble) =
            (_scramble.Question, _scramble.Help, _scramble.Undo, _scramble.Complete);
        (game.AnswerPerfab_Scramble, game.OptionPerfab_Scramble, game.answerGridRect_Scramble, game.optionGridRect_Scramble) =
            (_scramble.AnswerSlot, _scramble.Letter, _scramble.Answer, _scramble.Letters);

        (game.helpBtn_Words, game._singlePrefab_Words, game.GridRect_Words, game.searchingWordPrefab_Words, game.WordsRect_Words) =
            (_search.Help, _search.Square, _search.Grid, _search.Word, _search.Words);
    }

    /// <summary>Under the last end screen: the end of the game, with a way to play again.</summary>
    private static Node Closing()
    {
        var again = new Button();
        again.Click += () => GameHost.Instance.Scenes.LoadScene(WordGameScene.Name);
        return Announcement("Closing", WordGameTexts.ClosingTitle, WordGameTexts.ClosingText, Accent,
            Button("PlayAgain", WordGameTexts.PlayAgain, Go, Rect.FromStart(290, 1380, 500, 140), again));
    }

    /// <summary>
    /// The bar above every layer: the share of the phase left, and the countdown's text "SS:MM" with its first field
    /// on the right, so it reads minutes, then seconds, from the left.
    /// </summary>
    private Node Countdown() => game.timerShow = new Node("Countdown")
    {
        Rect = Strip(0, TopBar, 0),
        Behaviours = [new Image { Color = Card }],
        Children =
        [
            new Node("Seconds") { Rect = Rect.FromEnd(560, 15, 110, 90), Behaviours = [Text("", 64, color: Accent).BindText(game.timer, t => Field(t, 0))] },
            new Node("Colon") { Rect = Rect.FromEnd(520, 15, 40, 90), Behaviours = [Text(WordGameTexts.Colon, 64, color: Accent)] },
            new Node("Minutes") { Rect = Rect.FromEnd(410, 15, 110, 90), Behaviours = [Text("", 64, color: Accent).BindText(game.timer, t => Field(t, 1))] },
            new Node("Track")
            {
                Rect = Rect.FromEnd(60, 122, 960, 28),
                Behaviours = [new Image { Color = Slot, CornerRadius = 14 }],
                Children =
                [
                    new Node("Fill")
                    {
                        Rect = Rect.Stretch,
                        Behaviours = [game.uiFill = new Image { Color = Accent, CornerRadius = 14, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right }],
                    },
                ],
            },
        ],
    };

    private static string Field(string text, int index)
    {
        var fields = text.Split(':');
        return index < fields.Length ? fields[index] : "";
    }
}
