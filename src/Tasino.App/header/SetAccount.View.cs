/*
 * Builds the home header's node tree and keeps references to the parts that the rest of the class
 * drives. Build fills the public fields while it creates the nodes, so it has to run before Start,
 * where BindButtons attaches the click handlers. Coins, gems, level, score and name are bound to
 * their sources as their labels are created and then update themselves. Countdown texts, the phone
 * row and the visibility of panels are instead set by the account load and its routines. The
 * private helpers at the end produce the repeated shapes and bindings.
 */
using System.Globalization;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.State;
using Tasino.App.Widgets;

namespace Tasino.App.Header;

// The header's tree: the wallet bar, the player card (avatar with the VIP badge and level, name, level bar, a second
// wallet line), the VIP and remove-ads countdowns with the wheel and web-site buttons, the phone row, and the
// signature and referral offers. Right to left: the avatar is on the right.
public sealed partial class SetAccount
{
    /// <summary>
    /// Must cover the bands stacked with TopBand, whose positions are absolute: the last one starts
    /// at 670 and is 76 high, so it ends at 746 and leaves 14 below. Making a band taller means
    /// moving those under it and raising this value.
    /// </summary>
    public const float HeaderHeight = 760;
    private static readonly Color Gold = new(255, 196, 40);
    private static readonly Color GemBlue = new(70, 210, 255);
    private static readonly Color PillColor = new(14, 20, 44, 220);
    private static readonly Color VipColor = new(190, 120, 255);

    public override string Name => "HomeHeader";

    /// <summary>
    /// Bound to the account's level; without a model the badge shows the caption's "1".
    /// </summary>
    public Label Level = null!;
    /// <summary>
    /// Its visible length is the level progress: the ProgressBar beside it uses this image as its
    /// fill.
    /// </summary>
    public Image LevelImage = null!;
    public Label Score = null!;
    /// <summary>
    /// Draws into the avatar's Image; the picture itself is requested by ObtainNameAsync through
    /// init, after each load.
    /// </summary>
    public PictureView imageProfile = null!;
    /// <summary>
    /// Shows the display name, or the user name when that is null. The binding is made only if a
    /// NakamaManager instance exists while Build runs; otherwise the label stays as created.
    /// </summary>
    public Label displayName = null!;
    /// <summary>
    /// Two views of the same two balances, wallet bar first and player card with the underscore.
    /// Both bind to the same model value, so change the balance through setWallet and not through
    /// these labels.
    /// </summary>
    public Label coinText = null!, _coinText = null!, gemText = null!, _gemText = null!;
    /// <summary>
    /// The plain names are the badges on the avatar, the underscored ones the backgrounds in the
    /// subscriptions row. Each vip/noVip pair shares one place, and checkSub activates one and
    /// deactivates the other every second.
    /// </summary>
    public Node vip = null!, noVip = null!, _vip = null!, _noVip = null!;
    public Button vipButton = null!, noVipButton = null!, _vipButton = null!, _noVipButton = null!;
    /// <summary>
    /// _vipText is written by both checkSub and the VIP countdown, _removeADText by its own
    /// countdown, which puts the offer text back when the time runs out.
    /// </summary>
    public Label _vipText = null!, _removeADText = null!;
    /// <summary>
    /// ShowSignature hides it once the user record carries a signature.
    /// </summary>
    public Node signaturePanel = null!;
    public Button signatureButton = null!;
    /// <summary>
    /// Visible only while there is neither a signature nor a friend code. The close button merely
    /// deactivates it, so the next account load can bring it back.
    /// </summary>
    public Node fCodePanel = null!;
    /// <summary>
    /// setFCodeAsync trims the entry, folds its digits and then requires exactly ReferralCodeLength
    /// characters, so the content type here is not the only check.
    /// </summary>
    public InputField fCodeInput = null!;
    public Button fCodeSetButton = null!, fCodeCloseButton = null!;
    public Button wheelButton = null!, websiteButton = null!;
    public Node mobileObject = null!;
    /// <summary>
    /// Stops being interactable once the account holds a valid mobile number.
    /// </summary>
    public Button mobileButton = null!;
    // the header avatar, like every user picture, opens its user's card: here the own one
    public Button avatarButton = null!;
    /// <summary>
    /// Holds the registered number, or the invitation to register one while there is none that
    /// validates.
    /// </summary>
    public Label mobileText = null!;

    /// <summary>
    /// Nodes that open the shop carry a Shop.marketButton with their tab, which is why the wallet
    /// pills and the remove-ads card have no button field and do not appear in BindButtons.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        // Needed twice in one list, as a behaviour and as the PictureView's target. The list is
        // evaluated in order, so the Image has to stay ahead of the PictureView.
        Image avatar;
        // Read once: with no Storage at this moment the amounts stay at "0" and the level at "1",
        // and setting Storage later does not bind them.
        var account = Storage?.Account;
        return
        [
            new Node("Header")
            {
                // A width of 0 is relative to the two top anchors, so the header spans its parent
                // while the height is fixed.
                Rect = new Rect(Anchors.TopLeft, Anchors.TopRight, Anchors.Top, new(0, HeaderHeight), default),
                Behaviours = [new Image { Color = Palette.Card }],
                Children =
                [
                    new Node("WalletBar")
                    {
                        // Coins take the right part from 0.51 and gems the left up to 0.49,
                        // leaving 2% of the width between them.
                        Rect = TopBand(20, 100),
                        Children =
                        [
                            WalletPill("Coins", new(0.51f, 0), new(1, 1), Gold, round: true, coinText = Amount(account?.Coins, 48), Shop.MarketMenuUI.CoinsTab),
                            WalletPill("Gems", new(0, 0), new(0.49f, 1), GemBlue, round: false, gemText = Amount(account?.Gems, 48), Shop.MarketMenuUI.GemsTab),
                        ],
                    },
                    new Node("PlayerCard")
                    {
                        Rect = TopBand(140, 310),
                        Behaviours = [new Image { Color = PillColor, CornerRadius = 36 }],
                        Children =
                        [
                            new Node("Avatar")
                            {
                                // The corner radius is half of the 240 side, which makes the
                                // square a circle; change both together.
                                Rect = Rect.Box(Anchors.Start, new(240, 240), pivot: Anchors.Centre).Offset(-150, 0),
                                Behaviours = [avatar = new Image { Color = Palette.Track, CornerRadius = 120 }, imageProfile = new PictureView(avatar) { Storage = Storage }, avatarButton = new Button()],
                                Children =
                                [
                                    vip = Badge("Vip", VipColor, out vipButton),
                                    noVip = Badge("NoVip", Palette.Track, out noVipButton),
                                    new Node("LevelBadge")
                                    {
                                        Rect = Rect.Box(Anchors.BottomEnd, new(84, 84), pivot: Anchors.Centre).Offset(30, -30),
                                        Behaviours = [new Image { Color = Gold, CornerRadius = 42 }],
                                        Children = [Caption("1", 40, Level = LevelNumber(account), Palette.Background)],
                                    },
                                ],
                            },
                            new Node("DisplayName")
                            {
                                Rect = CardLine(70, 90),
                                Behaviours = [displayName = ShownName(new Label { FontSize = 56, Align = TextAlign.Right, Bold = true })],
                            },
                            new Node("LevelBar")
                            {
                                Rect = CardLine(170, 54),
                                Behaviours = [new Image { Color = Palette.Track, CornerRadius = 27 }],
                                Children =
                                [
                                    new Node("Fill")
                                    {
                                        // The node covers the whole bar and the image is filled
                                        // from the right, matching the right-to-left layout.
                                        // LevelImage must be assigned before the ProgressBar
                                        // entry, since that entry reads the field; in the opposite
                                        // order it would receive null.
                                        Rect = Rect.Stretch,
                                        Behaviours =
                                        [
                                            LevelImage = new Image { Color = Gold, CornerRadius = 27, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right },
                                            LevelProgress(new ProgressBar { Fill = LevelImage }),
                                        ],
                                    },
                                    Caption("", 34, Score = ScoreLine(new Label())),
                                ],
                            },
                            new Node("CardWallet")
                            {
                                Rect = CardLine(250, 60),
                                Children =
                                [
                                    new Node("Coins") { Rect = Rect.Band(new(0.5f, 0), new(1, 1)), Behaviours = [_coinText = Amount(account?.Coins, 38, Gold, TextAlign.Right)] },
                                    new Node("Gems") { Rect = Rect.Band(new(0, 0), new(0.5f, 1)), Behaviours = [_gemText = Amount(account?.Gems, 38, GemBlue, TextAlign.Right)] },
                                ],
                            },
                        ],
                    },
                    new Node("Subscriptions")
                    {
                        Rect = TopBand(470, 100),
                        Children =
                        [
                            new Node("VipCard")
                            {
                                // The row is shared out in fixed fractions: VIP 1/2, remove-ads
                                // 1/4, wheel 1/8, website 1/8. A hidden website button therefore
                                // leaves its eighth empty. The caption is a sibling of the two
                                // backgrounds, not a child, so it stays visible when they are
                                // swapped.
                                Rect = Rect.Band(new(0.5f, 0), new(1, 1)).Shrunk(6, 0),
                                Children =
                                [
                                    _vip = new Node("Vip") { Rect = Rect.Stretch, Behaviours = [new Image { Color = VipColor, CornerRadius = 28 }, _vipButton = new Button()] },
                                    _noVip = new Node("NoVip") { Rect = Rect.Stretch, Behaviours = [new Image { Color = PillColor, CornerRadius = 28 }, _noVipButton = new Button()] },
                                    Caption(HeaderTexts.NoSubscription, 40, out _vipText),
                                ],
                            },
                            new Node("RemoveAds")
                            {
                                Rect = Rect.Band(new(0.25f, 0), new(0.5f, 1)).Shrunk(6, 0),
                                Behaviours = [new Image { Color = PillColor, CornerRadius = 28 }, new Button(), new Shop.marketButton { Tab = Shop.MarketMenuUI.RemoveAdsTab }],
                                Children = [Caption(HeaderTexts.RemoveAds, 34, out _removeADText)],
                            },
                            Action("Wheel", new(0.125f, 0), new(0.25f, 1), HeaderTexts.Wheel, out wheelButton),
                            // shown when the remote settings ask for it ("SITE")
                            Action("Website", new(0, 0), new(0.125f, 1), HeaderTexts.Website, out websiteButton, active: false),
                        ],
                    },
                    mobileObject = new Node("Mobile")
                    {
                        Rect = TopBand(590, 64),
                        Behaviours = [new Image { Color = PillColor, CornerRadius = 32 }, mobileButton = new Button()],
                        Children = [Caption(HeaderTexts.RegisterMobile, 36, out mobileText)],
                    },
                    new Node("Offers")
                    {
                        Rect = TopBand(670, 76),
                        Children =
                        [
                            signaturePanel = new Node("Signature")
                            {
                                Rect = Rect.Band(new(0.5f, 0), new(1, 1)).Shrunk(6, 0),
                                Behaviours = [new Image { Color = PillColor, CornerRadius = 28 }],
                                Children =
                                [
                                    new Node("Text")
                                    {
                                        // Keeps the text off the button: that is 200 wide and
                                        // centred 110 from the left edge, so it ends at 210, and
                                        // the 240 reserved here leaves 30 between them.
                                        Rect = Rect.Inset(20, 0, 240, 0),
                                        Behaviours = [new Label { Text = HeaderTexts.SignatureOffer, FontSize = 24, Align = TextAlign.Right }],
                                    },
                                    SmallButton("Button", Rect.Box(Anchors.End, new(200, 60), pivot: Anchors.Centre).Offset(110, 0), HeaderTexts.SignatureButton, out signatureButton),
                                ],
                            },
                            fCodePanel = new Node("Referral")
                            {
                                Rect = Rect.Band(new(0, 0), new(0.5f, 1)).Shrunk(6, 0),
                                Behaviours = [new Image { Color = PillColor, CornerRadius = 28 }],
                                Children =
                                [
                                    new Node("Input")
                                    {
                                        // The 200 reserved on the right holds both buttons: Close
                                        // spans 12 to 68 from that edge and Set 75 to 185.
                                        // Widening either one means raising this inset too.
                                        Rect = Rect.Inset(200, 8, 10, 8),
                                        Behaviours =
                                        [
                                            new Image { Color = Palette.Track, CornerRadius = 20 },
                                            fCodeInput = new InputField { Placeholder = HeaderTexts.ReferralPlaceholder, FontSize = 30, ContentType = ContentType.IntegerNumber },
                                        ],
                                    },
                                    SmallButton("Set", Rect.Box(Anchors.Start, new(110, 60), pivot: Anchors.Centre).Offset(-130, 0), HeaderTexts.ReferralSet, out fCodeSetButton),
                                    SmallButton("Close", Rect.Box(Anchors.Start, new(56, 56), pivot: Anchors.Centre).Offset(-40, 0), HeaderTexts.Close, out fCodeCloseButton),
                                ],
                            },
                        ],
                    },
                ],
            },
        ];
    }

    /// <summary>A band of the header <paramref name="top"/> from its top edge, inset from both sides.</summary>
    private static Rect TopBand(float top, float height) =>
        new(Anchors.TopLeft, Anchors.TopRight, Anchors.Top, new(-48, height), new(0, top));

    /// <summary>A line of the player card beside the avatar, centred <paramref name="y"/> from the card's top.</summary>
    private static Rect CardLine(float y, float height) =>
        new(Anchors.TopLeft, Anchors.TopRight, Anchors.Centre, new(-360, height), new(-160, y));

    // a pill opens the shop at its currency's tab
    private static Node WalletPill(string name, System.Numerics.Vector2 min, System.Numerics.Vector2 max, Color icon, bool round, Label amount, int shopTab) => new(name)
    {
        Rect = Rect.Band(min, max),
        Behaviours = [new Image { Color = PillColor, CornerRadius = 40 }, new Button(), new Shop.marketButton { Tab = shopTab }],
        Children =
        [
            new Node("Icon") { Rect = Rect.Box(Anchors.Start, new(56, 56), pivot: Anchors.Centre).Offset(-50, 0), Rotation = round ? 0 : 45, Behaviours = [new Image { Color = icon, CornerRadius = round ? 28 : 8 }] },
            new Node("Text") { Rect = Rect.Inset(100, 0, 20, 0), Behaviours = [amount] },
        ],
    };

    /// <summary>
    /// The VIP and no-VIP badges get the same position and the same caption and differ only in
    /// colour, so showing both at once would hide one behind the other.
    /// </summary>
    private static Node Badge(string name, Color color, out Button button) => new(name)
    {
        Rect = Rect.Box(Anchors.TopEnd, new(90, 60), pivot: Anchors.Centre).Offset(40, 20),
        Behaviours = [new Image { Color = color, CornerRadius = 20 }, button = new Button()],
        Children = [Caption(HeaderTexts.Vip, 34, out _)],
    };

    /// <summary>
    /// A button sized as a share of its row. With active false the node is built but hidden; the
    /// website button starts that way until ReadMetadata finds a non-zero "SITE" setting.
    /// </summary>
    private static Node Action(string name, System.Numerics.Vector2 min, System.Numerics.Vector2 max, string text, out Button button, bool active = true) => new(name)
    {
        Rect = Rect.Band(min, max).Shrunk(6, 0),
        Active = active,
        Behaviours = [new Image { Color = Palette.ButtonColor, CornerRadius = 28 }, button = new Button()],
        Children = [Caption(text, 32, out _)],
    };

    /// <summary>
    /// Takes a finished Rect, because these buttons have a fixed size against one edge of their
    /// panel instead of a share of the row.
    /// </summary>
    private static Node SmallButton(string name, Rect rect, string text, out Button button) => new(name)
    {
        Rect = rect,
        Behaviours = [new Image { Color = Palette.ButtonColor, CornerRadius = 22 }, button = new Button()],
        Children = [Caption(text, 30, out _)],
    };

    /// <summary>
    /// Creates the label, hands it to the caller and passes the same object on to be styled, for
    /// captions that are not bound beforehand.
    /// </summary>
    private static Node Caption(string text, float size, out Label label, Color? color = null) =>
        Caption(text, size, label = new Label(), color);

    /// <summary>A centred caption over its parent, styling <paramref name="label"/> (which may be bound already).</summary>
    private static Node Caption(string text, float size, Label label, Color? color = null)
    {
        // A label that already has text from its binding keeps it: a level label reading "7" stays
        // "7", while an empty one takes the fallback "1".
        if (label.Text.Length == 0)
            label.Text = text;
        label.FontSize = size;
        label.Align = TextAlign.Center;
        // Size, alignment and colour are overwritten whatever the label had before, so style set
        // by the caller is lost. Only the level badge passes a colour; the other captions become
        // white.
        label.Color = color ?? Color.White;
        return new Node("Text") { Rect = Rect.Stretch, Behaviours = [label] };
    }

    // ---- bound to the account model: nothing else writes these

    private static Label Amount(Bindable<long>? amount, float size, Color? color = null, TextAlign align = TextAlign.Center)
    {
        // The weight follows from the colour argument: the wallet pills pass none and get bold
        // white, the card amounts pass gold or blue and get regular weight.
        var label = new Label { Text = "0", FontSize = size, Align = align, Color = color ?? Color.White, Bold = color is null };
        // Without a model value the label is returned unbound and goes on showing "0".
        return amount is null ? label : label.BindText(amount, Plain);
    }

    /// <summary>
    /// With no model it returns an empty label on purpose of the caller's Caption, which fills
    /// empty text with "1".
    /// </summary>
    private static Label LevelNumber(AccountModel? account) =>
        account is null ? new Label() : new Label().BindText(account.Level, level => Plain(level));

    // the next threshold and the score, from the score alone
    private Label ScoreLine(Label label) => Storage is { } state
        ? label.BindText(state.Account.Score, score => string.Format(CultureInfo.InvariantCulture, HeaderTexts.ScoreFormat, state.LevelsList[state.getLevel(score)], score))
        : label;

    /// <summary>
    /// Returns the bar it was given, so that the call can stand directly in a Behaviours list.
    /// </summary>
    private ProgressBar LevelProgress(ProgressBar bar)
    {
        // Progress is worked out from the score alone, the same value ScoreLine binds to, so the
        // bar and the text over it change together. Without Storage the bar keeps its initial
        // value.
        if (Storage is { } state)
            state.Account.Score.Bind(bar, score => bar.Value = state.getLevelProgress(score));
        return bar;
    }

    /// <summary>
    /// The invariant culture keeps the output the same whatever the device's language, with no
    /// group separators: 1234567 gives "1234567".
    /// </summary>
    private static string Plain(long value) => value.ToString(CultureInfo.InvariantCulture);

    // the name follows the loaded account, without polling
    private static Label ShownName(Label label) => Backend.NakamaManager.Instance is { } connection
        ? label.BindText(connection.AccountState, account => account?.User.DisplayName ?? account?.User.Username ?? "")
        : label;
}
