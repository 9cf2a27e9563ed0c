using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Rooms;

// The picture half of the widget: the user's round picture with its frame, and the variants that show only it.
public sealed partial class AvatarLoading
{
    private AvatarPicture _pic = null!;

    /// <summary>The picture reference shown (the uploaded picture, else the catalogue avatar's).</summary>
    public string A => _pic.A;
    /// <summary>The name shown: the display name, else "کاربر-" and the start of the user name.</summary>
    public string DN => _pic.DN;
    public string myAvatar => _pic.myAvatar;
    public string defaultAvatar => _pic.defaultAvatar;
    public AvatarPicture Picture => _pic;

    /// <summary>Whether a press of the picture opens the player card.</summary>
    public bool OpensCard { get => _pic.OpensCard; set => _pic.OpensCard = value; }

    private Node PictureNode() => (_pic = new AvatarPicture(height)).CreateNode("Picture", Rect.FromStart(0, 0, height, height));

    private static double Now() => Backend.NakamaManager.Instance?.ServerTimeNum ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The player card's large picture: the record's picture, opened large when pressed.</summary>
    public void initProfilePic(PlayerInfo? player)
    {
        if (player is null)
            return;
        init(player);
        _pic.OpenLargeOnPress();
    }

    /// <summary>An own-profile tile: 0 the chosen catalogue avatar, 1 the uploaded picture (the default look when none).</summary>
    public void initProfileSetting(PlayerInfo? player, int x)
    {
        if (player is null)
            return;
        _pic.ShowSetting(player, x, Now());
        _name.Text = DN;
    }

    /// <summary>One catalogue avatar of the chooser; a press chooses it unless it is the current one.</summary>
    public void initDefaultAvatarts(int id, AvatarData avatarData, Action<int>? choose) => _pic.ShowChoice(id, avatarData, choose);

    /// <summary>Presses the picture, as a tap would.</summary>
    public void PressPicture() => _pic.Press();
}
