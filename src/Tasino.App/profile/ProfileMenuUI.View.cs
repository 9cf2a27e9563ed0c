/*
 * Builds the node tree of the profile menu and connects its controls to the handlers in the rest
 * of the class. Build creates the rows and calls ChooserPanel, PathPanel and EmailPanel for the
 * overlays; EditRow, Overlay and SecondsButton are static helpers that hand their controls back
 * through return values and out parameters. The widget fields are filled as a side effect while
 * the tree expression is evaluated, so code that touches them, such as the event hook-up, has to
 * come after it. Show and the click handlers rely on these fields being set.
 */
using System.Numerics;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Profile;

// The own profile's tree: the two picture tiles, the name and description rows, the account rows, and the panels
// over them (avatar chooser, file path, cropper, e-mail).
public sealed partial class ProfileMenuUI
{
    /// <summary>
    /// Field is a see-through black behind the text inputs, Soft the neutral button colour, and
    /// Danger is used for deleting.
    /// </summary>
    private static readonly Color Field = new(0, 0, 0, 80), Gold = new(200, 140, 30), Soft = new(70, 80, 130), Danger = new(200, 60, 60);

    public override string Name => "ProfileMenu";

    /// <summary>
    /// Creates the widgets once, without player data: names, prices and pictures are filled in by
    /// Show, so nothing here may depend on Storage or Host having a value.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        // These locals live just long enough to attach handlers. The two confirm buttons are also
        // copied to fields below, because typing switches them on and off later.
        Button back, chooser, add, upload, delete, setName, setDescription, mobile, email, share, review;
        // Bands are fractions of the parent, measured from the top, and no layout component moves
        // the rows; a new row means shifting its neighbours by hand. The picture tiles stand at x
        // 0.72 and 0.28, the middles of the button bands below them: 0.54 to 0.9 and 0.03 to 0.53.
        // The overlays and the cropper come last, after the rows they cover.
        Node[] tree =
        [
            new Node("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Background }] },
            new Node("Title") { Rect = Rect.Row(0.04f, 90, 200), Behaviours = [AppWidgets.Text(ProfileTexts.Title, 60, Color.White)] },
            AppWidgets.Button("Back", ProfileTexts.Close, Soft, Rect.FromEnd(30, 30, 170, 90), out back, size: 40, back: true),
            _avatarHolder0 = new Node("DefaultAvatar") { Rect = Rect.Box(new Vector2(0.72f, 0.09f), new Vector2(220, 220), new Vector2(0.5f, 0)) },
            AppWidgets.Button("ChooseAvatar", ProfileTexts.ChooseAvatar, Soft, Rect.Band(new(0.54f, 0.225f), new(0.9f, 0.26f)), out chooser, size: 34),
            _avatarHolder1 = new Node("OwnPicture") { Rect = Rect.Box(new Vector2(0.28f, 0.09f), new Vector2(220, 220), new Vector2(0.5f, 0)) },
            new Node("AvatarPrice") { Rect = Rect.Band(new(0.4f, 0.185f), new(0.52f, 0.215f)), Behaviours = [_avatarPrice = new Label { FontSize = 30, Align = TextAlign.Center, Color = Palette.Accent, Wrap = false }] },
            new Node("PictureButtons")
            {
                Rect = Rect.Band(new(0.03f, 0.225f), new(0.53f, 0.26f)),
                Children =
                [
                    AppWidgets.Button("Add", ProfileTexts.AddPicture, Soft, Rect.Band(new(0.67f, 0), new(1, 1)), out add, size: 30),
                    _uploadImage = AppWidgets.Button("Upload", ProfileTexts.UploadPicture, Palette.ButtonColor, Rect.Band(new(0.335f, 0), new(0.655f, 1)), out upload, size: 30),
                    _deleteImage = AppWidgets.Button("Delete", ProfileTexts.DeletePicture, Danger, Rect.Band(new(0, 0), new(0.32f, 1)), out delete, size: 30),
                ],
            },
            EditRow("Name", 0.28f, ProfileTexts.NameHint, out _nameInput, out setName, out _namePrice),
            EditRow("Description", 0.38f, ProfileTexts.DescriptionHint, out _descriptionInput, out setDescription, out _descriptionPrice),
            new Node("RecoveryEmail")
            {
                Rect = Rect.Band(new(0.05f, 0.48f), new(0.95f, 0.53f)),
                Behaviours = [new Image { Color = Soft, CornerRadius = 30 }, _recoveryEmail = new Button()],
                Children = [new Node("Text") { Rect = Rect.Inset(16, 0, 16, 0), Behaviours = [_recoveryEmailText = new Label { FontSize = 38, MinFontSize = 22, Align = TextAlign.Center, Wrap = false }] }],
            },
            _warningEmail = new Node("EmailWarning") { Rect = Rect.Band(new(0.05f, 0.535f), new(0.95f, 0.565f)), Behaviours = [new Label { Text = ProfileTexts.NoEmailWarning, FontSize = 30, Align = TextAlign.Center, Color = new Color(255, 120, 90) }] },
            AppWidgets.Button("ChangeByMobile", ProfileTexts.ChangeByMobile, Soft, Rect.Band(new(0.52f, 0.59f), new(0.95f, 0.64f)), out mobile, size: 34),
            AppWidgets.Button("ChangeByEmail", ProfileTexts.ChangeByEmail, Soft, Rect.Band(new(0.05f, 0.59f), new(0.48f, 0.64f)), out email, size: 34),
            new Node("Referral") { Rect = Rect.Band(new(0.05f, 0.67f), new(0.95f, 0.71f)), Behaviours = [_referralText = new Label { FontSize = 40, Align = TextAlign.Center, Color = Palette.Accent, Wrap = false }] },
            AppWidgets.Button("Share", ProfileTexts.Share, Palette.ButtonColor, Rect.Band(new(0.2f, 0.72f), new(0.8f, 0.77f)), out share, size: 38),
            _commentObject = AppWidgets.Button("StoreReview", ProfileTexts.StoreReview, Gold, Rect.Band(new(0.2f, 0.8f), new(0.8f, 0.85f)), out review, size: 38),
            ChooserPanel(),
            PathPanel(),
            EmailPanel(),
            new Node("CropperLayer") { Rect = Rect.Stretch, Behaviours = [_cropper = new PictureCropper()] },
        ];
        // The back handler and the visible back button share one action, so both ways of leaving
        // behave alike.
        SetBackButtonHandler(() => Hide(false));
        _backButton = back;
        back.Click += () => Hide(false);
        chooser.Click += daPanelClicked;
        add.Click += addImageClick;
        // A click handler cannot await the upload, so its task is passed to EventGuard.Forget with
        // a label; the deletion below is treated the same way.
        upload.Click += () => EventGuard.Forget(UploadImageClick(), "picture upload");
        delete.Click += () => EventGuard.Forget(DeleteImage(), "picture delete");
        (_setName, _setDescription) = (setName, setDescription);
        // This has to wait until the whole tree exists: _pathInput is set in PathPanel and the two
        // e-mail inputs in EmailPanel. The hint and the typed text are centred together so the
        // text does not jump when typing starts.
        foreach (var field in new[] { _nameInput, _descriptionInput, _pathInput, _emailInput, _emailTokenInput })
            field.PlaceholderLabel.Align = field.TextLabel.Align = TextAlign.Center;
        setName.Click += setNewName;
        setDescription.Click += setNewDescription;
        // Typing decides whether the confirm button can be pressed. Show and the refusal paths
        // write with SetTextWithoutNotify, which does not come through here, so they leave the
        // button to be set separately.
        _nameInput.ValueChanged += changeInputDisplayName;
        _descriptionInput.ValueChanged += changeInputDescription;
        _recoveryEmail.Click += recoveryEmailClick;
        mobile.Click += changeAccountMobileClick;
        email.Click += changeAccountClick;
        share.Click += IntroductionFriend;
        // Storage is looked up at the press, not while building, so a value handed over later is
        // still found; with none, the press does nothing.
        review.Click += () => Storage?.CommentInMyket();
        // The cropper reports its finished JPEG here, which is how a picture opened by OpenPicture
        // reaches _crop.
        _cropper.Cropped += Cropped;
        return tree;
    }

    /// <summary>
    /// One editable row: confirm button at the left, price in the middle, input at the right. Each
    /// row is 0.07 high, so Name at 0.28 ends at 0.35 and Description at 0.38 ends at 0.45, clear
    /// of the e-mail row at 0.48. The limit of 120 characters is shared by both; the stricter word
    /// on a text comes from ProfileRules when it is confirmed.
    /// </summary>
    private static Node EditRow(string name, float top, string hint, out InputField input, out Button confirm, out Label price)
    {
        var node = new Node(name)
        {
            Rect = Rect.Band(new(0.04f, top), new(0.96f, top + 0.07f)),
            Children =
            [
                new Node("Input") { Rect = Rect.Band(new(0.34f, 0.1f), new(1, 0.9f)), Behaviours = [new Image { Color = Field, CornerRadius = 20 }, input = new InputField { Placeholder = hint, FontSize = 38, CharacterLimit = 120 }] },
                new Node("Price") { Rect = Rect.Band(new(0.19f, 0.1f), new(0.33f, 0.9f)), Behaviours = [price = new Label { FontSize = 30, MinFontSize = 18, Align = TextAlign.Center, Color = Palette.Accent }] },
                AppWidgets.Button("Confirm", ProfileTexts.Confirm, Palette.ButtonColor, Rect.Band(new(0, 0.1f), new(0.18f, 0.9f)), out confirm, size: 36),
            ],
        };
        return node;
    }

    /// <summary>
    /// The avatar chooser, built with an empty grid that daPanelClicked fills at each opening. Four
    /// columns of 190 with three gaps of 18 take 814 units, and the cell size equals the tile size
    /// used in Choice; change the two together.
    /// </summary>
    private Node ChooserPanel()
    {
        Button close;
        ScrollView scroll;
        // _daObject is the whole overlay, shade included, so switching it off hides the card with
        // it.
        var panel = _daObject = Overlay("AvatarChooser", new(0.04f, 0.1f), new(0.96f, 0.9f),
            [
                new Node("Title") { Rect = Rect.Row(0.05f, 80, 40), Behaviours = [AppWidgets.Text(ProfileTexts.ChooseAvatar, 50, Color.White)] },
                _daFreeObject = new Node("Free") { Rect = Rect.Row(0.11f, 60, 40), Behaviours = [AppWidgets.Text(ProfileTexts.FirstAvatarFree, 36, Palette.Accent)] },
                new Node("List")
                {
                    Rect = Rect.Band(new(0.03f, 0.15f), new(0.97f, 0.86f)),
                    Behaviours = [new Mask(), scroll = new ScrollView { Vertical = true, Horizontal = false }],
                    Children = [_daRect = new Node("Grid") { Rect = Rect.Stretch, Behaviours = [new GridLayout { RightToLeft = true, CellSize = new Vector2(190, 190), CellSpacing = new Vector2(18, 18), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 4, FitContent = true, ChildAlignment = ChildAlignment.UpperCenter }] }],
                },
                AppWidgets.Button("Close", ProfileTexts.Close, Soft, Rect.Band(new(0.3f, 0.88f), new(0.7f, 0.97f)), out close, size: 40, back: true),
            ]);
        // Joined here because the scroll view is created before its child grid: Behaviours is
        // evaluated ahead of Children, so _daRect has no new value yet at that point.
        scroll.Content = _daRect;
        close.Click += () => _daObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Asks for a picture file by typed path or by drop. Both ways end in OpenPicture, which closes
    /// the panel itself once the cropper has accepted the file.
    /// </summary>
    private Node PathPanel()
    {
        Button open, cancel;
        var panel = _pathPanel = Overlay("PathPanel", new(0.05f, 0.38f), new(0.95f, 0.6f),
            [
                new Node("Title") { Rect = Rect.Band(new(0.05f, 0.03f), new(0.95f, 0.17f)), Behaviours = [AppWidgets.Text(ProfileTexts.PathHint, 40, Color.White)] },
                new Node("DropHint") { Rect = Rect.Band(new(0.05f, 0.17f), new(0.95f, 0.3f)), Behaviours = [AppWidgets.Text(ProfileTexts.DropHint, 30, Palette.Accent)] },
                new Node("Input") { Rect = Rect.Band(new(0.05f, 0.33f), new(0.95f, 0.6f)), Behaviours = [new Image { Color = Field, CornerRadius = 20 }, _pathInput = new InputField { FontSize = 34, Placeholder = "/home/.../picture.png" }] },
                AppWidgets.Button("Open", ProfileTexts.Open, Palette.ButtonColor, Rect.Band(new(0.52f, 0.68f), new(0.92f, 0.93f)), out open, size: 40),
                AppWidgets.Button("Cancel", ProfileTexts.Cancel, Soft, Rect.Band(new(0.08f, 0.68f), new(0.48f, 0.93f)), out cancel, size: 40, back: true),
            ]);
        // The path is read at the press. After a failure the panel and its text stay, so a typing
        // mistake can be corrected.
        open.Click += () => OpenPicture(_pathInput.Text);
        // a file dropped onto the window while the panel shows is opened as if its path were typed
        panel.AddBehaviour(new DroppedFile(OpenPicture));
        // Hides the panel without clearing the input, so the typed path is still there at the next
        // opening.
        cancel.Click += () => _pathPanel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The e-mail panel: address and Send above, code and Check below, then the message line. The
    /// message label starts empty and is written by OpenEmail and emailPanelMessage.
    /// </summary>
    private Node EmailPanel()
    {
        Button close;
        // The code input takes digits, at most 12, while sendEmailTokenClick asks for at least
        // CodeLength. The bands inside Verify are fractions of that node, not of the card, so its
        // row moves as one.
        var panel = _emailPanel = Overlay("EmailPanel", new(0.05f, 0.3f), new(0.95f, 0.7f),
            [
                new Node("Email") { Rect = Rect.Band(new(0.3f, 0.06f), new(0.95f, 0.24f)), Behaviours = [new Image { Color = Field, CornerRadius = 20 }, _emailInput = new InputField { Placeholder = ProfileTexts.EmailHint, FontSize = 36, CharacterLimit = 120 }] },
                SecondsButton("Send", ProfileTexts.SendCode, Rect.Band(new(0.05f, 0.06f), new(0.27f, 0.24f)), out _sendEmail, out _sendEmailText),
                _emailVerifyPanel = new Node("Verify")
                {
                    Rect = Rect.Band(new(0, 0.3f), new(1, 0.5f)),
                    Children =
                    [
                        new Node("Code") { Rect = Rect.Band(new(0.3f, 0), new(0.95f, 1)), Behaviours = [new Image { Color = Field, CornerRadius = 20 }, _emailTokenInput = new InputField { Placeholder = ProfileTexts.CodeHint, FontSize = 36, CharacterLimit = 12, ContentType = ContentType.IntegerNumber }] },
                        SecondsButton("Check", ProfileTexts.CheckCode, Rect.Band(new(0.05f, 0), new(0.27f, 1)), out _sendEmailToken, out _sendEmailTokenText),
                    ],
                },
                new Node("Message") { Rect = Rect.Band(new(0.05f, 0.54f), new(0.95f, 0.76f)), Behaviours = [_emailPanelText = new Label { FontSize = 36, MinFontSize = 22, Align = TextAlign.Center }] },
                AppWidgets.Button("Close", ProfileTexts.Close, Soft, Rect.Band(new(0.3f, 0.8f), new(0.7f, 0.95f)), out close, size: 40, back: true),
            ]);
        _sendEmail.Click += sendEmailClick;
        // sendEmailTokenClick awaits the server's answer, so its task goes to EventGuard.Forget,
        // whereas sendEmailClick above returns at once and can be attached directly.
        _sendEmailToken.Click += () => EventGuard.Forget(sendEmailTokenClick(), "e-mail code check");
        // The close button keeps the countdowns and the wrong count; the clearing variant,
        // CloseEmail, runs after a final answer.
        close.Click += emailPanelCloseClick;
        return panel;
    }

    /// <summary>A panel over the profile: a shade and a card holding <paramref name="children"/>, hidden until opened.</summary>
    private static Node Overlay(string name, Vector2 min, Vector2 max, Node[] children) => new(name)
    {
        Rect = Rect.Stretch, Active = false,
        Behaviours = [new Image { Color = new Color(0, 0, 0, 200) }],
        Children = [new Node("Card") { Rect = Rect.Band(min, max), Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }], Children = children }],
    };

    /// <summary>
    /// A button whose label is handed out too, because the countdowns replace its text with the
    /// remaining seconds and put the normal text back at the end.
    /// </summary>
    private static Node SecondsButton(string name, string text, Rect rect, out Button button, out Label label) => new(name)
    {
        Rect = rect,
        Behaviours = [new Image { Color = Palette.ButtonColor, CornerRadius = 24 }, button = new Button()],
        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [label = new Label { Text = text, FontSize = 32, MinFontSize = 18, Align = TextAlign.Center }] }],
    };
}
