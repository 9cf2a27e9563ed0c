using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Settings;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

/// <summary>
/// The sample scenes, registered by tests only: nothing live loads them. No scene builds a state manager, a units
/// or spells manager or a hand's connection: whoever loads a scene hands its own connection through the Inits.
/// </summary>
public static partial class SampleScenes
{
    public const string MainMenu = "Scene01MainMenu";
    public const string Battle = "Scene02Battle";
    public const string Arena = "SampleArena";
    private const int FirstBuildIndex = 101;

    public static void Register(SceneManager scenes, AppSettings settings)
    {
        scenes.Register(MainMenu, FirstBuildIndex, BuildMainMenu);
        scenes.Register(Battle, FirstBuildIndex + 1, BuildBattle);
        scenes.Register(Arena, FirstBuildIndex + 2, scene => BuildArena(scene, settings));
    }

    private static EngineNode CardLists() => new("CardLists")
    {
        Behaviours = [new CardListManager { _allCards = SampleCards.AllCards(), _startingTowers = SampleCards.StartingTowers() }],
    };

    private static void BuildMainMenu(Scene scene)
    {
        var root = scene.Root;
        root.AddChild(new EngineNode("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = SampleArt.Sea }] });
        root.AddChild(new EngineNode("Title") { Rect = Rect.Row(0.1f, 120), Behaviours = [new Label { Text = "Scene01MainMenu", FontSize = 60 }] });
        root.AddChild(CardLists());
        root.AddChild(new EngineNode("Configuration") { Behaviours = [new GameConfigurationManager()] });
        root.AddChild(new BattleMenuUI().CreateNode());
        root.AddChild(new CardsMenuUI().CreateNode());
        root.AddChild(new CardInfoMenu().CreateNode());
    }

    /// <summary>The first behaviour of the type in the loaded scenes; the scene a test loaded must hold it.</summary>
    public static T Get<T>() where T : class =>
        GameHost.Instance.Scenes.FindFirstBehaviour<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is in no loaded scene");
}
