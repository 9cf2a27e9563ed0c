/*
 * Builds and drives one line of the room chat. CreateNode makes the widget tree and fills the
 * widget fields, so it must run before InitRoomMessage, which writes to them. Storage has to be
 * set between the two, since a picture line asks it for the texture while being filled.
 * InitRoomMessage settles whether the line is text or picture, and that choice decides what is
 * drawn and which buttons a press on the bubble can reveal.
 */
using System.Text.RegularExpressions;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Rooms;

/// <summary>
/// One chat line of a room: a member's text or picture with the sender's avatar and name, or a notice of the room.
/// A picture comes from the upload's address, never from a text that merely holds ".jpg".
/// </summary>
public sealed partial class RoomMessage : Behaviour
{
    /// <summary>
    /// InitRoomMessage halves the size it is given: 80 becomes a font size of 40, and a notice's 55
    /// becomes 27.5.
    /// </summary>
    public const float MemberSize = 80;
    public const float NoticeSize = 55;

    public PlayerInfo? playerInfo { get; private set; }
    /// <summary>
    /// The text as received or, on a picture line, the full picture address, which is also the key
    /// for looking up the texture.
    /// </summary>
    public string Content { get; private set; } = "";
    /// <summary>
    /// Read only when the pin button is pressed, so the room may set it after InitRoomMessage, as
    /// AddMemberLine does.
    /// </summary>
    public bool admin { get; set; }
    /// <summary>
    /// Starts true and is only ever turned false, so an instance that has shown a picture cannot be
    /// refilled as text.
    /// </summary>
    public bool isTxt { get; private set; } = true;
    public bool isRoom { get; private set; }
    public bool isPRoom { get; private set; }
    /// <summary>The line goes when the commuting switch is turned off.</summary>
    public bool IsCommuting { get; private set; }

    public RoomMessageKind Kind { get; private set; }

    /// <summary>
    /// Null until CreateNode's initializers assign them while the tree is being built.
    /// </summary>
    private Label _usernameText = null!, _contentText = null!;
    private Image _bubble = null!, _picture = null!;
    private Node _pictureNode = null!, _buttonsPanel = null!, _pinButton = null!, _avatarHolder = null!, _reportButton = null!;
    private AvatarLoading _avatar = null!;
    private Action<string>? _pin;
    private Button _detail = null!, _pinPress = null!, _reportPress = null!;

    /// <summary>
    /// Empty on a picture line, where Content holds the address instead.
    /// </summary>
    public string ShownText => _contentText.Text;
    public string ShownName => _usernameText.Text;
    public Color BubbleColour => _bubble.Color;

    /// <summary>A line: own lines lean to the right, others' to the left, notices sit in the middle.</summary>
    public Node CreateNode(string name, RoomMessageKind kind, float height)
    {
        // Kept because InitRoomMessage later needs it to decide whether the line can be reported.
        Kind = kind;
        var bubbleRect = kind switch
        {
            RoomMessageKind.Own => Rect.Inset(150, 0, 40, 0),
            RoomMessageKind.Other => Rect.Inset(40, 0, 150, 0),
            _ => Rect.Inset(60, 0, 60, 0),
        };
        return new Node(name)
        {
            Rect = Rect.Box(Anchors.Centre, new(1000, height)),
            Behaviours = [this],
            Children =
            [
                _avatarHolder = new Node("Avatar")
                {
                    Rect = kind == RoomMessageKind.Own ? Rect.FromStart(10, 0, 120, 120) : Rect.FromEnd(10, 0, 120, 120),
                    Active = kind != RoomMessageKind.Notice,
                    Children = [(_avatar = new AvatarLoading(120, withName: false)).CreateNode("Picture", Rect.Stretch)],
                },
                new Node("Bubble")
                {
                    Rect = kind == RoomMessageKind.Notice ? bubbleRect : kind == RoomMessageKind.Own ? Rect.Inset(150, 0, 40, 0) : Rect.Inset(40, 0, 150, 0),
                    Behaviours =
                    [
                        _bubble = new Image { Color = kind switch { RoomMessageKind.Own => new Color(60, 120, 80), RoomMessageKind.Other => new Color(52, 64, 118), _ => new Color(0, 0, 0, 90) }, CornerRadius = 28 },
                        _detail = new Button(),
                    ],
                    Children =
                    [
                        new Node("Name") { Rect = Rect.Band(new(0, 0), new(1, 0.38f)).Shrunk(8), Behaviours = [_usernameText = new Label { FontSize = 32, Align = kind == RoomMessageKind.Notice ? TextAlign.Center : TextAlign.Right, Color = Palette.Accent, Wrap = false }] },
                        new Node("Content") { Rect = Rect.Band(new(0, kind == RoomMessageKind.Notice ? 0 : 0.34f), new(1, 1)).Shrunk(8), Behaviours = [_contentText = new Label { FontSize = 40, Align = kind == RoomMessageKind.Notice ? TextAlign.Center : TextAlign.Right }] },
                        _pictureNode = new Node("Picture") { Rect = Rect.Band(new(0, 0.34f), new(1, 1)).Shrunk(8), Active = false, Behaviours = [_picture = new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 16, PreserveAspect = true }] },
                        _buttonsPanel = new Node("Buttons")
                        {
                            Rect = Rect.FromEnd(10, 10, 130, 60), Active = false,
                            Children =
                            [
                                _pinButton = AppWidgets.Button("Pin", RoomsTexts.Pin, Palette.ButtonColor, Rect.Stretch, out _pinPress, size: 30),
                                _reportButton = AppWidgets.Button("Report", RoomSocialTexts.Report, new Color(200, 60, 60), Rect.FromEnd(140, 0, 130, 60), out _reportPress, size: 30),
                            ],
                        },
                    ],
                },
            ],
        };
    }

    /// <summary>Fills the line. <paramref name="pictureBase"/> is the uploads' address prefix (remote setting "FTP", entry 8).</summary>
    public void InitRoomMessage(PlayerInfo? sender, string content, string matchId, bool room, bool pRoom, Color colour, float size,
        bool commutingMessage, bool name, string? pictureBase = null, Action<string>? pin = null)
    {
        // Call this once per instance: each call adds the click handlers again, and a doubled
        // toggle would open and close the buttons in one press.
        playerInfo = sender;
        Content = content;
        isRoom = room;
        isPRoom = pRoom;
        IsCommuting = commutingMessage;
        _pin = pin;
        // All three conditions are needed: the address contains the sender's user name and starts
        // with the prefix. A notice, or "7.jpg" while no prefix is known, stays plain text.
        if (sender is not null && IsPictureName(content) && pictureBase is not null)
        {
            // Content must hold the address before ShowPicture runs, which looks the picture up by
            // it. User "ali", match "12" and "7.jpg" give the prefix followed by "ali_12_7.jpg".
            Content = PictureAddress(pictureBase, sender.UN, matchId, content);
            isTxt = false;
            _pictureNode.SetActive(true);
            ShowPicture();
        }
        _pinButton.SetActive(isRoom && isTxt);
        if (sender is not null)
        {
            _usernameText.Text = sender.DN;
            _avatar.init0(sender);
        }
        else
        {
            _avatarHolder.SetActive(false);
            _usernameText.Text = RoomsTexts.User;
        }
        _contentText.Text = isTxt ? Content : "";
        _contentText.FontSize = size / 2;
        // White means no colour of its own, so the bubble keeps the one CreateNode chose for its
        // kind. Black is made translucent at 0.6; other colours are opaque.
        if (colour != Color.White)
            _bubble.Color = colour.WithAlpha(colour == Color.Black ? 0.6f : 1);
        if (!name)
            _usernameText.Node.SetActive(false);
        // another member's line, text or picture, can be reported; only room text lines can be pinned
        _reportButton.SetActive(sender is not null && Kind == RoomMessageKind.Other);
        // Opens only when at least one button would show, so a press on a notice does nothing; an
        // open panel closes on the next press.
        _detail.Click += () => _buttonsPanel.SetActive(!_buttonsPanel.ActiveSelf && (isTxt && isRoom || _reportButton.ActiveSelf));
        _pinPress.Click += pinClick;
        _reportPress.Click += sendReport;
    }

    /// <summary>The pin button: only the manager's own lines carry the right to pin.</summary>
    public void pinClick()
    {
        if (!admin)
        {
            Storage?.NotifySink.setNotify(RoomsTexts.OnlyManagerPins, 3, NotifyColor.White, false);
            return;
        }
        // Only an explicit false stops the pin; without a Storage the comparison is null != false,
        // which is true, and the pin goes ahead.
        if (Storage?.isVIP(RoomsTexts.PinAction, true) != false)
            _pin?.Invoke(Content);
    }

    public void destroyObject() => Node.Destroy();

    /// <summary>The upload's names are a number and ".jpg"; any other text is shown as text.</summary>
    public static bool IsPictureName(string text) => PictureName().IsMatch(text);

    /// <summary>The fixed prefix with each part escaped, so no name can reach another address.</summary>
    public static string PictureAddress(string prefix, string userName, string matchId, string name) =>
        prefix + Uri.EscapeDataString(userName) + "_" + Uri.EscapeDataString(matchId) + "_" + Uri.EscapeDataString(name);

    private void ShowPicture()
    {
        if (Storage is not { } storage)
            return;
        // An index from 0 up names a loaded picture, PictureLoading starts the wait, and any other
        // answer leaves the frame empty.
        var index = storage.avatarLoaded(Content);
        if (index >= 0 && storage.PictureAt(index) is { } texture)
            _picture.Texture = texture;
        else if (index == GameStorage.PictureLoading)
            StartRoutine(WaitForPicture(storage));
    }

    /// <summary>
    /// Polls every 0.1 seconds until the state is no longer PictureLoading, then asks once more,
    /// because the load may have ended without a picture.
    /// </summary>
    private System.Collections.IEnumerator WaitForPicture(GameStorage storage)
    {
        while (storage.avatarLoaded(Content) is var index && index == GameStorage.PictureLoading)
            yield return new WaitForSeconds(0.1f);
        if (storage.avatarLoaded(Content) is >= 0 and var found && storage.PictureAt(found) is { } texture)
        {
            _picture.Texture = texture;
            // Replaces the faint placeholder tint of alpha 40, so the texture shows at full
            // strength.
            _picture.Color = Color.White;
        }
    }

    /// <summary>
    /// One to nine ASCII digits and a lower-case ending: "7.jpg" matches, while "a7.jpg", "7.JPG"
    /// and a ten-digit name do not.
    /// </summary>
    [GeneratedRegex(@"^[0-9]{1,9}\.jpg$", RegexOptions.CultureInvariant)]
    private static partial Regex PictureName();
}

/// <summary>
/// Decides the line's side, bubble colour, text alignment and avatar; only Other lines can be
/// reported.
/// </summary>
public enum RoomMessageKind
{
    Own,
    Other,
    Notice,
}
