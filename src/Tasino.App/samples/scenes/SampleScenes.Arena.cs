/*
 * Assembles the arena scene as a tree of nodes under the scene's root, with the login form and its
 * input fields built by helpers. Objects that need each other are created as locals first and then
 * placed in the tree, so the behaviour on a node and the reference held elsewhere are the same
 * instance. Node names matter in the login form, which finds its children by them.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Settings;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

// The arena scene: the game manager, the camera, the revolver, the trophies, the login form and the scripts.
public static partial class SampleScenes
{
    /// <summary>
    /// The settings go to the Test behaviour alone.
    /// </summary>
    private static void BuildArena(Scene scene, AppSettings settings)
    {
        var root = scene.Root;
        var camera = new MainCamera { Position = new Vector3(0, 0, -10), OrthographicSize = 5 };
        // Shared between the controller, which holds it as cylTr, and the Cylinder node below.
        // With two separate transforms, the angle RevolverArt reads would not be that of the node.
        var cylinder = new Transform();
        var revolver = new RevolverController { cylTr = cylinder, rotatingRev = true, rotatingCyl = true, revRotSpeed = 45 };
        // Assigned inside the Trophies node's initialiser, so that node has to be built before
        // TrophiesUI takes the label.
        Label trophies;
        root.AddChild(new EngineNode("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = new Color(36, 30, 52) }] });
        root.AddChild(new EngineNode("GameManager") { Behaviours = [new GameManager()] });
        // GameCamera gets the very MainCamera that sits on this node, so both work on one camera.
        root.AddChild(new EngineNode("Camera") { Behaviours = [camera, new GameCamera { Camera = camera }] });
        // The node carries its own Transform because RevolverArt reads the revolver's angle from
        // it as well as the cylinder's.
        root.AddChild(new EngineNode("Revolver")
        {
            Rect = Rect.Box(new Vector2(0.5f, 0.22f), new Vector2(300, 300)),
            Behaviours = [new Transform(), revolver, new RevolverArt { Revolver = revolver }],
            Children = [new EngineNode("Cylinder") { Behaviours = [cylinder] }],
        });
        // The caption and the number are each 160 wide and 20 from their edge, which exactly fills
        // the 360 of the panel: 20 + 160 + 160 + 20. A wider label would overlap the other.
        root.AddChild(new EngineNode("Trophies")
        {
            Rect = Rect.FromStart(30, 40, 360, 90),
            Behaviours = [new Image { Color = SampleArt.Panel, CornerRadius = 45 }],
            Children =
            [
                new EngineNode("Caption") { Rect = Rect.FromStart(20, 0, 160, 90), Behaviours = [new Label { Text = SampleTexts.Trophies, FontSize = 36 }] },
                new EngineNode("Text") { Rect = Rect.FromEnd(20, 0, 160, 90), Behaviours = [trophies = new Label { FontSize = 44, Color = SampleArt.Gold }] },
            ],
        });
        root.AddChild(new EngineNode("TrophiesUI") { Behaviours = [new TrophiesUI { Text = trophies }] });
        root.AddChild(LoginForm());
        root.AddChild(new EngineNode("Scripts") { Behaviours = [new Test(settings), new test0()] });
        root.AddChild(new EngineNode("Empty")
        {
            Behaviours = [new BattleManager(), new BattleWinnerFeedback(), new Hazard(), new InputManager(), new Map(), new PlayersManager0(), new Character(), new SoundPlayOnStart()],
        });
    }

    /// <summary>The developer login form with the child names the form looks for.</summary>
    public static EngineNode LoginForm() => new("LoginForm")
    {
        Rect = Rect.Box(new Vector2(0.5f, 0.66f), new Vector2(820, 760)),
        Behaviours = [new Image { Color = SampleArt.Panel, CornerRadius = 30 }, new LoginUI()],
        Children =
        [
            Field("UsernameInput", 60, SampleTexts.Username),
            Field("PasswordInput", 260, SampleTexts.Password),
            new EngineNode("LoginBtn")
            {
                Rect = Rect.FromStart(60, 480, 700, 110),
                Behaviours = [new Image { Color = SampleArt.Gold, CornerRadius = 26 }, new Button()],
                Children = [new EngineNode("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = SampleTexts.Login, FontSize = 46, Color = Color.Black }] }],
            },
            new EngineNode("Loading") { Rect = Rect.FromStart(360, 620, 100, 100), Active = false, Behaviours = [new Spinner()] },
        ],
    };

    /// <summary>
    /// Makes one input with a hidden error strip. The strip starts at 100 and is 10 high, so it
    /// covers the bottom edge of the 110-high field once it is made active. The name has to match
    /// what the login form looks up, and the width of 700 with 60 on either side fills the form's
    /// 820.
    /// </summary>
    private static EngineNode Field(string name, float top, string placeholder) => new(name)
    {
        Rect = Rect.FromStart(60, top, 700, 110),
        Behaviours = [new Image { Color = new Color(255, 255, 255, 30), CornerRadius = 20 }, new InputField { Placeholder = placeholder, FontSize = 42 }],
        Children = [new EngineNode("Error") { Rect = Rect.FromStart(0, 100, 700, 10), Active = false, Behaviours = [new Image { Color = SampleArt.Red, CornerRadius = 5 }] }],
    };
}
