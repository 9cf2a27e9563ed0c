using Tasino.App.State;
using Tasino.App.Backend;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

/// <summary>The built-in group pictures, drawn as numbered discs in their colours; a name not among them draws none.</summary>
public static class GroupPictures
{
    private static readonly Color[] Colours =
        [new(230, 90, 90), new(80, 150, 230), new(90, 190, 110), new(170, 90, 200), new(240, 160, 60), new(60, 180, 190), new(220, 110, 170), new(150, 150, 60)];

    public static IReadOnlyList<string> _avatarSprites => ClosedGroups.AvatarNames;

    public static int IndexOf(string? name) => name is null ? -1 : ClosedGroups.AvatarNames.ToList().IndexOf(name);

    /// <summary>Draws the picture of that name into the disc and its number label.</summary>
    public static void Draw(string? name, Image disc, Label number)
    {
        var i = IndexOf(name);
        disc.Color = i < 0 ? Color.Clear : Colours[i % Colours.Length];
        number.Text = i < 0 ? "" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The panel that founds a closed group: its name as typed and one of the group pictures. A name shorter than the
/// server's least does nothing; the server checks every bound again.
/// </summary>
public sealed class GroupCreationPanel(GroupsMenuUI menu) : Screen
{
    public const string Description = "A super great group.";

    private InputField _groupNameInput = null!;
    private Image _avatarImage = null!;
    private Label _avatarNumber = null!;
    private Button _doneButton = null!, _avatarButton = null!, _closeButton = null!;
    private bool _wired;

    public event Action<ApiGroup>? OnGroupCreated;

    public int _currentAvatarIndex { get; private set; } = 1;

    public string AvatarName => GroupPictures._avatarSprites[_currentAvatarIndex];

    public IBackendSessionHost? _connection => menu.Host;

    public override string Name => "CreatePanel";

    protected override IEnumerable<Node> Build() =>
    [
        new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Shade }] },
        new Node("Card")
        {
            Rect = Rect.Band(new(0.06f, 0.28f), new(0.94f, 0.68f)),
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
            Children =
            [
                new Node("Name") { Rect = Rect.Band(new(0.06f, 0.08f), new(0.94f, 0.3f)), Behaviours = [new Image { Color = Palette.Background, CornerRadius = 30 }, _groupNameInput = new InputField { Placeholder = FriendTexts.GroupNameHint, CharacterLimit = ClosedGroups.MaxName }] },
                new Node("Avatar")
                {
                    Rect = Rect.Box(new System.Numerics.Vector2(0.7f, 0.48f), new System.Numerics.Vector2(150, 150)),
                    Behaviours = [_avatarImage = new Image { CornerRadius = 75 }],
                    Children = [new Node("Number") { Rect = Rect.Stretch, Behaviours = [_avatarNumber = AppWidgets.Text("", 64, Color.White)] }],
                },
                AppWidgets.Button("ChangeAvatar", FriendTexts.ChangePicture, Palette.Track, Rect.Band(new(0.08f, 0.38f), new(0.5f, 0.58f)), out _avatarButton, size: 36),
                AppWidgets.Button("Ok", FriendTexts.Create, Palette.ButtonColor, Rect.Band(new(0.52f, 0.7f), new(0.94f, 0.92f)), out _doneButton),
                AppWidgets.Button("Close", FriendTexts.Close, Palette.Background, Rect.Band(new(0.06f, 0.7f), new(0.48f, 0.92f)), out _closeButton, back: true),
            ],
        },
    ];

    /// <summary>Wires the panel's buttons: once, at the home start-up.</summary>
    public void Init()
    {
        if (_wired)
            return;
        _wired = true;
        _avatarButton.Click += ChangeAvatar;
        _doneButton.Click += Done;
        _closeButton.Click += () => Hide(false);
        GroupPictures.Draw(AvatarName, _avatarImage, _avatarNumber);
    }

    public void Show()
    {
        Node.SetActive(true);
        GroupPictures.Draw(AvatarName, _avatarImage, _avatarNumber);
    }

    public void Hide(bool isMuteSoundManager) => Node.SetActive(false);

    public void ChangeAvatar()
    {
        _currentAvatarIndex = (_currentAvatarIndex + 1) % GroupPictures._avatarSprites.Count;
        GroupPictures.Draw(AvatarName, _avatarImage, _avatarNumber);
    }

    public InputField NameInput => _groupNameInput;

    /// <summary>The done button: a name shorter than the least does nothing and the panel stays.</summary>
    public void Done()
    {
        if (_groupNameInput.Text.Length < ClosedGroups.MinName)
            return;
        EventGuard.Forget(CreateGroup(_groupNameInput.Text), "founding a group");
        Hide(false);
    }

    /// <summary>Founds the group with the picture shown; a refusal is logged and changes nothing.</summary>
    public async Task CreateGroup(string name)
    {
        if (_connection is not { client: { } c, session: { } s })
            return;
        try
        {
            var group = await c.CreateGroupAsync(s, name, Description, AvatarName, null, false, ClosedGroups.MaxMembers);
            OnGroupCreated?.Invoke(group);
        }
        catch (BackendException error)
        {
            Log.Warn("group not founded: " + error.Message);
        }
    }
}
