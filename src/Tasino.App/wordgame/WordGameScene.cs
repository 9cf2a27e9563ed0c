using Tasino.Engine;

namespace Tasino.App.WordGame;

/// <summary>The scene "WordGame": the offline word game alone, with no login and no server.</summary>
public static class WordGameScene
{
    public const string Name = "WordGame";
    public const int BuildIndex = 9;
    public const string Title = WordGameTexts.Title;

    /// <summary>Where each new screen's random source comes from; tests seed it.</summary>
    public static Func<IWordGameRandom> NewRandom { get; set; } = () => new WordGameRandom();

    public static void Register(GameHost host) => host.Scenes.Register(Name, BuildIndex, scene => WordGameScreen.Create(scene.Root, NewRandom()));
}
