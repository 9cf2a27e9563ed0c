using System.Collections;
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Platform.Pictures;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Widgets;

namespace Tasino.App.Ludo;

/// <summary>
/// The host's chat bar under every match view with chat: typed lines with their counter, and pictures picked from
/// a file, uploaded to the game server (which names, stores and charges them) and then named in a chat line.
/// </summary>
public partial class GameScript
{
    public const int ChatMaxLength = 100;
    public const float ConnectionWaitSeconds = 10;
    private const float ChatToastSeconds = 3f;
    private const string ChatLimit = "chat";
    private const string ProfileLimit = "profile";
    private const string PicturePriceId = "roomPic";

    private InputField _roomChatInput = null!;
    private Label _roomChatInputNum = null!;
    private Label _sendImageText = null!;
    private PictureChooser _chooser = null!;

    /// <summary>Where the chooser looks for pictures; the user's pictures folder unless a test sets it.</summary>
    public string? PictureFolder { get; set; }

    public string ChatInputText
    {
        get => _roomChatInput.Text;
        set => _roomChatInput.Text = value;
    }

    public string ChatCounterText => _roomChatInputNum.Text;

    public Color ChatCounterColor => _roomChatInputNum.Color;

    public bool ChatBarShown => _chatPanel.ActiveSelf;


    private Node ChatBarNode()
    {
        Button send, picture;
        var bar = new Node("ChatPanel")
        {
            // at the host's own bottom, however tall the shell leaves it
            Rect = Rect.Box(Anchors.Bottom, new(0, 110)) with { AnchorMin = Anchors.BottomLeft, AnchorMax = Anchors.BottomRight },
            Active = false,
            Behaviours = [new Image { Color = new Color(20, 14, 34, 235) }],
            Children =
            [
                new Node("Input")
                {
                    Rect = Rect.FromStart(20, 12, 640, 86),
                    Behaviours = [new Image { Color = new Color(255, 255, 255, 30), CornerRadius = 24 }, _roomChatInput = new InputField { Placeholder = ChatTexts.Placeholder, FontSize = 36, CharacterLimit = 300 }],
                },
                new Node("Counter") { Rect = Rect.FromStart(670, 12, 110, 86), Behaviours = [_roomChatInputNum = new Label { Text = "0/100", FontSize = 28, Color = new Color(128, 128, 128) }] },
                new Node("Send")
                {
                    Rect = Rect.FromStart(790, 12, 130, 86),
                    Behaviours = [new Image { Color = Palette.Accent, CornerRadius = 24 }, send = new Button()],
                    Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.Send, FontSize = 36, Color = new Color(60, 30, 0) }] }],
                },
                new Node("Picture")
                {
                    Rect = Rect.FromStart(930, 12, 130, 86),
                    Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 24 }, picture = new Button()],
                    Children =
                    [
                        new Node("Icon") { Rect = Rect.Inset(0, 0, 0, 36), Behaviours = [new Label { Text = ChatTexts.PictureIcon, FontSize = 34 }] },
                        new Node("Price") { Rect = Rect.Inset(0, 48, 0, 0), Behaviours = [_sendImageText = new Label { FontSize = 24 }] },
                    ],
                },
            ],
        };
        _roomChatInput.ValueChanged += setMessageTextNum;
        _roomChatInput.Submit += onSubmit;
        send.Click += sendMessageButton;
        picture.Click += addImageClick;
        return bar;
    }

    /// <summary>The bar shows where the match has chat and the player may write; its price label follows the shop.</summary>
    public void ShowChatBar(bool shown)
    {
        _chatPanel.SetActive(shown);
        _sendImageText.Text = string.Format(CultureInfo.InvariantCulture, ChatTexts.PicturePrice, PicturePrice);
    }

    private int PicturePrice => storage?.storeData?.otherIDs.GetValueOrDefault(PicturePriceId) ?? 0;

    public void onSubmit(string text) => sendMessageButton();

    /// <summary>Sends the typed line: trimmed, within 100 characters, for a registered and unbanned player.</summary>
    public void sendMessageButton()
    {
        var text = _roomChatInput.Text.Trim();
        if (text.Length == 0)
            return;
        if (storage is { } s)
        {
            if (!s.getAuth(ChatTexts.FreeChat))
            {
                _roomChatInput.Text = "";
                return;
            }
            if (s.isLimit(ChatLimit, ChatTexts.FreeChat))
                return;
        }
        if (text.Length > ChatMaxLength)
        {
            notify?.setNotify(ChatTexts.TooLong, ChatToastSeconds, NotifyColor.White, false);
            return;
        }
        SendChat(text, picturePrice: null);
        _roomChatInput.Text = "";
    }

    /// <summary>In a room a line travels with the sender's record; elsewhere it is the text itself.</summary>
    private void SendChat(string text, int? picturePrice)
    {
        if (!Room)
        {
            layer?.Send(Code.Chat, text);
            return;
        }
        var line = new Dictionary<string, object?> { ["TX"] = text };
        if (picturePrice is { } price)
            line["PRICE"] = price;
        line["PI"] = storage?.myPlayerInfo;
        layer?.Send(Code.Chat, line);
    }

    public void setMessageTextNum(string text)
    {
        var n = text.Trim().Length;
        _roomChatInputNum.Text = string.Format(CultureInfo.InvariantCulture, ChatTexts.Counter, n);
        _roomChatInputNum.Color = n > ChatMaxLength ? new Color(255, 0, 0) : new Color(128, 128, 128);
    }

    /// <summary>The picture button: an unbanned, registered player with the price in gems picks a file.</summary>
    public void addImageClick()
    {
        if (storage is { } s)
        {
            if (s.isLimit(ProfileLimit, ChatTexts.SendPicture) || !s.getAuth(ChatTexts.SendPicture) || !s.isGem(PicturePrice, ChatTexts.SendPicture, false))
                return;
        }
        _chooser.Open(PictureFolder ?? Tasino.Platform.Pictures.PictureFolder.Default, PickedPicture);
    }

    private void PickedPicture(string? path)
    {
        if (path is null)
            return;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            notify?.setNotify(ChatTexts.GalleryError, ChatToastSeconds, NotifyColor.White, false);
            return;
        }
        StartRoutine(UploadPicture(file, matchID));
    }

    /// <summary>
    /// Squares and shrinks the picture, uploads it (two tries) for the match shown when it began, then names it in a
    /// chat line of that match. The server charges the price; nothing is charged by the app.
    /// </summary>
    public IEnumerator UploadPicture(byte[] file, string mid)
    {
        var jpeg = PicturePrep.SquareJpeg(file);
        if (jpeg is null)
        {
            notify?.setNotify(ChatTexts.TryAgain, ChatToastSeconds, NotifyColor.Red, false);
            yield break;
        }
        if (storage is { } s && (!s.isGem(PicturePrice, ChatTexts.SendPicture, false) || !s.getAuth(ChatTexts.SendPicture) || s.isLimit(ChatLimit, ChatTexts.SendPicture)))
            yield break;
        yield return WaitForConnection(mid);
        notify?.Loading(true, true);
        string? name = null;
        for (var attempt = 0; attempt < 2 && name is null; attempt++)
        {
            var upload = Upload(mid, jpeg);
            yield return new WaitUntil(() => upload.IsCompleted);
            if (upload.IsCompletedSuccessfully)
                name = upload.Result;
        }
        if (name is null)
        {
            notify?.setNotify(ChatTexts.UploadFailed, ChatToastSeconds, NotifyColor.Red, false);
            notify?.Loading(false, false);
            yield break;
        }
        yield return WaitForConnection(mid);
        notify?.Loading(true, true);
        if (matchID == mid)
            SendChat(name, PicturePrice);
    }

    private Task<string> Upload(string mid, byte[] jpeg)
    {
        var host = layer?.Host;
        if (host?.client is not { } client || host.session is not { } session)
            return Task.FromException<string>(new BackendException(BackendErrorKind.Unauthenticated, "not signed in"));
        return client.UploadChatPictureAsync(session, mid, jpeg);
    }

    /// <summary>While the connection is being restored and the match is still shown: up to ten one-second waits.</summary>
    private IEnumerator WaitForConnection(string mid)
    {
        for (var waits = 0; waits < ConnectionWaitSeconds && layer?.Host?.disConnect == true && matchID == mid; waits++)
            yield return new WaitForSeconds(1);
    }
}
