using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Rooms;

/// <summary>
/// A room member row with a rank mark, kick, promote and profile buttons and an interaction panel that opens and
/// shuts. No screen fills it yet; it is here so that a member list can carry it.
/// </summary>
public sealed class RoomUserEntry : Behaviour
{
    public const int Superadmin = 0;
    public const int Admin = 1;
    public const int Member = 2;
    public const int JoinRequest = 3;

    public static readonly Color OwnColour = new(0, 255, 0);

    public Label _usernameText = null!;
    public Node _rankImage = null!;
    public Node _kickButton = null!, _promoteButton = null!;
    public Button _panelButton = null!, _profileButton = null!;
    public Label _rankText = null!;
    public bool _isShown;
    public string _userId = "";

    /// <summary>The animation triggers fired, in order ("Open", "Close").</summary>
    public List<string> _animator { get; } = [];

    /// <summary>The row's node, carrying this widget.</summary>
    public Node CreateNode()
    {
        Button kick, promote;
        var node = new Node("RoomUser")
        {
            Behaviours = [this, new Image { Color = Palette.Card, CornerRadius = 24 }, _panelButton = new Button()],
            Children =
            [
                new Node("Name") { Rect = Rect.Inset(120, 0, 420, 0), Behaviours = [_usernameText = new Label { FontSize = 40 }] },
                _rankImage = new Node("Rank") { Rect = Rect.FromStart(20, 20, 80, 80), Active = false, Behaviours = [_rankText = AppWidgets.Text("", 30, Palette.Accent)] },
                _kickButton = AppWidgets.Button("Kick", "×", new Color(200, 60, 60), Rect.FromEnd(300, 20, 120, 80), out kick, size: 40),
                _promoteButton = AppWidgets.Button("Promote", "↑", Palette.ButtonColor, Rect.FromEnd(160, 20, 120, 80), out promote, size: 40),
                AppWidgets.Button("Profile", "…", Palette.Background, Rect.FromEnd(20, 20, 120, 80), out _profileButton, size: 40),
            ],
        };
        _kick = kick;
        _promote = promote;
        return node;
    }

    private Button _kick = null!, _promote = null!;

    public void Init(string userId) => _userId = userId;

    public void SetUser(PlayerInfo user, int userState, int localState, Action<RoomUserEntry>? onSelected,
        Action<PlayerInfo>? onKick, Action<PlayerInfo>? onPromote, Action<PlayerInfo>? onShowProfile)
    {
        _usernameText.Text = user.UN;
        var rank = GetRankSprite(userState);
        _rankImage.SetActive(rank is not null);
        _rankText.Text = rank ?? "";
        if (user.ID == _userId)
        {
            _usernameText.Color = OwnColour;
            _kickButton.SetActive(false);
            _promoteButton.SetActive(false);
        }
        else if (CanManageUser(localState, userState))
        {
            _kick.Click += () => onKick?.Invoke(user);
            _promote.Click += () => onPromote?.Invoke(user);
        }
        else
        {
            _kickButton.SetActive(false);
            _promoteButton.SetActive(false);
        }
        _profileButton.Click += () => onShowProfile?.Invoke(user);
        _panelButton.Click += () => onSelected?.Invoke(this);
    }

    /// <summary>The rank mark of a state: the admin's and the superadmin's, none for the rest.</summary>
    public static string? GetRankSprite(int userState) => userState switch
    {
        Admin => "★",
        Superadmin => "♛",
        _ => null,
    };

    /// <summary>The superadmin manages everyone; an admin manages members and join requests.</summary>
    public static bool CanManageUser(int localState, int managedUser) =>
        localState == Superadmin || (localState == Admin && managedUser is Member or JoinRequest);

    public void ShowInteractionPanel()
    {
        if (_isShown)
            return;
        _isShown = true;
        _animator.Add("Open");
    }

    public void HideInteractionPanel()
    {
        if (!_isShown)
            return;
        _isShown = false;
        _animator.Add("Close");
    }
}
