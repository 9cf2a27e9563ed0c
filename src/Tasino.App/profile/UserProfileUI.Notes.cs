/*
 * Runs three blocks of the profile card: a private note to a friend, the inquiry into when a
 * player was last seen, and the promotion of the own profile. Each press is checked in the app
 * first, then goes to the server through Host.SendRPC, and the reply decides what the card shows.
 * Note times are kept per recipient in Prefs, which lets the 24-hour wait be worked out again
 * whenever the card is shown. The two countdown routines read the server clock once and then
 * subtract a second per step. _deltaMessageTime links the note countdown to sendPrivateMessage.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Settings;

namespace Tasino.App.Profile;

// The card's paid and rationed blocks: a VIP friend's note, the last-seen inquiry and the own hot profile.
public sealed partial class UserProfileUI
{
    /// <summary>
    /// The key under which updateFriendButton and sendPrivateMessage start the note countdown, so
    /// that a send can stop the one already running.
    /// </summary>
    private const string NoteRoutine = "note";
    private const int NoteGate = 5;
    private static readonly Color CounterGrey = new(128, 128, 128), CounterRed = new(255, 0, 0);

    /// <summary>
    /// These nodes and the labels below are null until Build has made the tree. The note and hot
    /// panels occupy the same band of the card, and updateFriendButton hides both before it shows
    /// one.
    /// </summary>
    private Node _messagePanel = null!, _messageTimePanel = null!, _lastViewObject = null!, _lastViewButton = null!, _hotProfileObject = null!, _hotTimeObject = null!;
    private InputField _messageInput = null!;
    private Button _messageButton = null!;
    private Label _messageInputNum = null!, _messageTimeText = null!, _resetMessageTimePrice = null!, _lastViewText = null!, _lastViewPrice = null!, _lastViewExact = null!;
    private Label _hotProfilePrice = null!, _hotTimeText = null!;
    private Node[] _frames = [];
    /// <summary>
    /// Milliseconds left before another free note; the countdown writes it and sendPrivateMessage
    /// reads it, taking zero or less as no wait.
    /// </summary>
    private double _deltaMessageTime;

    /// <summary>What the note, last-seen and hot blocks show now, for the tests.</summary>
    public (bool Note, bool CoolDown, string CoolDownText, bool LastSeen, string LastSeenText, string Exact, bool Hot, string HotTime) Blocks =>
        (_messagePanel.ActiveInHierarchy, _messageTimePanel.ActiveInHierarchy, _messageTimeText.Text, _lastViewObject.ActiveInHierarchy,
            _lastViewText.Text, _lastViewExact.Node.Parent!.ActiveSelf ? _lastViewExact.Text : "", _hotProfileObject.ActiveInHierarchy, _hotTimeObject.ActiveSelf ? _hotTimeText.Text : "");

    public void setMessageTextNum(string? text)
    {
        _messageInputNum.Text = ProfileRules.NoteCounter(text);
        // Measured on the trimmed text, as on sending: exactly MaxNote characters is still grey,
        // one more is red, and null counts as zero.
        _messageInputNum.Color = (text?.Trim().Length ?? 0) <= ProfileRules.MaxNote ? CounterGrey : CounterRed;
    }

    /// <summary>
    /// Read afresh from Prefs on each call. StoreNote writes this same dictionary back, so whatever
    /// LiveNotes leaves out also disappears from the stored setting then.
    /// </summary>
    private Dictionary<string, double> Notes() => ProfileRules.LiveNotes(Prefs?.Get(PrefKeys.PrivateMessage), serverNow);

    /// <summary>True when no note to the shown player is on record for the last 24 hours.</summary>
    public bool LastPrivateMessage() => playerInfo is not { } p || !Notes().ContainsKey(p.ID);

    /// <summary>The note cool-down, counted down once a second from the server clock read at its start.</summary>
    public IEnumerator checkSendMessageTime()
    {
        // Cleared first, so that a player with no note on record does not inherit the wait of the
        // one shown before.
        _deltaMessageTime = 0;
        _resetMessageTimePrice.Text = PriceOrZero("reMes");
        // A note sent 23 hours ago leaves 86,400,000 − 82,800,000 = 3,600,000 ms, one hour.
        if (playerInfo is { } p && Notes().TryGetValue(p.ID, out var at))
            _deltaMessageTime = at + Countdown.MsPerDay - serverNow;
        // With 2,500 ms left the clock shows 2,500, 1,500 and 500, then the value falls to −500
        // and the loop ends.
        while (_deltaMessageTime > 0)
        {
            _messageTimePanel.SetActive(true);
            _messageTimeText.Text = Countdown.Clock(_deltaMessageTime);
            yield return new WaitForSeconds(1);
            _deltaMessageTime -= 1000;
        }
        // Also reached when there was no wait at all, which hides a panel left open by an earlier
        // countdown.
        _messageTimePanel.SetActive(false);
    }

    /// <summary>Sends the note; <paramref name="x"/> pays to send before the cool-down ends.</summary>
    public async Task sendPrivateMessage(bool x)
    {
        if (Storage is not { } s)
            return;
        if (x && !PassesPrice("reMes", ProfileTexts.NoteAgainAction))
            return;
        var text = _messageInput.Text.Trim();
        // A text of blanks trims to nothing and is cleared without a message or a request.
        if (text.Length == 0 || playerInfo is not { } p)
        {
            _messageInput.Text = "";
            return;
        }
        // The checks run left to right and stop at the first that refuses, so the later ones are
        // not called.
        if (s.isLevelLimit(NoteGate) || !s.isProfile(ProfileTexts.NoteAction) || s.isLimit("chat", ProfileTexts.NoteAction)
            || !s.getAuth(ProfileTexts.NoteAction) || !s.isVIP(ProfileTexts.NoteAction, true))
            return;
        // One of three is enough: no note on record, a countdown that has run out, or a paid send.
        // With an hour left and x false, the press ends in the toast.
        if (!(LastPrivateMessage() || _deltaMessageTime <= 0 || x))
        {
            Toast(ProfileTexts.NoteWait);
            return;
        }
        if (text.Length > ProfileRules.MaxNote)
        {
            Toast(ProfileTexts.NoteTooLong);
            return;
        }
        var payload = new JsonObject { ["ID"] = p.ID, ["M"] = text };
        // Marks the request as a paid resend; a free note carries no "T".
        if (x)
            payload["T"] = "CHANGE";
        Notify?.Loading(true, true);
        try
        {
            // A missing Host is treated like a missing reply: nothing is stored, and the countdown
            // below restarts from the old record.
            if (await (Host?.SendRPC("sendUserMessage", payload.ToJsonString()) ?? Task.FromResult<string?>(null)) is { } reply)
                StoreNote(p.ID, reply);
            // The old loop is stopped first because both would subtract from the same field. The
            // new one reads the time StoreNote has just saved.
            StopRoutine(NoteRoutine);
            StartRoutine(NoteRoutine, checkSendMessageTime());
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    /// <summary>The server's answer: its text as a toast and the note's time kept; a cool-down answer keeps the typed text.</summary>
    private void StoreNote(string recipient, string reply)
    {
        var obj = JsonRead.ParseObject(reply);
        // Both the text and the time are required; without either, nothing is stored and the typed
        // note stays.
        if (obj.GetStringOrNull("M") is not { } message || obj.GetDoubleOrNull("T") is not { } at)
        {
            Toast(ProfileTexts.Problem);
            return;
        }
        // The digits "24" in the message are what identifies a cool-down answer, so this depends
        // on the server's wording.
        if (!message.Contains("24", StringComparison.Ordinal))
            _messageInput.Text = "";
        Toast(message);
        var notes = Notes();
        // Replaces an earlier entry, leaving one time per recipient; a cool-down answer updates it
        // too.
        notes[recipient] = at;
        Prefs?.Set(PrefKeys.PrivateMessage, JsonSerializer.Serialize(notes));
    }

    /// <summary>The coarse last-seen line and, when a time is known, the paid inquiry.</summary>
    public void setLastView()
    {
        _lastViewPrice.Text = PriceOrZero("lastView");
        _lastViewObject.SetActive(true);
        var (text, inquiry) = ProfileRules.LastSeen(lv, serverNow);
        _lastViewButton.SetActive(inquiry);
        _lastViewText.Text = text;
    }

    /// <summary>The precise last seen: the server charges its own price, whatever the app sends.</summary>
    public async Task setLastView1()
    {
        if (playerInfo is not { } p)
            return;
        Notify?.Loading(true, true);
        try
        {
            // Inside the try, so that a refusal still passes through the finally and takes the
            // loading sign away.
            if (!PassesPrice("lastView", ProfileTexts.Inquiry))
                return;
            var reply = Host is null ? null : await Host.SendRPC("mainRPC", new JsonObject { ["LastUserView"] = p.ID, ["Price"] = 0 }.ToJsonString());
            if (reply is null)
                return;
            // An unreadable reply is thrown into the catch below, to end in the same toast as a
            // failed call.
            var obj = JsonRead.ParseObject(reply) ?? throw new FormatException("last-seen reply");
            _lastViewExact.Text = ProfileRules.LastSeenExact(obj.GetDouble("time"), obj.GetInt("game") == 1);
            // Build creates the label's parent inactive, so it is the parent that has to be
            // switched on.
            _lastViewExact.Node.Parent!.SetActive(true);
            Analytics?.Send("LastView");
        }
        catch (Exception error)
        {
            Log.Warn("last-seen inquiry: " + error.Message);
            Toast(ProfileTexts.Error2);
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    private void SetHotPrice() => _hotProfilePrice.Text = string.Format(CultureInfo.InvariantCulture, ProfileTexts.PriceGemsFormat, PriceOrZero("hotP"));

    /// <summary>The own hot time left, once a second.</summary>
    public IEnumerator checkHotProfile()
    {
        // Comparing with true covers a missing Storage as well as a missing entry; past this point
        // the end time is set.
        if (Storage?.hotProfileDic.TryGetValue(myID, out var end) != true)
        {
            _hotTimeObject.SetActive(false);
            yield break;
        }
        var left = end - serverNow;
        _hotTimeObject.SetActive(true);
        while (left > 0)
        {
            _hotTimeText.Text = Countdown.Clock(left);
            yield return new WaitForSeconds(1);
            left -= 1000;
        }
        _hotTimeObject.SetActive(false);
    }

    /// <summary>Makes the own profile hot; the strips and the countdown then follow the server's fresh profile data.</summary>
    public async Task hotProfile()
    {
        // The card may show another player by now, in which case the block is hidden and nothing
        // is bought.
        if (!IsOwn)
        {
            _hotProfileObject.SetActive(false);
            return;
        }
        if (Storage is not { } s || !s.getAuth(ProfileTexts.HotAction))
            return;
        try
        {
            if (!PassesPrice("hotP", ProfileTexts.HotAction))
                return;
            Notify?.Loading(true, true);
            var reply = Host is null ? null : await Host.SendRPC("hotProfile", "{}");
            if (reply is null)
                throw new InvalidOperationException("no reply");
            // The reply has to be the JSON string "true"; a JSON boolean true does not read as a
            // string and fails the test.
            if (JsonRead.Parse(reply) is JsonValue v && v.TryGetValue<string>(out var word) && word == "true")
            {
                Toast(ProfileTexts.HotDone);
                if (RefreshProfiles is { } refresh)
                    await refresh();
                // Started after the refresh because the routine looks up the end time once, at its
                // start, and quits if there is no entry.
                StartRoutine(checkHotProfile());
            }
        }
        catch (Exception error)
        {
            Log.Warn("hot profile: " + error.Message);
            Toast(ProfileTexts.Error2);
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    /// <summary>The wallet holds the price of <paramref name="key"/>; a missing price says so.</summary>
    private bool PassesPrice(string key, string action)
    {
        // A price missing from the store surfaces as KeyNotFoundException and becomes a refusal
        // with a toast; a missing Storage refuses silently.
        try
        {
            return Storage?.isGem(Price(key), action, true) == true;
        }
        catch (KeyNotFoundException)
        {
            Toast(ProfileTexts.Error);
            return false;
        }
    }

    /// <summary>
    /// For display: a price that is not loaded reads "0" here, whereas PassesPrice turns the same
    /// gap into a refusal.
    /// </summary>
    private string PriceOrZero(string key) =>
        (Storage?.storeData?.otherIDs.GetValueOrDefault(key) ?? 0).ToString(CultureInfo.InvariantCulture);
}
