using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>The home scene (build index 2): a plain screen with the player's name until the home hub lands.</summary>
public static class HomeScene
{
    public const string Name = "Home";
    public const int BuildIndex = NakamaAutoLogin.HomeSceneIndex;
    public const string HomeText = "خانه";

    public static void Build(Scene scene)
    {
        var root = scene.Root;
        root.AddChild(LoginScreen.Filled(new Node("Background").Stretch(), new Image { Color = Palette.Background }));

        var title = new Node("Title") { AnchorMin = new(0, 0.5f), AnchorMax = new(1, 0.5f), Size = new(0, 200) };
        title.AddBehaviour(new Label { Text = HomeText, FontSize = 140, Color = Palette.Accent, Align = TextAlign.Center });
        root.AddChild(title);

        var name = new Node("DisplayName") { AnchorMin = new(0, 0.6f), AnchorMax = new(1, 0.6f), Size = new(0, 120) };
        var label = name.AddBehaviour(new Label { FontSize = 72, Align = TextAlign.Center });
        name.AddBehaviour(new DisplayNameText(label));
        root.AddChild(name);

        var header = HomeHeaderLayout.Build(root);

        // The match host: lobby, room and board views are shown under it when the server sends a State.
        var host = new Node("GameScript").Stretch();
        var game = host.AddBehaviour(new GameScript());
        game.matchContainer = new Node("Match").Stretch();
        host.AddChild(game.matchContainer);
        root.AddChild(host);

        var mobileCode = MobileCodeLayout.Build(root);
        header.OpenMobileCode = () => EventGuard.Forget(mobileCode.init(), "phone verification");
    }

    /// <summary>Shows the signed-in player's display name once the account is loaded.</summary>
    private sealed class DisplayNameText(Label label) : Behaviour
    {
        protected override void Update()
        {
            var account = NakamaUserManager.Instance?.account ?? NakamaManager.Instance?.Account;
            var shown = account?.User.DisplayName ?? account?.User.Username ?? "";
            if (label.Text != shown)
                label.Text = shown;
        }
    }
}
