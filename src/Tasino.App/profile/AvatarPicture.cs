using System.Globalization;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;
using Tasino.Platform.Pictures;

namespace Tasino.App.Profile;

/// <summary>
/// The round picture of a user, as every list and the profile screens show it: the uploaded picture, else the
/// chosen catalogue avatar, drawn as the initial on a colour of the user while it loads or when there is none, in
/// the frame the user holds. A press opens the user's card, or does what its host set.
/// </summary>
public sealed class AvatarPicture(float side) : Behaviour
{
    private static readonly Color[] Colours =
        [new(230, 90, 90), new(80, 150, 230), new(90, 190, 110), new(170, 90, 200), new(240, 160, 60), new(60, 180, 190)];

    /// <summary>Frame colours by index; 0 is the plain frame, which draws nothing.</summary>
    public static readonly Color[] FrameColours = [Color.Clear, new(255, 196, 40), new(80, 200, 255), new(230, 80, 200), new(120, 230, 120)];

    private Image _back = null!, _photoImage = null!, _frame = null!;
    private Label _initial = null!, _priceText = null!;
    private Node _priceNode = null!;
    private PictureView _photo = null!;
    private Action? _onPress;

    /// <summary>The user whose card a press opens; none for catalogue choices.</summary>
    public PlayerInfo? Player { get; set; }
    /// <summary>The picture reference shown (the uploaded picture, else the catalogue avatar's).</summary>
    public string A { get; private set; } = "";
    /// <summary>The name shown: the display name, else "کاربر-" and the start of the user name.</summary>
    public string DN { get; private set; } = "";
    public string myAvatar { get; private set; } = "";
    public string defaultAvatar { get; private set; } = "";
    public int FrameIndex { get; private set; }
    public bool OpensCard { get; set; } = true;
    public PictureView Photo => _photo;
    public string PriceText => _priceNode.ActiveSelf ? _priceText.Text : "";

    public Node CreateNode(string name, Rect rect)
    {
        Button press;
        var node = new Node(name)
        {
            Rect = rect,
            Behaviours = [this, _back = new Image { CornerRadius = side / 2 }, press = new Button()],
            Children =
            [
                new Node("Initial") { Rect = Rect.Stretch, Behaviours = [_initial = AppWidgets.Text("", side * 0.45f, Color.White)] },
                new Node("Photo") { Rect = Rect.Stretch, Behaviours = [_photoImage = new Image { Color = Color.Clear, CornerRadius = side / 2 }] },
                new Node("Frame") { Rect = Rect.Inset(-side * 0.05f), Active = false, Behaviours = [_frame = new Image { Color = new Color(255, 255, 255, 1), CornerRadius = side * 0.55f, BorderThickness = side * 0.06f }] },
                _priceNode = new Node("Price")
                {
                    Rect = Rect.Band(new(0, 0.72f), new(1, 1)), Active = false,
                    Behaviours = [new Image { Color = Palette.Shade, CornerRadius = side * 0.12f }],
                    Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_priceText = new Label { FontSize = side * 0.16f, MinFontSize = 12, Align = TextAlign.Center, Wrap = false }] }],
                },
            ],
        };
        _photo = node.AddBehaviour(new PictureView(_photoImage) { Storage = GameStorage.Instance, Shape = RoundPictures.Disc });
        press.Click += Press;
        return node;
    }

    /// <summary>The picture and name a record shows, with its frame; the catalogue avatar of "a" stands in for no picture.</summary>
    public void ShowPlayer(PlayerInfo player, double nowMs, bool frame = true)
    {
        Player = player;
        var metadata = JsonRead.ParseObject(player.M);
        defaultAvatar = Catalogue(metadata.GetInt("a"));
        myAvatar = player.A;
        A = player.A.Length > 0 ? player.A : defaultAvatar;
        DN = ProfileRules.ShownName(player.DN, player.UN);
        FrameIndex = ProfileRules.FrameIndex(metadata, nowMs);
        var framed = frame && FrameIndex > 0 && FrameIndex < FrameColours.Length;
        _frame.Node.SetActive(framed);
        if (framed)
            _frame.BorderColor = FrameColours[FrameIndex];
        Draw(DN, player.ID.GetHashCode(StringComparison.Ordinal));
        _photo.Show(A);
    }

    /// <summary>One own-profile tile: 0 the catalogue avatar, 1 the uploaded picture, anything else the drawn default.</summary>
    public void ShowSetting(PlayerInfo player, int x, double nowMs)
    {
        ShowPlayer(player, nowMs, frame: false);
        Player = null;
        _photo.Show(x switch { 0 => defaultAvatar, 1 => myAvatar, _ => null });
        _onPress = OpenLarge;
    }

    /// <summary>A reference shown by value (no record), drawn from <paramref name="seed"/> until it loads.</summary>
    public void ShowReference(string? reference, string displayName, int seed)
    {
        A = reference ?? "";
        DN = displayName;
        Draw(displayName, seed);
        _photo.Show(A);
    }

    /// <summary>A catalogue avatar of the chooser; a press chooses it unless it is the current one.</summary>
    public void ShowChoice(int id, AvatarData entry, Action<int>? choose)
    {
        Player = null;
        ShowReference(entry.A, entry.DN.GetValueOrDefault("F", ""), id);
        var current = id == GameStorage.Instance?.myDefaultAvatar;
        _priceNode.SetActive(!current && choose is not null);
        _priceText.Text = string.Format(CultureInfo.InvariantCulture, ProfileTexts.PriceCoinsFormat, entry.P);
        _onPress = current || choose is null ? null : () => choose(id);
    }

    /// <summary>A picture not uploaded yet (a fresh crop), shown in place of the reference's.</summary>
    public void ShowLocal(byte[] picture)
    {
        if (PicturePrep.Decode(picture) is not { } image)
            return;
        _photo.Show(null);
        _photoImage.Texture = new Engine.Rendering.PictureTexture(RoundPictures.RoundCrop(image));
        _photoImage.Color = Color.White;
    }

    /// <summary>Tints the drawn default (an empty seat's red).</summary>
    public void Tint(Color colour) => _back.Color = colour;

    /// <summary>An ad's picture and text in the place of a user's; a press does <paramref name="press"/>.</summary>
    public void ShowAd(string? reference, string text, Action? press)
    {
        Player = null;
        ShowReference(reference, text, text.Length);
        _onPress = press;
    }

    /// <summary>A press opens the picture large instead of the card (the card's own picture).</summary>
    public void OpenLargeOnPress() => _onPress = OpenLarge;

    public void Clear()
    {
        _back.Color = Color.Clear;
        _initial.Text = "";
        _frame.Node.SetActive(false);
        _photo.Show(null);
        _onPress = null;
    }

    public void Press()
    {
        if (_onPress is { } action)
            action();
        else if (OpensCard && Player is { ID.Length: > 0 } player)
            GameStorage.Instance?.CardAsked.Raise(player.ID);
    }

    private void OpenLarge()
    {
        if (_photo.Reference is { Length: > 0 } && _photoImage.Texture is not null)
            GameStorage.Instance?.LargePictureAsked.Raise(_photoImage);
    }

    private void Draw(string displayName, int seed)
    {
        _back.Color = Colours[(seed % Colours.Length + Colours.Length) % Colours.Length];
        _initial.Text = displayName.Length > 0 ? displayName[..1] : "";
    }

    private static string Catalogue(int number) =>
        GameStorage.Instance?.avatarDataDic.TryGetValue(number.ToString(CultureInfo.InvariantCulture), out var entry) == true ? entry!.A : "";
}
