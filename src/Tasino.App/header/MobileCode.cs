/*
 * Runs the panel's two variants, told apart by the change flag. init or init1 sets the flag, opens
 * the panel and reads the stored code record; then a send asks the server for a code, and a check
 * hands the typed code back. In both calls a reply equal to the number means success, and other
 * replies become a toast and a cool-down. The countdown and the two cool-downs are named routines,
 * so each can be stopped or restarted by its name. Storage must be set before a variant is opened,
 * since the price and texts come from it.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.App.State;

namespace Tasino.App.Header;

/// <summary>
/// The phone verification panel: registers a mobile number for this account, or moves this device to the account a
/// number is registered to. The server sends and checks the codes, and decides whether a code is free.
/// </summary>
public sealed partial class MobileCode : Menu
{
    public const string SendRpc = "sendMobileToken";
    public const string CheckRpc = "checkMobileToken";
    public const string Collection = "Mobile";
    public const string RegisterKey = "mobileToken";
    public const string ChangeKey = "mobileTokenChange";
    /// <summary>
    /// Used until the store data has an "sms" price.
    /// </summary>
    public const int DefaultSmsPrice = 5;
    public const int CodeLength = 6;
    public const int SentCoolDown = 20;
    public const int CheckCoolDown = 30;
    public const int UnknownCheckCoolDown = 10;
    public const int UnknownSendCoolDown = 5;
    /// <summary>
    /// 24 hours: 24 × 60 × 60 × 1000 ms, added to the time the code record was last updated.
    /// </summary>
    private const double FreeCodeIntervalMs = 86_400_000;
    private const float ToastSeconds = 3;
    private const int LoginTimeoutMs = 7000;
    private const string CountdownRoutine = "checkTime";
    private const string SendCoolDownRoutine = "sendMessageLimit";
    private const string CodeCoolDownRoutine = "sendCodeLimit";

    /// <summary>
    /// While true, SendLabel leaves the button's text alone, so rebuilding the explanation cannot
    /// overwrite the seconds left. StartCoolDown sets it, and the end of that cool-down clears it.
    /// </summary>
    private bool _sendCoolingDown;

    public static MobileCode? Instance => Live<MobileCode>.Instance;

    /// <summary>
    /// The result of the last register read: true when no record was found, false when one was or
    /// the read failed.
    /// </summary>
    public bool getStorage { get; private set; }
    /// <summary>
    /// The moment the next free code is due, in Unix milliseconds.
    /// </summary>
    public double mobileTime { get; private set; }
    /// <summary>
    /// Milliseconds left until mobileTime. checkTime sets it and lowers it; setText reads it to
    /// choose its case.
    /// </summary>
    public double deltaTime { get; private set; }
    public bool free { get; private set; }
    public int smsPrice { get; private set; } = DefaultSmsPrice;
    public bool openPanel { get; private set; }
    /// <summary>
    /// Read when a handler or routine runs, not stored with it, so it must be set before anything
    /// that depends on the variant.
    /// </summary>
    public bool change { get; private set; }

    // Handed over by the scene that builds the panel (tests hand over fakes the same way).
    public GameStorage? Storage { get; set; }
    public IBackendSessionHost? Host { get; set; }
    public INotifySink NotifySink { get; set; } = SilentNotifySink.Instance;
    public NakamaUserManager? Users { get; set; }

    /// <summary>Logs this device in again, so that an account change takes effect at once; the connection manager's device login unless set.</summary>
    public Func<Task>? Relogin { get; set; }

    /// <summary>
    /// Fails with a clear message when the scene has not set Storage, instead of a null reference
    /// deeper in.
    /// </summary>
    private GameStorage State => Storage ?? throw new InvalidOperationException("the panel was given no state object");
    private IBackendSessionHost? Session => Host;
    private INotifySink Toasts => NotifySink;

    protected override void Awake()
    {
        Live<MobileCode>.Claim(this);
        // digits read the same either way: centred, they keep clear of the field's rounded ends
        foreach (var field in new[] { mobileNumberInput, mobileCodeInput })
            field.TextLabel.Align = field.PlaceholderLabel.Align = Tasino.Engine.Text.TextAlign.Center;
        Hide(false);
    }

    protected override void Start()
    {
        mobilePanelClose.Click += close;
        // The variant is looked up at the click, so one subscription serves both and reopening the
        // panel need not connect the buttons again.
        mobileNumberSend.Click += () => EventGuard.Forget(change ? mobileSend1() : mobileSend(), "mobile send");
        mobileCodeSend.Click += () => EventGuard.Forget(change ? mobileTokenSend1() : mobileTokenSend(), "mobile code check");
    }

    /// <summary>Opens the register variant.</summary>
    public async Task init()
    {
        // Cleared before the record is read, because checkStorage may put the recorded number back
        // in the field.
        ClearInputs();
        change = false;
        ReadPrice();
        mobilePanelText.Text = MobileCodeTexts.Intro;
        Open();
        free = false;
        SendLabel(MobileCodeTexts.SendCode);
        SetUsable(number: true, code: true);
        // The panel is already open with the intro text during this read; the real explanation
        // follows once the result is in.
        getStorage = await checkStorage(RegisterKey);
        setText();
    }

    /// <summary>Opens the change-account variant.</summary>
    public async Task init1()
    {
        ClearInputs();
        change = true;
        ReadPrice();
        setText1();
        Open();
        // The result is not needed here, as every code in this variant is paid; the read still
        // fills in the number and opens or shuts the code entry.
        await checkStorage(ChangeKey);
    }

    public void close()
    {
        // Stopped before openPanel turns false: a countdown that saw the flag drop would leave its
        // loop and run its ending, rebuilding the texts of a hidden panel.
        StopRoutine(CountdownRoutine);
        Hide(false);
        openPanel = false;
    }

    private void Open()
    {
        Show(false);
        openPanel = true;
        (NotifySink as Notify)?.disableNotify();
        // Ends a countdown left from an earlier opening; checkStorage starts a new one if it finds
        // a record.
        StopRoutine(CountdownRoutine);
    }

    private void ReadPrice()
    {
        // Without store data or an "sms" entry the price keeps its last value, at first
        // DefaultSmsPrice.
        if (State.storeData?.otherIDs is { } prices && prices.TryGetValue("sms", out var price))
            smsPrice = price;
    }

    private void ClearInputs()
    {
        mobileNumberInput.SetTextWithoutNotify("");
        mobileCodeInput.SetTextWithoutNotify("");
    }

    /// <summary>
    /// The check button follows the code field, since it has nothing to send without it.
    /// </summary>
    private void SetUsable(bool number, bool code)
    {
        mobileNumberInput.Interactable = number;
        mobileCodeInput.Interactable = code;
        mobileCodeSend.Interactable = code;
    }

    /// <summary>
    /// Reads the variant's code record afresh: true when none exists. A record fills in its number, opens the code
    /// entry and starts the countdown to the next free code; a failed read counts as a record.
    /// </summary>
    private async Task<bool> checkStorage(string key)
    {
        Toasts.Loading(true, true);
        try
        {
            // Without a client and session nothing can be read; this gives the same false as a
            // failed read.
            if (Session is not { client: { } client, session: { } session })
                return false;
            var found = await client.ReadStorageObjectsAsync(session, [new StorageObjectId { Collection = Collection, Key = key, UserId = session.UserId }]);
            // Shut once the read has succeeded, and opened again below only for a record, as
            // without one no code is waiting to be checked. A failed read never gets here and
            // leaves the entry as the caller set it.
            mobileCodeInput.Interactable = false;
            mobileCodeSend.Interactable = false;
            var none = true;
            foreach (var record in found)
            {
                mobileNumberInput.SetTextWithoutNotify(JsonRead.ParseObject(record.Value).GetString("mobile"));
                free = false;
                // UpdateTime counts in seconds, hence the × 1000: a record updated at second 1,000
                // gives 1,000,000 + 86,400,000 = 87,400,000.
                mobileTime = record.UpdateTime.ToUnixTimeSeconds() * 1000.0 + FreeCodeIntervalMs;
                mobileCodeInput.Interactable = true;
                mobileCodeSend.Interactable = true;
                StartRoutine(CountdownRoutine, checkTime());
                none = false;
            }
            return none;
        }
        catch (Exception error)
        {
            Log.Warn($"phone code record not read: {error.Message}");
            return false;
        }
        finally
        {
            Toasts.Loading(false, false);
        }
    }

    /// <summary>
    /// Shows the time to the next free code and rebuilds the texts at its end. In the change
    /// variant the loop is skipped at once, so the clock is emptied and setText1 runs.
    /// </summary>
    private IEnumerator checkTime()
    {
        // The server's clock is read once; after that each one-second wait takes off 1000. A
        // record updated an hour ago starts at 82,800,000.
        deltaTime = mobileTime - State.ServerNow();
        free = false;
        while (deltaTime > 0 && openPanel && !change)
        {
            mobilePanelTime.Text = Countdown.Clock(deltaTime);
            yield return new WaitForSeconds(1);
            deltaTime -= 1000;
        }
        mobilePanelTime.Text = "";
        if (change)
            setText1();
        else
        {
            // Only provisional: setText decides free again from the level and deltaTime.
            free = true;
            setText();
        }
    }

    /// <summary>The register variant's send. A free code is asked for as free: the server says when it is not.</summary>
    public async Task mobileSend()
    {
        Toasts.Loading(true, true);
        try
        {
            // The price is checked only when the code is not free; a false answer ends the send
            // before the number is looked at.
            if (!free && !State.isGem(smsPrice, MobileCodeTexts.SendCode, true))
                return;
            if (TypedNumber() is not { } number)
                return;
            var payload = new JsonObject { ["mobile"] = number };
            // The key is left out for a free code rather than sent as false.
            if (!free)
                payload["pay"] = true;
            if (await CallAsync(SendRpc, payload) is not { } reply)
                return;
            // The server echoes the number when it has sent the code; other text is a refusal or a
            // wait.
            if (reply == number)
            {
                // Must come before init: it starts the cool-down that keeps init from replacing
                // the seconds on the send button. init then reads the new record, which restores
                // the number and restarts the countdown.
                OnSent(number);
                getStorage = false;
                await init();
                return;
            }
            OnSendRefused(reply);
        }
        finally
        {
            Toasts.Loading(false, false);
        }
    }

    /// <summary>The change variant's send: always paid, never to this account's own number.</summary>
    public async Task mobileSend1()
    {
        Toasts.Loading(true, true);
        try
        {
            if (!State.isGem(smsPrice, MobileCodeTexts.SendCode, true))
                return;
            if (TypedNumber() is not { } number)
                return;
            // The account's custom id is compared as its number. With no account loaded the
            // comparison is with empty text, and the server can still answer "yours".
            if (number == (Session?.Account?.CustomId ?? ""))
            {
                Toast(MobileCodeTexts.Yours);
                mobileNumberInput.SetTextWithoutNotify("");
                return;
            }
            if (await CallAsync(SendRpc, new JsonObject { ["mobile"] = number, ["pay"] = true, ["change"] = true }) is not { } reply)
                return;
            if (reply == number)
            {
                OnSent(number);
                await init1();
                return;
            }
            OnSendRefused(reply);
        }
        finally
        {
            Toasts.Loading(false, false);
        }
    }

    public Task mobileTokenSend() => CheckCodeAsync(change: false);

    public Task mobileTokenSend1() => CheckCodeAsync(change: true);

    private async Task CheckCodeAsync(bool change)
    {
        Toasts.Loading(true, true);
        try
        {
            // Folded before the length test, so the text that is counted is also the text that is
            // sent.
            var code = MobileNumbers.FoldDigits(mobileCodeInput.Text.Trim());
            if (code.Length != CodeLength)
            {
                Toast(MobileCodeTexts.WrongCodeLength);
                mobileCodeInput.SetTextWithoutNotify("");
                return;
            }
            var payload = new JsonObject { ["token"] = code };
            if (change)
                payload["change"] = true;
            var reply = await CallAsync(CheckRpc, payload);
            // A failed call or empty reply ends quietly: the typed code stays and no cool-down
            // starts.
            if (string.IsNullOrEmpty(reply))
                return;
            // Normalised as TypedNumber does for sending, so that it can match the server's echo;
            // a text that cannot be normalised is compared as typed.
            var number = GameStorage.NormalizeMobile(mobileNumberInput.Text) ?? mobileNumberInput.Text;
            if (reply == number)
            {
                Toast(MobileCodeTexts.Verified(number));
                // Awaited before the panel closes: if the login or account fetch throws, the catch
                // below logs it and the panel stays open.
                await AfterVerifiedAsync(change);
                close();
                return;
            }
            // A reply of the other variant is treated as unknown: "isMobile" during a change falls
            // through to the general problem text and 10 seconds instead of 30.
            if (CheckReplies.TryGetValue(reply, out var toast) && !(change ? RegisterOnlyCheckReplies : ChangeOnlyCheckReplies).Contains(reply))
            {
                Toast(toast);
                mobileCodeInput.SetTextWithoutNotify("");
                StartCoolDown(CodeCoolDownRoutine, CheckCoolDown);
                return;
            }
            Toast(MobileCodeTexts.Problem);
            StartCoolDown(CodeCoolDownRoutine, UnknownCheckCoolDown);
        }
        catch (Exception error)
        {
            Log.Warn($"phone code check failed: {error.Message}");
        }
        finally
        {
            Toasts.Loading(false, false);
        }
    }

    /// <summary>
    /// A change moved this device to another account: the device logs in again, so the session, the socket and every
    /// screen belong to that account at once. A registered number only needs the account fetched again.
    /// </summary>
    private async Task AfterVerifiedAsync(bool change)
    {
        // When no login is available, a change falls through to fetching the account instead.
        if (change && (Relogin ?? DefaultRelogin) is { } relogin)
        {
            await relogin();
            return;
        }
        if (Users is { } users)
            await users.getMyAccount(updateStorage: true, loading: true);
    }

    /// <summary>
    /// Null unless the host is a NakamaManager, so another host needs Relogin set to get a fresh
    /// login.
    /// </summary>
    private Func<Task>? DefaultRelogin =>
        Host is NakamaManager connection ? () => connection.LoginWithDevice(LoginTimeoutMs) : null;

    /// <summary>The typed number with its digits folded, or null after telling the player it is no mobile number.</summary>
    private string? TypedNumber()
    {
        if (GameStorage.NormalizeMobile(mobileNumberInput.Text.Trim()) is { } number)
            return number;
        Toast(MobileCodeTexts.WrongFormat);
        mobileNumberInput.SetTextWithoutNotify("");
        return null;
    }

    private void OnSent(string number)
    {
        StartCoolDown(SendCoolDownRoutine, SentCoolDown);
        Toast(MobileCodeTexts.Sent(number));
        free = false;
        mobileCodeInput.Interactable = true;
        mobileCodeSend.Interactable = true;
    }

    private void OnSendRefused(string reply)
    {
        // A reply counts as known only when the table has it and it belongs to the open variant.
        var known = SendReplies.TryGetValue(reply, out var answer)
                    && !(change ? RegisterOnlySendReplies : ChangeOnlySendReplies).Contains(reply);
        if (known)
        {
            Toast(answer.Toast);
            if (answer.ClearNumber)
                mobileNumberInput.SetTextWithoutNotify("");
            StartCoolDown(SendCoolDownRoutine, answer.Seconds);
            return;
        }
        // In the register variant a reply that parses as a number is the hours to wait, so "2.5"
        // becomes the wait toast; in the change variant it is just a problem. The invariant
        // culture keeps the point as the decimal sign on every device.
        if (!change && double.TryParse(reply, NumberStyles.Float, CultureInfo.InvariantCulture, out var hours))
            Toast(WaitHoursToast(hours));
        else
            Toast(MobileCodeTexts.Problem);
        StartCoolDown(SendCoolDownRoutine, UnknownSendCoolDown);
    }

    /// <summary>The procedure's reply text (a JSON string read as its text), or null when the call failed.</summary>
    private async Task<string?> CallAsync(string id, JsonObject payload)
    {
        if (Session is not { } host || await host.SendRPC(id, payload.ToJsonString()) is not { } reply)
            return null;
        // A JSON string loses its quotes, so "noGem" can match the reply tables. A reply not read
        // as a string is returned raw, which lets a bare number reach the hours parse.
        return JsonRead.Parse(reply) is JsonValue value && JsonRead.TryString(value, out var text) ? text : reply;
    }

    private void Toast(string text) => Toasts.setNotify(text, ToastSeconds, NotifyColor.White, false);

    private void StartCoolDown(string routine, int seconds)
    {
        // Restarting replaces the running cool-down, so two routines never count on the same
        // button.
        StopRoutine(routine);
        if (routine == SendCoolDownRoutine)
        {
            // Set before the routine starts, so no text rebuild can slip in between.
            _sendCoolingDown = true;
            StartRoutine(routine, CoolDown(mobileNumberSend, sendButtonText, seconds, () =>
            {
                // Cleared before the texts are rebuilt; otherwise SendLabel would skip the button
                // and leave the last second showing.
                _sendCoolingDown = false;
                if (change)
                    setText1();
                else
                    setText();
            }));
        }
        else
            StartRoutine(routine, CoolDown(mobileCodeSend, sendCodeButtonText, seconds, () => sendCodeButtonText.Text = MobileCodeTexts.SendCode));
    }

    /// <summary>The button stays unusable for <paramref name="t"/> seconds, showing the seconds left as its label.</summary>
    private static IEnumerator CoolDown(Tasino.Engine.Widgets.Button button, Tasino.Engine.Widgets.Label label, int t, Action ended)
    {
        button.Interactable = false;
        // For t = 3 the label shows 3, 2, 1, one second each, and the button works again after the
        // third wait; for 0 it does so without waiting.
        for (; t > 0; t--)
        {
            label.Text = t.ToString(CultureInfo.InvariantCulture) + MobileCodeTexts.SecondsSuffix;
            yield return new WaitForSeconds(1);
        }
        button.Interactable = true;
        // Runs after the button is usable again, so the callback replaces the last seconds label
        // with the normal text.
        ended();
    }
}
