using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Rooms;

// The marks of a clan member row (role and online), and the variant that fetches its user by id.
public sealed partial class AvatarLoading
{
    private Node _state = null!, _online = null!;
    private Engine.Widgets.Label _stateText = null!;

    /// <summary>The clan role of the row: 0 superadmin, 1 admin, 2 member.</summary>
    public int State { get; private set; } = GroupStates.Member;

    /// <summary>Whether the row's user was online when the list was read.</summary>
    public bool Online => _online.ActiveSelf;

    /// <summary>The role mark's text; empty when no mark shows.</summary>
    public string RoleText => _state.ActiveSelf ? _stateText.Text : "";

    private Node[] ClanMarks() =>
    [
        _online = new Node("Online")
        {
            Rect = Rect.FromStart(height * 0.72f, height * 0.72f, height * 0.26f, height * 0.26f), Active = false,
            Behaviours = [new Engine.Widgets.Image { Color = new Color(40, 200, 90), CornerRadius = height * 0.13f }],
        },
        _state = new Node("Role")
        {
            Rect = Rect.FromEnd(0, height * 0.2f, height * 1.6f, height * 0.6f), Active = false,
            Behaviours = [new Engine.Widgets.Image { Color = Palette.ButtonColor, CornerRadius = height * 0.2f }],
            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_stateText = AppWidgets.Text("", height * 0.3f, Color.White)] }],
        },
    ];

    /// <summary>A clan member row: picture and name, the online mark, and the role mark for the superadmin and admins.</summary>
    public void initClanUser(PlayerInfo? player, int state, bool online)
    {
        if (player is null)
            return;
        init(player);
        ShowClanMarks(state, online);
    }

    private void ShowClanMarks(int state, bool online)
    {
        State = state;
        _online.SetActive(online);
        var role = state is GroupStates.Superadmin or GroupStates.Admin;
        _state.SetActive(role);
        _stateText.Text = state == GroupStates.Superadmin ? RoomSocialTexts.ClanSuperadmin : RoomSocialTexts.ClanAdmin;
        // the name gives the role mark its end of the row
        _name.Node.Rect = Rect.Inset(height + 20, 0, role ? height * 1.7f : 0, 0);
    }

    /// <summary>
    /// The row of a user known only by id: the player cache's record, else the one <paramref name="getUserInfo"/>
    /// fetches; nothing when neither knows the user, or when the row went while it was fetched.
    /// </summary>
    public async Task initWithGetUser(string userId, Func<string, Task<PlayerInfo?>> getUserInfo)
    {
        var player = GameStorage.Instance?.allPlayerInfo.GetValueOrDefault(userId);
        if (player is null)
        {
            try
            {
                player = await getUserInfo(userId);
            }
            catch (Exception error)
            {
                Log.Warn("user row: " + error.Message);
                return;
            }
        }
        if (player is not null && !Node.IsDestroyed)
            init(player);
    }
}
