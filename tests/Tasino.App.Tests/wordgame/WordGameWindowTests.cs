using Raylib_cs;
using Tasino.App.Tests.Ludo;
using Tasino.App.Tests.Shell;
using Tasino.App.WordGame;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;

namespace Tasino.App.Tests.WordGame;

/// <summary>A test that needs a real window: reported as skipped, not passed, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>The real window steps into each stage's play, places letters and marks, and saves a picture of each, then of the closing panel.</summary>
[Collection(AppStatics.Name)]
public sealed class WordGameWindowTests
{
    /// <summary>Where the pictures go: $TASINO_SCREENSHOTS, else a folder under the temporary folder.</summary>
    public static string ShotFolder =>
        Environment.GetEnvironmentVariable("TASINO_SCREENSHOTS") is { Length: > 0 } folder ? folder : Path.Combine(Path.GetTempPath(), "tasino-wordgame");

    [WindowFact]
    public void Each_stage_is_drawn_in_play()
    {
        Directory.CreateDirectory(ShotFolder);
        var saved = new List<string>();
        Exception? failure = null;
        // the window and its frames belong to one thread
        var thread = new Thread(() =>
        {
            try { saved.AddRange(PlayAndShoot()); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(3)), "the window run did not end");
        Assert.Null(failure);
        Assert.Equal(7, saved.Count);
        Assert.All(saved, path => Assert.True(new FileInfo(path).Length > 10_000, path));
    }

    private static List<string> PlayAndShoot()
    {
        var shots = new List<string>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, "word game test");
        try
        {
            using var window = new RaylibRenderer(WindowHost.LogicalSize);
            using var game = new WordGameHarness(seed: 3);
            void Shoot(string name)
            {
                var path = Path.Combine(ShotFolder, $"wordgame-{name}.png");
                WindowLooks.LabelsInked(game.Shoot(window, path), game.Host.Scenes.Roots, atLeast: 3);
                shots.Add(path);
            }
            for (int k = 1; k <= 6; k++)
            {
                game.IntoStage(k);
                game.Steps(4);
                Play(game.Game, k);
                game.Steps(30);
                Shoot($"stage{k}");
            }
            while (game.Game.timer_Counter < 19) game.Host.Step(WordGameHarness.FastFrame);
            Shoot("closing");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return shots;
    }

    /// <summary>Puts letters and marks on the stage the way a player would leave them mid-play.</summary>
    private static void Play(FamilyNameGame game, int stage)
    {
        switch (stage)
        {
            case 1:
                game.OrdinaryHelpClick();
                game.OrdinaryHelpClick();
                game.textUserInput_Ordinary.Text = "دار";
                break;
            case 2:
                game.MirrorHelpClick();
                game.textUserInput_Mirror.Text = "اسر";
                break;
            case 3:
                game.textUserInput_Wordle.Text = "سسسسسس";
                game.textUserInput_Wordle.Text = "وگسفند";
                game.WordleHelpClick();
                game.textUserInput_Wordle.Text += "ید";
                break;
            case 4:
                foreach (var letter in "هنبت") game.QuizSelectedOption(game.optionsWordList_Quiz.Single(o => o.wordValue == letter));
                break;
            case 5:
                foreach (var letter in "شه") game.ScrambleSelectedOption(game.optionsWordList_Scramble.First(o => o.wordValue == letter && o.Node.ActiveSelf));
                game.ScrambleHelpClick();
                break;
            default:
                game.WordsHelpAnswer();
                // a drag held across three squares of the first row
                var row = game._squareList_Words.Take(3).ToList();
                row[0].OnPointerDown(new PointerEvent());
                foreach (var square in row.Skip(1)) square.OnPointerEnter(new PointerEvent());
                break;
        }
    }
}
