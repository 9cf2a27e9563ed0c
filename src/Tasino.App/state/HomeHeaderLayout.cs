/*
 * Builds the home header as a node tree in code and hands the widgets that change later to
 * SetAccount. Build stacks five bands on the root, each placed by Top at a fixed distance from the
 * header's top, and fills them through Box (a node by anchors), Fill (a behaviour on a node),
 * Caption (a text child) and Pill (a currency counter). Local variables keep the widgets until the
 * end, when they go into one HomeHeaderView and the loader is attached to the root. Nothing is
 * kept in static fields but colours and texts, so a second call builds a separate header.
 */
using System.Numerics;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.State;

/// <summary>
/// The home header: the wallet bar, the player card (avatar with the VIP crown, name, level and its bar), the VIP and
/// remove-ads countdowns, the phone row, and the signature and referral offers. Right to left: the avatar is on the right.
/// </summary>
public static class HomeHeaderLayout
{
    /// <summary>
    /// The last band starts at 676 and is 76 high, so it ends at 752 and leaves 8 below it. The
    /// bands do not flow: making one higher means moving the later ones and raising this value by
    /// hand.
    /// </summary>
    public const float Height = 760;
    public const string WheelText = "گردونه";
    public const string WebsiteText = "سایت";
    public const string BuyVipText = "خرید VIP";
    public const string SignatureOfferText = "با ثبت امضا، حساب خود را تأیید کنید";
    public const string SignatureButtonText = "ثبت امضا";
    public const string ReferralTitle = "کد معرف";
    public const string ReferralPlaceholder = "کد معرف را وارد کنید";
    public const string ReferralSetText = "ثبت";
    private static readonly Color Gold = new(255, 196, 40);
    private static readonly Color GemBlue = new(70, 210, 255);
    /// <summary>
    /// The fourth value is the alpha: 220 of 255 lets a little of the surface behind show through.
    /// </summary>
    private static readonly Color PillColor = new(14, 20, 44, 220);
    private static readonly Color Vip = new(190, 120, 255);
    private static readonly Color Green = new(60, 150, 90);

    /// <summary>Builds the header under <paramref name="parent"/>; its root carries the account loader.</summary>
    public static SetAccount Build(Node parent)
    {
        var root = Top("HomeHeader", 0, Height);
        Fill(root, new Image { Color = Palette.Card, CornerRadius = 0 });

        // the wallet bar
        var bar = Top("WalletBar", 20, 120, inset: 24);
        // The two counters split the bar by fractions of its width: coins take 0.52 to 1 on the
        // right, gems 0.04 to 0.5, which leaves a gap of 0.02 between them.
        var coinText = Pill(bar, "Coins", 0.52f, 1f, Gold, round: true);
        var gemText = Pill(bar, "Gems", 0.04f, 0.5f, GemBlue, round: false);
        root.AddChild(bar);

        // the player card
        var card = Top("PlayerCard", 160, 300, inset: 24);
        Fill(card, new Image { Color = PillColor, CornerRadius = 36 });
        var avatarNode = Box("Avatar", new(1, 0.5f), new(1, 0.5f), new(240, 240), new(-150, 0));
        // A radius of half the side makes a circle: 120 for the 240 avatar here, 42 for the 84
        // level badge below. Change size and radius together.
        var avatarImage = Fill(avatarNode, new Image { Color = Palette.Track, CornerRadius = 120 });
        var picture = avatarNode.AddBehaviour(new PictureView(avatarImage));
        var crown = Box("Vip", new(0, 0), new(0, 0), new(90, 60), new(40, 20));
        Fill(crown, new Image { Color = Vip, CornerRadius = 20 });
        var vipButton = crown.AddBehaviour(new Button());
        Caption(crown, "VIP", 34);
        // Takes exactly the same place and size as the crown, because the two are alternatives for
        // one spot. Both go into the view with their own button, so a change to one box has to be
        // made to the other too.
        var noCrown = Box("NoVip", new(0, 0), new(0, 0), new(90, 60), new(40, 20));
        Fill(noCrown, new Image { Color = Palette.Track, CornerRadius = 20 });
        var noVipButton = noCrown.AddBehaviour(new Button());
        Caption(noCrown, "VIP", 34);
        // Anchored to the avatar's lower left corner, since y grows downwards here; the offset
        // (30, -30) pulls it back over the picture.
        var levelBadge = Box("LevelBadge", new(0, 1), new(0, 1), new(84, 84), new(30, -30));
        Fill(levelBadge, new Image { Color = Gold, CornerRadius = 42 });
        var level = Caption(levelBadge, "1", 40, Palette.Background);
        avatarNode.AddChild(crown);
        avatarNode.AddChild(noCrown);
        avatarNode.AddChild(levelBadge);
        card.AddChild(avatarNode);

        // The name, the level bar and the small wallet line form a column beside the avatar. Each
        // spans the card's width less 340 or 360 and is shifted left by 150 or 160, which keeps
        // the right side free for the avatar. Widening the avatar means changing all three.
        var name = Box("DisplayName", new(0, 0), new(1, 0), new(-340, 90), new(-150, 70));
        var nameLabel = name.AddBehaviour(new Label { FontSize = 56, Align = TextAlign.Right, Bold = true });
        card.AddChild(name);
        var track = Box("LevelBar", new(0, 0), new(1, 0), new(-360, 54), new(-160, 170));
        Fill(track, new Image { Color = Palette.Track, CornerRadius = 27 });
        var fillNode = new Node("Fill").Stretch();
        // The fill covers the whole track and is cut horizontally from the right, so the bar grows
        // from right to left like the text around it. Progress is therefore shown by the image's
        // fill, not by resizing the node.
        var levelImage = Fill(fillNode, new Image { Color = Gold, CornerRadius = 27, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right });
        track.AddChild(fillNode);
        // Added after the fill node, so that the score comes later among the track's children and
        // is not hidden by the bar.
        var score = Caption(track, "", 34, Color.White);
        card.AddChild(track);
        // Shows the coins and gems a second time, inside the card. These labels go into the view
        // as _coinText and _gemText, next to coinText and gemText of the wallet bar, and both
        // pairs have to be written to stay equal.
        var wallet2 = Box("CardWallet", new(0, 0), new(1, 0), new(-360, 60), new(-160, 245));
        var coin2 = Box("Coins", new(0.5f, 0), new(1, 1), Vector2.Zero);
        var coin2Text = coin2.AddBehaviour(new Label { FontSize = 38, Color = Gold, Align = TextAlign.Right });
        var gem2 = Box("Gems", new(0, 0), new(0.5f, 1), Vector2.Zero);
        var gem2Text = gem2.AddBehaviour(new Label { FontSize = 38, Color = GemBlue, Align = TextAlign.Right });
        wallet2.AddChild(coin2);
        wallet2.AddChild(gem2);
        card.AddChild(wallet2);
        root.AddChild(card);

        // VIP and remove-ads countdowns, the prize wheel and the web site
        var strip = Top("Subscriptions", 480, 100, inset: 24);
        var vipCard = Box("VipCard", new(0.5f, 0), new(1, 1), new(-12, 0), new(-6, 0));
        // The VIP card has two full-size backgrounds, one for each subscription state, and each
        // has its own button. They share a single caption, so the text is written once whichever
        // background is shown.
        var vip = new Node("Vip").Stretch();
        Fill(vip, new Image { Color = Vip, CornerRadius = 28 });
        var vipCardButton = vip.AddBehaviour(new Button());
        var noVip = new Node("NoVip").Stretch();
        Fill(noVip, new Image { Color = PillColor, CornerRadius = 28 });
        var noVipCardButton = noVip.AddBehaviour(new Button());
        var vipText = Caption(vipCard, SetAccount.NoSubscriptionText, 40);
        // Caption has already added its text node to the card, so the backgrounds are inserted at
        // positions 0 and 1, ahead of it. Appended in the usual way they would come after the text
        // and cover it.
        vipCard.AddChild(vip, 0);
        vipCard.AddChild(noVip, 1);
        var adCard = Box("RemoveAds", new(0.25f, 0), new(0.5f, 1), new(-12, 0));
        Fill(adCard, new Image { Color = PillColor, CornerRadius = 28 });
        var adText = Caption(adCard, SetAccount.RemoveAdsText, 34);
        // The strip is divided by anchors: VIP has the right half, remove-ads the next quarter,
        // and the wheel and the web site an eighth each (0.125 to 0.25 and 0 to 0.125). The size
        // of -12 takes the gaps out of those shares.
        var wheel = Box("Wheel", new(0.125f, 0), new(0.25f, 1), new(-12, 0));
        Fill(wheel, new Image { Color = Green, CornerRadius = 28 });
        var wheelButton = wheel.AddBehaviour(new Button());
        Caption(wheel, WheelText, 32);
        var site = Box("Website", new(0, 0), new(0.125f, 1), new(-12, 0));
        Fill(site, new Image { Color = Green, CornerRadius = 28 });
        var siteButton = site.AddBehaviour(new Button());
        Caption(site, WebsiteText, 32);
        strip.AddChild(vipCard);
        strip.AddChild(adCard);
        strip.AddChild(wheel);
        strip.AddChild(site);
        root.AddChild(strip);

        // the phone row, then the signature and referral offers side by side
        var mobile = Top("Mobile", 600, 64, inset: 24);
        Fill(mobile, new Image { Color = PillColor, CornerRadius = 32 });
        var mobileButton = mobile.AddBehaviour(new Button());
        var mobileText = Caption(mobile, SetAccount.RegisterMobileText, 36);
        root.AddChild(mobile);

        // Each offer is a node of its own under this band and goes into the view separately, as
        // signaturePanel and fCodePanel, so one can be hidden without the other. The anchors are
        // fixed halves: the remaining offer does not widen by itself.
        var offers = Top("Offers", 676, 76, inset: 24);
        var signature = Box("Signature", new(0.5f, 0), new(1, 1), new(-12, 0), new(-6, 0));
        Fill(signature, new Image { Color = PillColor, CornerRadius = 28 });
        var signatureNode = Box("Button", new(0, 0.5f), new(0, 0.5f), new(200, 60), new(110, 0));
        Fill(signatureNode, new Image { Color = Green, CornerRadius = 24 });
        var signatureButton = signatureNode.AddBehaviour(new Button());
        Caption(signatureNode, SignatureButtonText, 30);
        var offerText = Box("Text", new(0, 0), new(1, 1), new(-240, 0), new(-110, 0));
        offerText.AddBehaviour(new Label { Text = SignatureOfferText, FontSize = 28, Align = TextAlign.Right });
        signature.AddChild(offerText);
        signature.AddChild(signatureNode);

        var referral = Box("Referral", new(0, 0), new(0.5f, 1), new(-12, 0), new(6, 0));
        Fill(referral, new Image { Color = PillColor, CornerRadius = 28 });
        var inputNode = Box("Input", new(0, 0.5f), new(1, 0.5f), new(-220, 60), new(10, 0));
        Fill(inputNode, new Image { Color = Palette.Track, CornerRadius = 20 });
        var input = inputNode.AddBehaviour(new InputField { Placeholder = ReferralPlaceholder, FontSize = 30, ContentType = ContentType.IntegerNumber });
        var setNode = Box("Set", new(1, 0.5f), new(1, 0.5f), new(110, 60), new(-130, 0));
        Fill(setNode, new Image { Color = Green, CornerRadius = 20 });
        var setButton = setNode.AddBehaviour(new Button());
        Caption(setNode, ReferralSetText, 30);
        var closeNode = Box("Close", new(1, 0.5f), new(1, 0.5f), new(56, 56), new(-40, 0));
        Fill(closeNode, new Image { Color = Palette.Track, CornerRadius = 28 });
        var closeButton = closeNode.AddBehaviour(new Button());
        Caption(closeNode, "×", 36);
        referral.AddChild(inputNode);
        referral.AddChild(setNode);
        referral.AddChild(closeNode);
        offers.AddChild(signature);
        offers.AddChild(referral);
        root.AddChild(offers);
        parent.AddChild(root);

        // Plain and underscored names are pairs for two places: vip and noVip are the badges on
        // the avatar, _vip and _noVip the backgrounds of the subscription card. The types match
        // within a pair, so swapping them compiles and only shows on screen.
        var view = new HomeHeaderView
        {
            Level = level, LevelImage = levelImage, Score = score, imageProfile = picture, displayName = nameLabel,
            coinText = coinText, _coinText = coin2Text, gemText = gemText, _gemText = gem2Text,
            vip = crown, noVip = noCrown, vipButton = vipButton, noVipButton = noVipButton,
            _vip = vip, _noVip = noVip, _vipButton = vipCardButton, _noVipButton = noVipCardButton, _vipText = vipText, _removeADText = adText,
            signaturePanel = signature, signatureButton = signatureButton,
            fCodePanel = referral, fCodeInput = input, fCodeSetButton = setButton, fCodeCloseButton = closeButton,
            wheelButton = wheelButton, websiteButton = siteButton, mobileObject = mobile, mobileButton = mobileButton, mobileText = mobileText,
        };
        // Attached last because the loader's constructor takes the finished view, and by now the
        // root already hangs under the parent. The caller gets the loader, not the node.
        return root.AddBehaviour(new SetAccount(view));
    }

    /// <summary>
    /// Builds one currency counter and returns its label, which shows "0" until a balance is
    /// written. The label is 120 narrower than the pill and shifted 40 to the left, to keep the
    /// number clear of the icon at the right end.
    /// </summary>
    private static Label Pill(Node bar, string name, float from, float to, Color icon, bool round)
    {
        var pill = Box(name, new(from, 0), new(to, 1), Vector2.Zero);
        Fill(pill, new Image { Color = PillColor, CornerRadius = 40 });
        var mark = Box("Icon", new(1, 0.5f), new(1, 0.5f), new(56, 56), new(-50, 0));
        // One square of 56 gives both icons: with radius 28 it is a disc for coins, and turned by
        // 45 degrees with radius 8 it is a diamond for gems.
        mark.Rotation = round ? 0 : 45;
        Fill(mark, new Image { Color = icon, CornerRadius = round ? 28 : 8 });
        var label = Box("Text", new(0, 0), new(1, 1), new(-120, 0), new(-40, 0));
        var text = label.AddBehaviour(new Label { Text = "0", FontSize = 48, Align = TextAlign.Center, Bold = true });
        pill.AddChild(mark);
        pill.AddChild(label);
        bar.AddChild(pill);
        return text;
    }

    /// <summary>A full-width band <paramref name="y"/> from the header's top.</summary>
    private static Node Top(string name, float y, float height, float inset = 0) =>
        new(name) { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = new(-2 * inset, height), Position = new(0, y) };

    /// <summary>
    /// Size is added to the span between the anchors. With equal anchors it is the plain size, as
    /// with the 240 by 240 avatar; with anchors 0 and 1 it is a difference, so -340 means the
    /// parent's width less 340. The pivot stays at the node's default, unlike in Top.
    /// </summary>
    private static Node Box(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position = default) =>
        new(name) { AnchorMin = anchorMin, AnchorMax = anchorMax, Size = size, Position = position };

    /// <summary>
    /// Returns the behaviour it adds, so a caller can create an image and keep it in one
    /// expression.
    /// </summary>
    private static T Fill<T>(Node node, T behaviour) where T : Behaviour => node.AddBehaviour(behaviour);

    /// <summary>
    /// Puts a centred label in a stretched child, not on the node itself, so the node can carry its
    /// own image and button. The child is appended, so the order of calls decides what lies above
    /// what. The colour is nullable because Color.White is no compile-time constant and cannot be a
    /// default value.
    /// </summary>
    private static Label Caption(Node node, string text, float size, Color? color = null)
    {
        var caption = new Node("Text").Stretch();
        var label = caption.AddBehaviour(new Label { Text = text, FontSize = size, Align = TextAlign.Center, Color = color ?? Color.White });
        node.AddChild(caption);
        return label;
    }
}
