/*
 * Shows one look as a card of the cosmetic shop and carries out its buy and choose presses. The
 * shop puts the node from CreateNode into its list, then calls setAsset, which fills the labels
 * made by Build, starts a held look's countdown and wires both buttons. A press runs through
 * clicked: local checks, one server call, then a toast, a message to the match if there is one,
 * and an account refresh. Services are read from Shop at the time of use.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shop;

/// <summary>One look of the cosmetic shop: its picture, name, price and holding, with buy and choose.</summary>
public sealed class AssetItem : Screen
{
    /// <summary>
    /// One server call serves both buying and choosing; the "P" field of its payload tells them
    /// apart.
    /// </summary>
    public const string Rpc = "setOtherAsset";
    public const double ChoiceWaitMs = 60_000;
    private const string SubRoutine = "sub";
    private static readonly Color Green = new(0, 255, 0);

    public required AssetMarketMenuUI Shop { get; init; }

    public AssetLookArt Look = null!;
    public Label nameText = null!, infoText = null!, priceText = null!, myText = null!;
    public Node priceObject = null!, isMineObject = null!;
    public Button payButton = null!, setButton = null!;

    public int num { get; private set; }
    public int price { get; private set; }
    /// <summary>
    /// End of the holding in milliseconds of server time; 0 for look 0 and for a look that is not
    /// held.
    /// </summary>
    public double mySub { get; private set; }
    public double deltaSubTime { get; private set; }
    public string mainType { get; private set; } = "";
    public string type { get; private set; } = "";
    public string name { get; private set; } = "";
    public string assetName { get; private set; } = "";
    public bool isMine { get; private set; }
    public bool isSet { get; private set; }

    public Node CreateNode(string nodeName) => new(nodeName)
    {
        Rect = Engine.Rect.Box(0, AssetMarketMenuUI.CardHeight),
        Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, this],
    };

    protected override IEnumerable<Node> Build() =>
    [
        new Node("Look") { Rect = Engine.Rect.FromStart(20, 15, 220, 220), Behaviours = [Look = new AssetLookArt { Portrait = true }] },
        new Node("Name") { Rect = Engine.Rect.FromStart(260, 25, 420, 80), Behaviours = [nameText = new Label { FontSize = 50, Align = TextAlign.Right }] },
        new Node("Info") { Rect = Engine.Rect.FromStart(260, 110, 420, 70), Behaviours = [infoText = new Label { FontSize = 38, Align = TextAlign.Right }] },
        isMineObject = new Node("Chosen") { Rect = Engine.Rect.FromStart(260, 180, 420, 50), Active = false, Behaviours = [new Label { Text = ShopTexts.ChosenMark, FontSize = 34, Align = TextAlign.Right, Color = Palette.Accent }] },
        new Node("Pay")
        {
            Rect = Engine.Rect.FromEnd(20, 30, 200, 90),
            Behaviours = [new Image { Color = Palette.ButtonColor, CornerRadius = 26 }, payButton = new Button()],
            Children =
            [
                priceObject = new Node("Price") { Rect = Engine.Rect.Stretch, Active = false, Behaviours = [priceText = new Label { FontSize = 42, Align = TextAlign.Center }] },
                new Node("Free") { Rect = Engine.Rect.Stretch, Behaviours = [myText = new Label { FontSize = 40, Align = TextAlign.Center }] },
            ],
        },
        AppWidgets.Button("Set", ShopTexts.ChooseText, Palette.Seats[1], Engine.Rect.FromEnd(20, 135, 200, 90), out setButton, size: 40),
    ];

    /// <summary>Fills the card.</summary>
    public void setAsset(string mainType, string type, int num, int price, string name, bool isMine, bool isSet, double mySub, string assetName)
    {
        (this.mainType, this.type, this.num, this.price, this.name, this.isMine, this.isSet, this.mySub, this.assetName) =
            (mainType, type, num, price, name, isMine, isSet, mySub, assetName);
        (Look.Type, Look.Num) = (type, num);
        nameText.Text = name;
        // Price and free word share the button. The free label's node stays active, so a priced
        // look blanks its text instead of hiding it.
        priceObject.SetActive(price > 0);
        myText.Text = price <= 0 ? ShopTexts.FreeWord : "";
        priceText.Text = price.ToString(CultureInfo.InvariantCulture) + " 🪙";
        infoText.Text = ShopTexts.NotHeld;
        infoText.Color = Color.White;
        // Only a timed holding gets a countdown: look 0 and looks not held arrive with an end of 0
        // and keep the plain text.
        if (isMine && num > 0 && mySub > 0)
        {
            infoText.Color = Green;
            StartRoutine(SubRoutine, checkSub());
        }
        // Handlers are added, not replaced, so a card is filled only once; a second call would
        // send each press twice. Look 0 has nothing to buy, so its pay button acts as a choose.
        payButton.Click += () => EventGuard.Forget(clicked(num > 0), "buying a look");
        setButton.Click += () => EventGuard.Forget(clicked(false), "choosing a look");
        if (num == 0)
        {
            // Look 0 is everyone's, so it counts as held whatever was passed in, and its text
            // replaces the "not held" one set above.
            this.isMine = true;
            infoText.Text = ShopTexts.Public;
        }
        isMineObject.SetActive(isSet);
    }

    /// <summary>The holding's time left, a second at a time; at its end the look counts as neither held nor chosen.</summary>
    public IEnumerator checkSub()
    {
        // The server clock is read once and then counted down locally: 90,000 ms left gives 90
        // passes of one second each. An end already past skips the loop and goes straight to "not
        // held".
        deltaSubTime = mySub - Shop.ServerNow();
        while (deltaSubTime > 0)
        {
            infoText.Text = Countdown.Clock(deltaSubTime);
            yield return new WaitForSeconds(1);
            deltaSubTime -= 1000;
        }
        infoText.Color = Color.White;
        infoText.Text = ShopTexts.NotHeld;
        (isMine, isSet) = (false, false);
    }

    /// <summary>Buys (and chooses) or chooses; the server checks both again and answers "Pay" or "Set".</summary>
    public async Task clicked(bool pay)
    {
        // The same reading serves the check and the stored wait, so the wait runs from the press
        // and not from the reply.
        var now = Shop.ServerNow();
        // The key names the kind, not the look: choosing one die holds back every other die for
        // the wait, but not a frame or a piece.
        var guardKey = mainType + type;
        if (!pay && !MayChoose(now, guardKey))
            return;
        var state = Shop.Storage;
        var notify = Shop.Notify;
        // Each early return below has to switch the loading off itself.
        notify.Loading(true, true);
        // a held look is chosen whatever the wallet holds: only a buy checks the coins
        if (pay && state is not null && !state.isCoin(price, ShopTexts.BuyThis + assetName, false))
        {
            notify.Loading(false, false);
            return;
        }
        // The number travels as text and the price is not sent.
        var payload = new JsonObject { ["MT"] = mainType, ["T"] = type, ["N"] = num.ToString(CultureInfo.InvariantCulture), ["P"] = pay };
        var reply = await Call(payload.ToJsonString());
        if (reply is null)
        {
            notify.Loading(false, false);
            return;
        }
        // Any reply that is not null starts the wait, even one that is neither "Pay" nor "Set"; a
        // failed call returned above and leaves the player free to press again.
        if (!pay)
            EventGuard.Run(() => Shop.Prefs?.SetDouble(guardKey, now + ChoiceWaitMs), "the choice's wait");
        if (reply is not ("Pay" or "Set"))
        {
            notify.Loading(false, false);
            return;
        }
        Toast(assetName + " " + name + (reply == "Pay" ? ShopTexts.BoughtAndChosen : ShopTexts.Chosen));
        if (reply == "Pay")
            EventGuard.Run(() => AnalyticsSender.Instance?.Send("GetAsset", AnalyticsTargets.Both, [new("ASSET", payload.ToJsonString())], [new("asset", payload.ToJsonString())]), "the purchase's analytics");
        EventGuard.Run(() => Shop.Layer()?.Send(MultiplayerManager.Code.CheckAsset, ""), "telling the match");
        // The card is not updated here; a new holding or choice shows once the shop rebuilds its
        // list from the loaded data.
        if (Shop.Users is { } users)
            await users.getMyAccount(true, true);
        notify.Loading(false, false);
    }

    /// <summary>
    /// Decides whether a choose may be sent, and shows a toast for the first reason against it:
    /// already chosen, not held, or too soon. Look 0 skips the holding test.
    /// </summary>
    private bool MayChoose(double now, string guardKey)
    {
        // Without stored preferences there is no wait. After a choice at 1,000,000 the stored end
        // is 1,060,000: a press at 1,030,000 is refused, one at 1,060,000 passes.
        var until = Shop.Prefs?.GetDouble(guardKey) ?? 0;
        if (isSet)
            Toast(assetName + " " + name + ShopTexts.AlreadyChosen);
        else if (num >= 1 && mySub < now)
            Toast(ShopTexts.NotYours);
        else if (now < until)
            Toast(ShopTexts.ChoiceWaitLead + assetName + ShopTexts.ChoiceWaitTail);
        else
            return true;
        return false;
    }

    /// <summary>
    /// Returns the server's word, or null when there is no client or session, the backend reports
    /// an error, or the answer is not a JSON string. Other exceptions go on to the caller.
    /// </summary>
    private async Task<string?> Call(string payload)
    {
        try
        {
            if (Shop.Host is not { client: { } client, session: { } session })
                return null;
            var result = await client.RpcAsync(session, Rpc, payload);
            return JsonSerializer.Deserialize<string>(result.Payload);
        }
        catch (Exception error) when (error is Platform.Backend.BackendException or JsonException)
        {
            return null;
        }
    }

    private void Toast(string text) => Shop.Notify.setNotify(text, 3, NotifyColor.White, false);
}
