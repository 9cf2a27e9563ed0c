/*
 * Assembles the battle scene: managers, camera, map, the gold and timer display, the hand and the
 * end menu. BuildBattle creates the configuration and the map once and passes them to the parts
 * that share them, while helpers build the display and the hand. Several initialisers fill fields
 * of other objects as the tree is built, so the order of the statements matters. Screen rectangles
 * are written for a canvas of 1080 by 1920.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

// The battle scene: the field under the camera, the gold, the timer and the hand.
public static partial class SampleScenes
{
    /// <summary>
    /// Runs from 1520 to the bottom at 1920. The panel's band is computed from its Y, but the ally
    /// regions below carry 1520 in their own numbers and have to be changed with it.
    /// </summary>
    public static readonly RectF HandRegion = new(0, 1520, 1080, 400);
    /// <summary>
    /// HandPanel.DrawCard indexes the slots directly, so there must be at least as many as the
    /// cards dealt; Hand draws 4 by default. Gold above 10 still shows in the counter but lights no
    /// further coin.
    /// </summary>
    private const int Slots = 4, Coins = 10;

    private static void BuildBattle(Scene scene)
    {
        // One instance serves the configuration manager, the sounds and the gold, so a change to
        // it reaches all three.
        var configuration = new GameConfiguration();
        var root = scene.Root;
        root.AddChild(new EngineNode("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = SampleArt.Sea }] });
        root.AddChild(CardLists());
        root.AddChild(new EngineNode("Managers")
        {
            Behaviours =
            [
                new Scene02BattleController(), new GameConfigurationManager { gameConfiguration = configuration },
                SampleTemplates.RegisterAll(new SampleResources()),
                new SoundManager { _gameConfiguration = configuration, _audioClips = [new(SoundManager.ButtonClick, 0.2f), new(SoundManager.ShipShoot, 0.6f)], _audioSources = [new(), new()] },
            ],
        });
        root.AddChild(new EngineNode("Camera") { Behaviours = [new MainCamera { Position = new Vector3(3, 10, 2.83f), OrthographicSize = 6.8f }] });
        root.AddChild(new EngineNode("Ground") { Behaviours = [new GroundPlane { Layer = 0 }] });
        // BattlefieldArt draws this same object, so it is held in a local and not created inside
        // the node.
        var map = new NodeMapManager { Size = new Int2(7, 11), SpaceDistance = 1, CenterCutSize = 1.6f };
        root.AddChild(new EngineNode("NodeMap") { Behaviours = [new Transform(), map] });
        root.AddChild(new EngineNode("Field") { Rect = Rect.Stretch, Behaviours = [new BattlefieldArt { Map = map }] });
        root.AddChild(GoldAndTimer(configuration));
        root.AddChild(HandPanelNode());
        root.AddChild(new SummaryMenu
        {
            _winSprite = new Tasino.Engine.Rendering.PictureTexture(SampleCards.Picture(CardType.MainFort, SampleArt.Gold)),
            _loseSprite = new Tasino.Engine.Rendering.PictureTexture(SampleCards.Picture(CardType.MainFort, SampleArt.Red)),
        }.CreateNode());
    }

    private static EngineNode GoldAndTimer(GameConfiguration configuration)
    {
        var gold = new Gold { Configuration = configuration };
        var panel = new GoldPanel();
        var timer = new Timer();
        // Set while the Timer node is built, so that node has to stand before TimerText in the
        // list.
        Label timerLabel;
        var hud = new EngineNode("Hud")
        {
            Rect = Rect.Stretch,
            Children =
            [
                new EngineNode("Timer")
                {
                    Rect = Rect.FromStart(30, 30, 300, 90),
                    Behaviours = [new Image { Color = SampleArt.Panel, CornerRadius = 45 }, timer],
                    Children = [new EngineNode("Label") { Rect = Rect.Stretch, Behaviours = [timerLabel = new Label { FontSize = 44 }] }],
                },
                new EngineNode("TimerText") { Behaviours = [new TimerText { text = timerLabel, timer = timer }] },
                new EngineNode("Gold")
                {
                    Rect = Rect.FromEnd(30, 1440, 1020, 64),
                    Behaviours = [new Image { Color = SampleArt.Panel, CornerRadius = 32 }, gold, panel],
                    Children =
                    [
                        new EngineNode("Counter") { Rect = Rect.FromEnd(10, 0, 80, 64), Behaviours = [panel._goldCounter = new Label { FontSize = 44, Color = SampleArt.Gold, Bold = true }] },
                        new EngineNode("Coins") { Rect = Rect.Inset(20, 8, 100, 8), Behaviours = [new HorizontalLayout { Spacing = 8 }], Children = [.. CoinNodes(panel)] },
                    ],
                },
            ],
        };
        // Has to follow the tree: Init writes to the counter label and the coin images, which
        // exist only once the nodes above are built. If Gold has not woken yet it shows 0, and the
        // panel's Update corrects that.
        panel.Init(gold);
        return hud;
    }

    /// <summary>
    /// Adds the images to the panel while it is being enumerated, so nothing happens until the
    /// spread in GoldAndTimer runs it, and a second enumeration would add ten more.
    /// </summary>
    private static IEnumerable<EngineNode> CoinNodes(GoldPanel panel)
    {
        for (int i = 0; i < Coins; i++)
        {
            var coin = new Image { Color = SampleArt.Gold, CornerRadius = 10, FillMethod = FillMethod.Horizontal };
            // The order of adding is the order of filling: with 3.4 gold, coins 0 to 2 are full
            // and coin 3 is filled to 0.4.
            panel._coinsImages.Add(coin);
            yield return new EngineNode("Coin " + i) { Rect = Rect.Box(82, 48), Behaviours = [coin] };
        }
    }

    private static EngineNode HandPanelNode()
    {
        var scaler = new CanvasScaler();
        // The enemy half covers 0 to 780 and the ally half 780 to 1520, where the hand begins; the
        // spawn strips are the outer 320 of each. New cards start at Y 2000, below the visible
        // canvas.
        var hand = new HandPanel
        {
            _canvasScaler = scaler, _handRegion = HandRegion, _drawPosition = new Vector2(540, 2000),
            _allyHalf = new RectF(0, 780, 1080, 740), _allySpawn = new RectF(0, 1200, 1080, 320),
            _enemyHalf = new RectF(0, 0, 1080, 780), _enemySpawn = new RectF(0, 0, 1080, 320),
        };
        var slots = new List<EngineNode>();
        // Centres fall at 0.14, 0.38, 0.62 and 0.86 of the width, even about the middle. On 1080
        // that is a step of about 259, leaving some 39 between slots 220 wide. Another slot count
        // needs new factors.
        for (int i = 0; i < Slots; i++)
            slots.Add(new EngineNode("Slot " + i) { Rect = Rect.Box(new Vector2(0.14f + i * 0.24f, 0.5f), new Vector2(220, 280), Anchors.Centre), Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 18 }] });
        hand._cardSlots = slots;
        // A sibling of the panel and not its child, so a dragged card leaves the hand's band and
        // moves in a parent that spans the whole screen.
        var drag = new EngineNode("Drag") { Rect = Rect.Stretch };
        hand._dragParent = drag;
        return new EngineNode("HandRoot")
        {
            Rect = Rect.Stretch,
            Behaviours = [scaler],
            Children =
            [
                new EngineNode("HandPanel")
                {
                    Rect = Rect.Band(HandRegion.Y / 1920f, 1f),
                    Behaviours = [new Image { Color = SampleArt.Panel }, hand, new Hand()],
                    Children = [.. slots],
                },
                drag,
            ],
        };
    }
}
