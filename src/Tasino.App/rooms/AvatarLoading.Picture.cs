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

    /// <summary>The inbox's system sender.</summary>
    public void initTasino()
    {
        _pic.ShowReference(null, ProfileTexts.SystemSender, 3);
        _name.Text = ProfileTexts.SystemSender;
    }

    /// <summary>An empty lobby seat.</summary>
    public void initLobbyWait()
    {
        _pic.ShowReference(null, "?", 0);
        _pic.Tint(new Color(255, 0, 0));
        _name.Text = ProfileTexts.EmptySeat;
    }

    /// <summary>Whether the voice report button shows (another player was heard speaking).</summary>
    public bool VoiceReportShown => _voiceReport.ActiveSelf;

    private Node _voiceReport = null!;

    private Node VoiceReportNode()
    {
        Engine.Widgets.Button press;
        _voiceReport = new Node("VoiceReport")
        {
            Rect = Rect.FromStart(height * 0.62f, -height * 0.05f, height * 0.42f, height * 0.42f), Active = false,
            Behaviours = [new Engine.Widgets.Image { Color = new Color(200, 60, 60), CornerRadius = height * 0.21f }, press = new Engine.Widgets.Button()],
            Children = [new Node("Icon") { Rect = Rect.Stretch, Behaviours = [Widgets.AppWidgets.Text("!", height * 0.3f, Color.White)] }],
        };
        press.Click += sendReport;
        return _voiceReport;
    }

    /// <summary>Reports the row's player's voice chat through the one report dialog.</summary>
    public void sendReport()
    {
        if (Player is not { } p || Report.Instance is not { } dialog)
            return;
        var data = new System.Text.Json.Nodes.JsonObject { ["TYPE"] = "chat", ["ID"] = p.ID, ["TEXT"] = "VOICE" };
        dialog.Init(data, Report.Sentence(ReportTexts.VoiceLine, DN, p.ID, GameStorage.Instance), p, null, true);
    }

    /// <summary>Presses the picture, as a tap would.</summary>
    public void PressPicture() => _pic.Press();
}
