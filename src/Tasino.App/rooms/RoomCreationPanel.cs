using System.Text.Json;
using Tasino.App.Backend;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Rooms;

/// <summary>
/// A room-creation panel with a name, an avatar preview and a done button. It only reports the chosen name through
/// <see cref="OnRoomCreated"/>; it talks to no server. No screen carries it yet.
/// </summary>
public sealed class RoomCreationPanel : Menu
{
    public const int MinNameLength = 8;

    /// <summary>The default room avatar, a setting of the app (the picture a room record would carry).</summary>
    public string DefaultRoomAvatar { get; set; } = "";

    public event Action<string>? OnRoomCreated;

    public InputField _roomNameInput = null!;
    public Button _avatarButton = null!, _doneButton = null!;
    public Image _avatarImage = null!;
    public Color[] _avatarSprites = [new(230, 90, 90), new(80, 150, 230), new(90, 190, 110), new(170, 90, 200)];
    public int _currentAvatarIndex;
    public NakamaManager? _connection;

    /// <summary>The record the panel assembles and keeps; nothing sends it.</summary>
    public Dictionary<string, string>? LastRecord { get; private set; }

    protected override IEnumerable<Node> Build()
    {
        Button back;
        Node[] tree =
        [
            new Node("Card")
            {
                Rect = Rect.Band(new(0.06f, 0.3f), new(0.94f, 0.7f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    new Node("Avatar") { Rect = Rect.Box(new System.Numerics.Vector2(0.5f, 0.2f), new System.Numerics.Vector2(160, 160)), Behaviours = [_avatarImage = new Image { CornerRadius = 80 }, _avatarButton = new Button()] },
                    new Node("Name")
                    {
                        Rect = Rect.Band(new(0.06f, 0.4f), new(0.94f, 0.6f)),
                        Behaviours = [new Image { Color = Palette.Background, CornerRadius = 30 }, _roomNameInput = new InputField { Placeholder = RoomsTexts.RoomNameHint }],
                    },
                    AppWidgets.Button("Done", RoomsTexts.Create, Palette.ButtonColor, Rect.Band(new(0.52f, 0.72f), new(0.94f, 0.92f)), out _doneButton),
                    AppWidgets.Button("Back", RoomsTexts.Close, Palette.Background, Rect.Band(new(0.06f, 0.72f), new(0.48f, 0.92f)), out back, back: true),
                ],
            },
        ];
        _backButton = back;
        return tree;
    }

    protected override void Awake()
    {
        base.Awake();
        base.Hide(false);
        _avatarButton.Click += ChangeAvatar;
        ChangeAvatar();
    }

    public void Init(NakamaManager? connection)
    {
        _connection = connection;
        _doneButton.Click += Done;
        SetBackButtonHandler(() => Hide(false));
    }

    public void ChangeAvatar()
    {
        _currentAvatarIndex = (_currentAvatarIndex + 1) % _avatarSprites.Length;
        _avatarImage.Color = _avatarSprites[_currentAvatarIndex];
    }

    /// <summary>Names shorter than eight units do nothing; there is no upper bound and no other check here.</summary>
    public void Done()
    {
        if (_roomNameInput.Text.Length < MinNameLength)
            return;
        CreateRoom();
        Hide(false);
    }

    public void CreateRoom()
    {
        var name = _roomNameInput.Text;
        LastRecord = new Dictionary<string, string>(StringComparer.Ordinal) { ["name"] = Node.Name, ["clan"] = "", ["avatar"] = DefaultRoomAvatar };
        OnRoomCreated?.Invoke(JsonSerializer.Serialize(name));
    }

    public override void Hide(bool isMuteSoundManager = false) => base.Hide(isMuteSoundManager);
}
