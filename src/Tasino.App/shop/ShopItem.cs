/*
 * Shows one shop card, which a setter turns into either the free-coins offer or an item priced in
 * coins. Build creates the parts for both kinds, mostly hidden, and the setters reveal what their
 * kind needs without hiding the other's, so a card keeps one kind. Each setter also adds a press
 * handler, so it should run once per card, after Build. A priced card then runs checkSub to count
 * down the time left on a held item, and its button sends a "setAsset" call.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shop;

/// <summary>One card of the shop's lists: the free-coins card, or an item of the store priced in coins.</summary>
public sealed class ShopItem : Screen
{
    /// <summary>
    /// The day count that stands for "forever". SetItem replaces it with a word, but only for the
    /// app's own store.
    /// </summary>
    public const long Permanent = 999_999_999;
    /// <summary>
    /// The name under which SetItem stops a running countdown before it starts another.
    /// </summary>
    private const string SubRoutine = "sub";

    public INotifySink Notify { get; set; } = SilentNotifySink.Instance;
    public GameStorage? Storage { get; set; }
    /// <summary>
    /// Server time in ms, on the same scale as adTime and the asset expiries it is subtracted from.
    /// </summary>
    public Func<double> ServerNow { get; set; } = () => 0;

    public string Id { get; private set; } = "";
    /// <summary>
    /// Milliseconds left on the held item; zero or less means not held or expired, and hides the
    /// time box.
    /// </summary>
    public double subTime { get; private set; }

    public Label titleText = null!, timeText = null!, infoText = null!, priceText = null!, DiscountText = null!, DiscountPercentageText = null!;
    public Node titleBoxObject = null!, timeBoxObject = null!, coinImageObject0 = null!, freeObject = null!, noFreeObject = null!, unitCoinObject = null!, discountObject = null!;
    public Button payButton = null!;

    /// <summary>
    /// The card is itself a behaviour of the node it creates, so one card serves one node.
    /// </summary>
    public Node CreateNode(string name) => new(name) { Rect = Rect.Box(0, MarketMenuUI.CardHeight), Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, this] };

    protected override IEnumerable<Node> Build() =>
    [
        coinImageObject0 = new Node("Coin") { Rect = Rect.FromStart(30, 40, 180, 180), Active = false, Behaviours = [new Label { Text = "🪙", FontSize = 130, Align = TextAlign.Center }] },
        titleBoxObject = new Node("Title") { Rect = Rect.FromStart(240, 30, 560, 80), Active = false, Behaviours = [titleText = new Label { FontSize = 50, Align = TextAlign.Right }] },
        new Node("Info") { Rect = Rect.FromStart(240, 110, 560, 70), Behaviours = [infoText = new Label { FontSize = 44, Align = TextAlign.Right, Color = Palette.Accent }] },
        timeBoxObject = new Node("Time") { Rect = Rect.FromStart(240, 180, 560, 60), Active = false, Behaviours = [timeText = new Label { FontSize = 36, Align = TextAlign.Right, Color = new(120, 230, 140) }] },
        new Node("Pay")
        {
            Rect = Rect.FromEnd(30, 50, 220, 160),
            Behaviours = [new Image { Color = Palette.ButtonColor, CornerRadius = 30 }, payButton = new Button()],
            Children =
            [
                freeObject = new Node("Free") { Rect = Rect.Stretch, Active = false, Behaviours = [new Label { Text = ShopTexts.WatchText, FontSize = 38, Align = TextAlign.Center }] },
                noFreeObject = new Node("Price")
                {
                    Rect = Rect.Stretch, Active = false,
                    Children =
                    [
                        new Node("Amount") { Rect = Rect.Band(new(0, 0.1f), new(0.7f, 0.9f)), Behaviours = [priceText = new Label { FontSize = 48, Align = TextAlign.Center }] },
                        unitCoinObject = new Node("Unit") { Rect = Rect.Band(new(0.68f, 0.1f), new(1, 0.9f)), Active = false, Behaviours = [new Label { Text = "🪙", FontSize = 48, Align = TextAlign.Center }] },
                    ],
                },
            ],
        },
        discountObject = new Node("Discount")
        {
            Rect = Rect.FromEnd(260, 60, 160, 140), Active = false,
            Children =
            [
                new Node("Old") { Rect = Rect.Band(new(0, 0), new(1, 0.5f)), Behaviours = [DiscountText = new Label { FontSize = 38, Align = TextAlign.Center, Color = new(200, 120, 120) }] },
                new Node("Percent") { Rect = Rect.Band(new(0, 0.5f), new(1, 1)), Behaviours = [DiscountPercentageText = new Label { FontSize = 38, Align = TextAlign.Center, Color = new(255, 90, 90) }] },
            ],
        },
    ];

    /// <summary>The free-coins card: five coins for a rewarded clip.</summary>
    public void setFreeCoinItem()
    {
        coinImageObject0.SetActive(true);
        titleBoxObject.SetActive(true);
        titleText.Text = ShopTexts.FreeCoinsTitle;
        infoText.Text = ShopTexts.FreeCoinsInfo;
        freeObject.SetActive(true);
        // Kind 0 is also the index of the free-coins hint in ShopTexts.ClosedEarlyText.
        payButton.Click += () => getRewardedAD(0);
    }

    /// <summary>A rewarded clip when the server's cool-down has passed, else how long to wait.</summary>
    public void getRewardedAD(int type)
    {
        // Without storage the end of the cool-down counts as 0, so any positive server time lets
        // the clip through.
        var left = (Storage?.adTime ?? 0) - ServerNow();
        // Strictly below zero: at exactly 0 the player still gets the wait text, which then reads
        // one minute.
        if (left < 0)
        {
            adivery.Instance?.RewardAds(type, false);
            return;
        }
        Notify.setNotify(ShopTexts.WaitText(left), 3, NotifyColor.White, false);
    }

    /// <summary>
    /// The kind string becomes the "type" of the request. ownStore turns a permanent holding and a
    /// zero price into words; setLudoItem shows both as plain numbers.
    /// </summary>
    public void setTasinoItem(string id, JsonObject item) => SetItem(id, item, "tasinoIds", ownStore: true);

    public void setLudoItem(string id, JsonObject item) => SetItem(id, item, "ludoIds", ownStore: false);

    private void SetItem(string id, JsonObject item, string kind, bool ownStore)
    {
        // Must come before the routine starts, because checkSub looks the item up by Id.
        Id = id;
        // Two countdowns running together would both subtract from subTime and make it fall twice
        // as fast.
        StopRoutine(SubRoutine);
        StartRoutine(SubRoutine, checkSub());
        payButton.Click += () => setAsset(kind, Id);
        titleBoxObject.SetActive(true);
        titleText.Text = item.GetString("T");
        var days = item.GetLong("D");
        infoText.Text = ownStore && days == Permanent ? ShopTexts.PermanentWord : days.ToString(CultureInfo.InvariantCulture) + ShopTexts.DaysSuffix;
        noFreeObject.SetActive(true);
        unitCoinObject.SetActive(true);
        var price = item.GetLong("P");
        priceText.Text = ownStore && price == 0 ? ShopTexts.FreeWord : price.ToString(CultureInfo.InvariantCulture);
        var old = item.GetLong("P0");
        // A discount shows only when the old price is higher. With a price of zero or more, that
        // also keeps the divisor below above zero.
        discountObject.SetActive(price < old);
        if (price < old)
        {
            DiscountText.Text = old.ToString(CultureInfo.InvariantCulture);
            // The integer division drops the fraction of the share still paid, so the discount
            // rounds up: 200 instead of 300 gives 100 - 66 = 34.
            DiscountPercentageText.Text = (100 - price * 100 / old).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Sends the item's "setAsset" without waiting for it.</summary>
    public void setAsset(string type, string id)
    {
        var payload = new JsonObject { ["type"] = type, ["id"] = id }.ToJsonString();
        // The returned task is discarded, so the card neither waits for the answer nor changes
        // here. Without a manager nothing is sent.
        EventGuard.Run(() => _ = NakamaManager.Instance?.SendRPC("setAsset", payload), "setAsset");
    }

    /// <summary>The held item's time left, ticking each second, written without leading zeros.</summary>
    public IEnumerator checkSub()
    {
        if (Id.Length == 0)
            yield break;
        // An item missing from the assets leaves subTime alone; on a fresh card that is 0, so the
        // loop ends on its first pass.
        if (Storage?.userData?.assets is { } assets && assets.TryGetValue(Id, out var until))
            subTime = until - ServerNow();
        while (true)
        {
            // Tested before each text, so 2500 ms is shown as 2500, 1500 and 500, and at -500 the
            // box is hidden and the routine ends.
            if (subTime <= 0)
            {
                timeBoxObject.SetActive(false);
                yield break;
            }
            timeBoxObject.SetActive(true);
            timeText.Text = HeldText(subTime);
            yield return new WaitForSeconds(1);
            // Takes off a fixed second per wait; the server clock is read only once, at the start.
            subTime -= 1000;
        }
    }

    /// <summary>"s : m : h : d" in plain numbers.</summary>
    public static string HeldText(double ms)
    {
        // Split gives days first and the text puts seconds first: 93,784,000 ms is 1 day, 2 hours,
        // 3 minutes and 4 seconds, and reads "4 : 3 : 2 : 1".
        var (d, h, m, s) = Countdown.Split(ms);
        return string.Join(" : ", new[] { s, m, h, d }.Select(n => n.ToString(CultureInfo.InvariantCulture)));
    }
}
