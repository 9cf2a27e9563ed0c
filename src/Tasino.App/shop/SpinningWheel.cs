/*
 * Runs the prize wheel's menu: it counts down to the next turn, asks the server for a result and
 * turns the wheel to it. Show fills the labels and calls setTimer, which starts the countdown or
 * enables the turn button. A click runs getWheelIndex, whose reply goes through Apply to Rotate
 * and the Spin routine, or back to setTimer when it holds only a waiting time. Angle changes go
 * through SetAngle, so the labels move with the sectors.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Settings;

namespace Tasino.App.Shop;

/// <summary>
/// The prize wheel: turned once per cool-down; the server draws the sector and pays; the wheel only turns to the
/// sector it names and shows the prize. Its labels are the server's published sector amounts.
/// </summary>
public sealed class SpinningWheel : Menu
{
    public const string Rpc = "spinningWheel";
    /// <summary>
    /// Random.Next leaves out its upper bound, so a spin makes 3 or 4 full turns, not 5.
    /// </summary>
    public const int MinRotations = 3, MaxRotations = 5;
    /// <summary>
    /// Seconds per full turn, not per spin: Rotate multiplies it by the number of turns, giving 6
    /// seconds for 3 turns and 8 for 4.
    /// </summary>
    public const float SpinDuration = 2;
    private const string CountdownRoutine = "countdown", SpinRoutine = "spin";

    public static SpinningWheel? Instance => Live<SpinningWheel>.Instance;

    public INotifySink Notify { get; set; } = SilentNotifySink.Instance;
    public GameStorage? Storage { get; set; }
    public IBackendSessionHost? Host { get; set; }
    public NakamaUserManager? Users { get; set; }
    public ISecurePrefs? Prefs { get; set; }
    public AnalyticsSender? Analytics { get; set; }
    /// <summary>
    /// Milliseconds, like wheelTime. Without a NakamaManager it gives 0, so a stored wheelTime
    /// above 0 then counts as still to come.
    /// </summary>
    public Func<double> ServerNow { get; set; } = () => NakamaManager.Instance?.ServerTimeNum ?? 0;
    public Random Random { get; set; } = new();

    public Button closeBtn = null!, turnButton = null!;
    public Label _wheelText = null!;
    private WheelArt _wheel = null!;
    private readonly Label[] _labels = new Label[WheelArt.Sectors];
    private readonly Node[] _labelNodes = new Node[WheelArt.Sectors];

    public bool _spinning { get; private set; }
    public int AmountOfFullRotations { get; private set; }
    public int indexValue { get; private set; } = -1;
    /// <summary>
    /// −1 means no prize is known: Spin then ends without the prize text, the analytics and the
    /// account update.
    /// </summary>
    public int amount { get; private set; } = -1;
    public int giftCoefficient { get; private set; } = 1;
    /// <summary>
    /// Goes out with the request only. The factor applied to the shown prize is giftCoefficient,
    /// which comes from the reply.
    /// </summary>
    public int coefficient => 1;
    public double wheelTime { get; private set; }

    /// <summary>The wheel's rotation in degrees.</summary>
    public float Rotation => _wheel.Angle;

    /// <summary>The label of the sector under the pointer.</summary>
    public string LabelUnderPointer => _labels[WheelArt.UnderPointer(_wheel.Angle)].Text;

    protected override IEnumerable<Node> Build()
    {
        var face = new Node("Wheel") { Rect = Rect.Box(new(0.5f, 0.42f), new(820, 820), pivot: Anchors.Centre), Behaviours = [_wheel = new WheelArt()] };
        for (var i = 0; i < WheelArt.Sectors; i++)
            face.AddChild(_labelNodes[i] = new Node("Sector" + i)
            {
                Rect = Rect.Box(new(0.5f, 0.5f), new(170, 80), pivot: Anchors.Centre),
                Behaviours = [_labels[i] = new Label { FontSize = 44, Align = TextAlign.Center, Bold = true, Wrap = false }],
            });
        return
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = new(8, 10, 30, 235) }, new Button()] },
            new Node("Title") { Rect = Rect.Row(0.1f, 120), Behaviours = [AppWidgets.Text(ShopTexts.WheelTitle, 70, Palette.Accent)] },
            face,
            new Node("Pointer") { Rect = Rect.Box(new(0.5f, 0.2f), new(80, 90), pivot: Anchors.Centre), Behaviours = [new Label { Text = "▼", FontSize = 90, Align = TextAlign.Center, Color = Color.White }] },
            new Node("State") { Rect = Rect.Band(new(0.05f, 0.66f), new(0.95f, 0.78f)), Behaviours = [_wheelText = new Label { FontSize = 46, Align = TextAlign.Center }] },
            AppWidgets.Button("Turn", ShopTexts.TurnText, Palette.ButtonColor, Rect.Band(new(0.25f, 0.8f), new(0.75f, 0.87f)), out turnButton),
            AppWidgets.Button("Close", ShopTexts.CloseText, Palette.Card, Rect.Band(new(0.3f, 0.89f), new(0.7f, 0.95f)), out closeBtn, back: true),
        ];
    }

    protected override void Awake()
    {
        base.Awake();
        Live<SpinningWheel>.Claim(this);
        turnButton.Click += () => _ = getWheelIndex();
        closeBtn.Click += () =>
        {
            Hide(false);
            StopAllRoutines();
        };
        Hide(false);
    }

    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        // A spin disables this button, and one cut short doesn't reach the step that enables it
        // again.
        closeBtn.Interactable = true;
        ShowAmounts();
        setTimer(true);
    }

    /// <summary>The sectors' amounts as the server publishes them ("productIDs"."wheel").</summary>
    private void ShowAmounts()
    {
        var sectors = JsonRead.ParseObject(Storage?.systemDataDic.GetValueOrDefault("productIDs")).GetObject("wheel").GetArray("sectors");
        for (var i = 0; i < WheelArt.Sectors; i++)
            _labels[i].Text = sectors is { } list && i < list.Count && list[i] is JsonObject s ? s.GetLong("coins").ToString(CultureInfo.InvariantCulture) : "";
        PlaceLabels();
    }

    /// <summary>
    /// The label nodes are moved, not turned, so their text stays upright. Sector 0 at angle 0 has
    /// its centre 22.5° clockwise from the top, which puts its label at about (0.63, 0.19) of the
    /// wheel's box.
    /// </summary>
    private void PlaceLabels()
    {
        for (var i = 0; i < WheelArt.Sectors; i++)
        {
            var at = WheelArt.LabelAt(i, _wheel.Angle);
            _labelNodes[i].Rect = Rect.Box(at, new(170, 80), pivot: Anchors.Centre);
        }
    }

    /// <summary>Ready when the server's time has passed the next turn, else the countdown to it.</summary>
    public void setTimer(bool reset)
    {
        turnButton.Interactable = false;
        StopAllRoutines();
        wheelTime = Storage?.wheelTime ?? 0;
        _wheelText.Text = "";
        if (reset)
        {
            // StopAllRoutines may have cut a spin short before it could clear this flag, and
            // Rotate does nothing while it is set.
            _spinning = false;
            SetAngle(0);
        }
        // wheelTime is a point in time, not a duration, and 0 when no Storage is set; with nothing
        // left to wait for, the button is enabled at once.
        var left = wheelTime - ServerNow();
        if (left > 0)
        {
            StartRoutine(CountdownRoutine, checkWheel(left));
            closeBtn.Interactable = true;
            return;
        }
        turnButton.Interactable = true;
        _wheelText.Text = ShopTexts.WheelPrompt;
    }

    /// <summary>
    /// Counts in its own one-second steps, not by the server's clock: 2500 ms is shown as 2500,
    /// 1500 and 500, then ends after three seconds. setTimer then compares with the server's time
    /// again and starts another countdown if any is left.
    /// </summary>
    private IEnumerator checkWheel(double left)
    {
        while (left > 0)
        {
            _wheelText.Text = CountdownText(left);
            yield return new WaitForSeconds(1);
            left -= 1000;
        }
        setTimer(true);
    }

    public static string CountdownText(double leftMs) => Countdown.Clock(leftMs) + "\n" + ShopTexts.WheelAgain;

    /// <summary>One turn: the server's sector, prize and next time; a refusal or an index outside the wheel is an error.</summary>
    public async Task getWheelIndex()
    {
        _wheelText.Text = ShopTexts.WheelWaiting;
        _spinning = false;
        SetAngle(0);
        // Chosen before the call because Apply starts the spin itself through Rotate, which reads
        // this number.
        AmountOfFullRotations = Random.Next(MinRotations, MaxRotations);
        Notify.Loading(true, true);
        var reply = await Call();
        // Reached after a failed request too, since Call turns backend and JSON errors into null.
        Notify.Loading(false, false);
        if (reply is null || !Apply(reply))
        {
            Notify.setNotify(ShopTexts.WheelError, 3, NotifyColor.White, false);
            Hide(false);
            StopAllRoutines();
        }
    }

    private async Task<JsonObject?> Call()
    {
        try
        {
            if (Host is not { client: { } client, session: { } session })
                return null;
            var payload = new JsonObject { ["coefficient"] = coefficient }.ToJsonString();
            // The payload is JSON inside a JSON string, so it is decoded twice: first to the text,
            // then to the object. The text "Error", or JSON that isn't an object, counts as a
            // refusal.
            var text = JsonSerializer.Deserialize<string>((await client.RpcAsync(session, Rpc, payload)).Payload);
            return text is null or "Error" ? null : JsonNode.Parse(text) as JsonObject;
        }
        catch (Exception error) when (error is Platform.Backend.BackendException or JsonException)
        {
            return null;
        }
    }

    /// <summary>The server's reply: a turn to its sector, or the wait; false when it is neither (or names no sector).</summary>
    public bool Apply(JsonObject reply)
    {
        closeBtn.Interactable = true;
        if (reply.GetIntOrNull("index") is not { } index)
        {
            (indexValue, amount) = (-1, -1);
            if (reply.GetDoubleOrNull("time") is not { } time)
                return false;
            Storage?.wheelTime = time;
            setTimer(false);
            return true;
        }
        if (index is < 0 or >= WheelArt.Sectors)
            return false;
        // Both buttons are locked for the spin. Spin gives back only the close button; the turn
        // button waits for a later setTimer to find the turn due.
        turnButton.Interactable = false;
        closeBtn.Interactable = false;
        indexValue = index;
        amount = reply.GetIntOrNull("amount") ?? amount;
        // Stored before the animation, so a later Show counts down to the new time even if the
        // spin is cut short.
        if (reply.GetDoubleOrNull("time") is { } next)
            Storage?.wheelTime = next;
        giftCoefficient = reply.GetIntOrNull("coefficient") ?? giftCoefficient;
        Rotate();
        return true;
    }

    public void Rotate()
    {
        // Stop(3, 4) is 135 + 22.5 + 1440 − 45 = 1552.5, which is 112.5 without the whole turns:
        // the angle that puts sector 3's centre under the pointer. That spin takes 8 seconds.
        if (!_spinning && indexValue is >= 0 and < WheelArt.Sectors)
            StartRoutine(SpinRoutine, Spin(Stop(indexValue, AmountOfFullRotations), SpinDuration * AmountOfFullRotations));
    }

    /// <summary>Where the wheel stops for sector <paramref name="index"/> after <paramref name="turns"/> full turns.</summary>
    public static float Stop(int index, int turns) => WheelArt.AnglePerItem * index + 22.5f + turns * 360 - 45;

    /// <summary>The smoothstep applied twice.</summary>
    public static float Ease(float t)
    {
        // Input past either end is held at 0 or 1, so the wheel can't overshoot. The second pass
        // makes the start and stop gentler: a quarter of the time gives 0.156 after the first pass
        // and about 0.066 after the second.
        t = Math.Clamp(t, 0, 1);
        var e1 = Math.Clamp(3 * t * t - 2 * t * t * t, 0, 1);
        return Math.Clamp(3 * e1 * e1 - 2 * e1 * e1 * e1, 0, 1);
    }

    private IEnumerator Spin(float toAngle, float seconds)
    {
        var from = WheelArt.Normalise(_wheel.Angle);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Will spin {0} times before ending at {1} with an angle of {2}", AmountOfFullRotations, indexValue, WheelArt.AnglePerItem * indexValue));
        _spinning = true;
        for (var elapsed = 0f; elapsed < seconds; elapsed += GameHost.Instance.Time.DeltaTime)
        {
            SetAngle(from + Ease(elapsed / seconds) * (toAngle - from));
            yield return null;
        }
        // The loop ends before drawing its last step, so the exact stopping angle is set here; a
        // duration of 0 skips the loop and jumps straight to it.
        SetAngle(toAngle);
        _spinning = false;
        closeBtn.Interactable = true;
        if (amount == -1)
            yield break;
        // An amount of 50 with a coefficient of 2 reads as 100. This only shows the prize; no
        // coins are added here.
        _wheelText.Text = ShopTexts.Format(ShopTexts.WheelPrize, amount * giftCoefficient);
        var name = giftCoefficient switch { 2 => "Wheel2", 1 => "Wheel", _ => null };
        if (name is not null)
            EventGuard.Run(() => Analytics?.Send(name), "the wheel's analytics");
        // adivery stores 2 under this key when a wheel clip is rewarded; a finished spin with a
        // prize sets it back to 1.
        EventGuard.Run(() => Prefs?.SetInt(adivery.WheelCoefficientKey, 1), "the wheel's coefficient");
        if (Users is { } users)
            EventGuard.Forget(users.getMyAccount(true, true), "the account after the wheel");
    }

    private void SetAngle(float degrees)
    {
        _wheel.Angle = degrees;
        PlaceLabels();
    }
}
