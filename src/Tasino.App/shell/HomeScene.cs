using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;

namespace Tasino.App.Shell;

/// <summary>The home scene (build index 2): a screen stack whose root is the home screen.</summary>
public static class HomeScene
{
    public const string Name = "Home";
    public const int BuildIndex = NakamaAutoLogin.HomeSceneIndex;

    public static void Build(Scene scene) => scene.Root.AddBehaviour(new ScreenStack()).Push(new HomeScreen());
}

/// <summary>A plain screen with the player's name until the home hub lands, and the match host.</summary>
public sealed class HomeScreen : Screen
{
    protected override IEnumerable<Node> Build()
    {
        GameScript game;
        return
        [
            new Node("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Background }] },
            new Node("Title")
            {
                Rect = Rect.Row(0.3f, 200),
                Behaviours = [new Label { Text = ShellTexts.Home, FontSize = 140, Color = Palette.Accent, Align = TextAlign.Center }],
            },
            new Node("DisplayName") { Rect = Rect.Row(0.45f, 120), Behaviours = [NameLabel()] },
            // The match host: lobby, room and board views are shown under it when the server sends a State.
            new Node("GameScript")
            {
                Rect = Rect.Stretch,
                Behaviours = [game = new GameScript()],
                Children = [game.matchContainer = new Node("Match") { Rect = Rect.Stretch }],
            },
        ];
    }

    private static Label NameLabel()
    {
        var label = new Label { FontSize = 72, Align = TextAlign.Center };
        return NakamaManager.Instance is { } connection ? label.BindText(connection.AccountState, ShownName) : label;
    }

    private static string ShownName(ApiAccount? account) => account?.User.DisplayName ?? account?.User.Username ?? "";
}
