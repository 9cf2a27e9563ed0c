/*
 * Builds two small popups, a username editor and a bare card with a close button, both of which
 * hide themselves in Awake. In the editor, Build creates the widgets that the other methods use,
 * so it must run before Init or Show. Init then supplies the connection and wires the confirm
 * button, Show fills the fields from the cached account, and Done writes the name back and
 * refreshes that cache.
 */
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;
using Tasino.Platform.Backend;
using Tasino.Platform.Settings;

namespace Tasino.App.Profile;

/// <summary>
/// A small username editor with a cycling avatar picture, carried beside the own profile. No screen opens it: it
/// works only after its owner calls <see cref="Init"/>. The avatar choice stays local; only the username is sent.
/// </summary>
public sealed class ProfileUpdatePanel : Menu
{
    private Button _doneButton = null!, _avatarButton = null!;
    private InputField _usernameText = null!;
    private PictureView _avatarImage = null!;
    /// <summary>
    /// Null until Init; Show then presents an empty name, and Done sends nothing and just closes.
    /// </summary>
    private IBackendSessionHost? _connection;
    private ISecurePrefs? _prefs;

    /// <summary>The pictures the avatar button cycles through.</summary>
    public IReadOnlyList<string> _avatarSprites { get; set; } = [];
    /// <summary>
    /// Advanced before it is used, so the first press shows entry 1 when there are several. Show
    /// does not reset it.
    /// </summary>
    public int _currentAvatarIndex { get; private set; }
    public string _deviceId { get; private set; } = "";
    /// <summary>
    /// Reads the input field itself, so it includes edits not yet sent.
    /// </summary>
    public string UserName => _usernameText.Text;

    public override string Name => "ProfileUpdatePanel";

    protected override void Awake() => Hide(false);

    /// <summary>
    /// Call once: each call adds another Click handler, and a second would make one press run Done
    /// twice.
    /// </summary>
    public void Init(IBackendSessionHost connection, string deviceId, ISecurePrefs? prefs)
    {
        (_connection, _deviceId, _prefs) = (connection, deviceId, prefs);
        SetBackButtonHandler(() => Hide(false));
        // Done catches BackendException alone; any other failure stays in the task handed over
        // here.
        _doneButton.Click += () => EventGuard.Forget(Done(), "username update");
    }

    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        var user = _connection?.Account?.User;
        // Refilled at each opening, which discards edits left from the last one.
        _usernameText.Text = user?.Username ?? "";
        _avatarImage.Show(user?.AvatarUrl);
    }

    public void ChangeAvatar()
    {
        // An empty list would make the remainder below divide by zero.
        if (_avatarSprites.Count == 0)
            return;
        // Wraps at the end: with three pictures, index 2 goes to (2 + 1) % 3 = 0. The remainder
        // also brings the index back in range if a shorter list was set.
        _currentAvatarIndex = (_currentAvatarIndex + 1) % _avatarSprites.Count;
        _avatarImage.Show(_avatarSprites[_currentAvatarIndex]);
    }

    /// <summary>Sends the username, reads the account again and closes, whatever the server answered.</summary>
    public async Task Done()
    {
        try
        {
            // Goes on only with both a client and a session, and keeps them in locals so both
            // requests use the same pair.
            if (_connection is { client: { } client, session: { } session } host)
            {
                // Stored before the requests, so the token stays saved even if the update fails.
                _prefs?.Set(PrefKeys.AuthToken, session.AuthToken);
                await client.UpdateAccountAsync(session, username: _usernameText.Text);
                // Show reads this cached account; without the second request the next opening
                // would present the old username.
                host.Account = await client.GetAccountAsync(session);
            }
        }
        catch (BackendException error)
        {
            Log.Warn("Error updating username: " + error.Message);
        }
        // Outside the try, so it also runs after a caught backend error or when there was no
        // session.
        Hide(false);
    }

    protected override IEnumerable<Node> Build()
    {
        Image avatar;
        Button back;
        Node[] tree =
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Shade }] },
            new Node("Card")
            {
                Rect = Rect.Band(new(0.1f, 0.3f), new(0.9f, 0.7f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    new Node("Avatar") { Rect = Rect.Box(new System.Numerics.Vector2(0.5f, 0.05f), new System.Numerics.Vector2(220, 220), new System.Numerics.Vector2(0.5f, 0)), Behaviours = [avatar = new Image { Color = Palette.Track, CornerRadius = 110 }, _avatarButton = new Button()] },
                    new Node("UserName") { Rect = Rect.Band(new(0.08f, 0.5f), new(0.92f, 0.66f)), Behaviours = [new Image { Color = new Color(0, 0, 0, 80), CornerRadius = 20 }, _usernameText = new InputField { FontSize = 40 }] },
                    AppWidgets.Button("Done", ProfileTexts.Confirm, Palette.ButtonColor, Rect.Band(new(0.52f, 0.75f), new(0.92f, 0.93f)), out _doneButton, size: 40),
                    AppWidgets.Button("Back", ProfileTexts.Close, Palette.Track, Rect.Band(new(0.08f, 0.75f), new(0.48f, 0.93f)), out back, size: 40, back: true),
                ],
            },
        ];
        _backButton = back;
        // Attached through the image's node, so the tree has to exist first.
        _avatarImage = avatar.Node.AddBehaviour(new PictureView(avatar) { Storage = GameStorage.Instance });
        // Wired here rather than in Init because cycling needs no connection.
        _avatarButton.Click += ChangeAvatar;
        return tree;
    }
}

/// <summary>An empty popup that only closes itself; the clans and leaderboards menus keep a reference and never show it.</summary>
public sealed class ProfilePopup : Menu
{
    public override string Name => "ProfilePopup";

    protected override void Awake() => Hide(false);

    protected override IEnumerable<Node> Build()
    {
        Button back;
        Node[] tree =
        [
            new Node("Card")
            {
                Rect = Rect.Band(new(0.15f, 0.4f), new(0.85f, 0.6f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children = [AppWidgets.Button("Back", ProfileTexts.Close, Palette.ButtonColor, Rect.Band(new(0.3f, 0.6f), new(0.7f, 0.9f)), out back, size: 40, back: true)],
            },
        ];
        _backButton = back;
        // This popup has no Init, so its back handler is set while building.
        SetBackButtonHandler(() => Hide(false));
        return tree;
    }
}
