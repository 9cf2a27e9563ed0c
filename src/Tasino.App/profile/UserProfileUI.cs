using System.Globalization;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Profile;

/// <summary>Another player's card: picture, names and level, until the profile screens bring the card's actions.</summary>
public sealed class UserProfileUI : Menu
{
    private Label _name = null!;
    private Label _userName = null!;
    private Label _level = null!;
    private PictureView _picture = null!;

    /// <summary>The player shown, or null before the first card.</summary>
    public PlayerInfo? Shown { get; private set; }

    /// <summary>Raised after a friend change made from the card, once the new state is in the friend states.</summary>
    public event Action? OnDataChanged;

    /// <summary>The shown player's friend state as the friend states hold it; null for none.</summary>
    public int? FriendState { get; private set; }

    /// <summary>Sets the card's friend state from the friend states (its buttons follow it).</summary>
    public void updateFriendButton() =>
        FriendState = Shown is { } p && GameStorage.Instance?.friendStateDic.TryGetValue(p.ID, out var s) == true ? s : null;

    /// <summary>The card has written a friend change into the friend states: the lists that show friends follow.</summary>
    public void DataChanged() => OnDataChanged?.Invoke();

    /// <summary>How many entries of the friend states hold <paramref name="state"/> (0: mutual friends).</summary>
    public static int friendNum(int state, GameStorage? storage) =>
        storage?.friendStateDic.Values.Count(s => s == state) ?? 0;

    // a panel over the home screen: hidden until a player is shown
    protected override void Awake() => Hide(false);

    public void Init(PlayerInfo player)
    {
        Shown = player;
        _name.Text = player.DN.Length > 0 ? player.DN : player.UN;
        _userName.Text = player.UN;
        var score = player.ReadMetadata().S;
        _level.Text = string.Format(CultureInfo.InvariantCulture, ProfileTexts.LevelFormat, GameStorage.Instance?.getLevel(score) ?? 0);
        _picture.init(player);
        updateFriendButton();
    }

    public override string Name => "UserProfile";

    /// <summary>The card over the screen that carries it, hidden until a player is shown.</summary>
    protected override IEnumerable<Node> Build()
    {
        Image avatar;
        Button close;
        Node[] tree =
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Shade }] },
            new Node("Card")
            {
                Rect = Rect.Band(new(0.08f, 0.25f), new(0.92f, 0.72f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    new Node("Avatar") { Rect = Rect.Box(new System.Numerics.Vector2(0.5f, 0.2f), new System.Numerics.Vector2(240, 240)), Behaviours = [avatar = new Image { Color = Palette.Track, CornerRadius = 120 }] },
                    new Node("Name") { Rect = Rect.Row(0.45f, 90), Behaviours = [_name = new Label { FontSize = 60, Align = TextAlign.Center }] },
                    new Node("UserName") { Rect = Rect.Row(0.56f, 70), Behaviours = [_userName = new Label { FontSize = 42, Align = TextAlign.Center, Color = Palette.Accent }] },
                    new Node("Level") { Rect = Rect.Row(0.67f, 70), Behaviours = [_level = new Label { FontSize = 42, Align = TextAlign.Center }] },
                    AppWidgets.Button("Close", ProfileTexts.Close, Palette.ButtonColor, Rect.Band(new(0.3f, 0.8f), new(0.7f, 0.94f)), out close, back: true),
                ],
            },
        ];
        _picture = avatar.Node.AddBehaviour(new PictureView(avatar) { Storage = GameStorage.Instance });
        close.Click += () => Hide(false);
        return tree;
    }
}
