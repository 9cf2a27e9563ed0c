/*
 * Runs the e-mail panel of the profile menu: a code is mailed to a typed address and then checked
 * together with the mode held in emailAct. OpenEmail sets the mode and shows the panel,
 * sendEmailClick asks for the code and starts a cooldown, and sendEmailTokenClick sends the typed
 * code back. The reply word goes to emailPanelMessage, which acts on it and shows the text that
 * Reply picks. Two countdown routines lock the send and check controls; their counters are fields,
 * which lets CloseEmail end them early.
 */
using System.Collections;
using System.Globalization;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Profile;

// The e-mail panel: a recovery address for this account ("set"), or this device moved to the account that owns an
// address ("change"); the server mails a code and answers the check with one word.
public sealed partial class ProfileMenuUI
{
    /// <summary>
    /// The first two are seconds. Wrong answers 1 to 3 stay below WrongBeforeLock; the fourth
    /// reaches it and starts the lock.
    /// </summary>
    public const int SendCoolDown = 30, LockSeconds = 60, CodeLength = 6, WrongBeforeLock = 4;
    private static readonly Color Red = new(255, 0, 0), Yellow = new(255, 235, 4), Green = new(0, 255, 0);

    private Node _emailPanel = null!, _emailVerifyPanel = null!;
    private InputField _emailInput = null!, _emailTokenInput = null!;
    private Button _sendEmail = null!, _sendEmailToken = null!;
    private Label _sendEmailText = null!, _sendEmailTokenText = null!, _emailPanelText = null!;
    /// <summary>
    /// Seconds left in the two countdowns; zero or less means not counting. Show reads
    /// _sendEmailTimeNum to decide whether sending is open.
    /// </summary>
    private int _sendEmailTimeNum, _wrongPasswordTimeNum;

    public string emailAct { get; private set; } = "set";
    public int WrongPassword { get; private set; }
    public string EmailMessage => _emailPanelText.Text;
    public bool EmailPanelShown => _emailPanel.ActiveSelf;
    public bool CheckLocked => !_sendEmailToken.Interactable;

    public void recoveryEmailClick() => OpenEmail("set");

    public void changeAccountClick() => OpenEmail("change");

    /// <summary>The phone panel in its account-switch form; it lies under this menu, which therefore closes first.</summary>
    public void changeAccountMobileClick()
    {
        if (ChangeByPhone is not { } phone)
            return;
        Hide(false);
        EventGuard.Forget(phone(), "account switch by phone");
    }

    /// <summary>
    /// Clears the old code and message but leaves the countdowns and the wrong count alone, so
    /// reopening the panel does not lift a lock.
    /// </summary>
    private void OpenEmail(string act)
    {
        emailAct = act;
        _emailTokenInput.Text = "";
        _emailVerifyPanel.SetActive(true);
        _emailPanelText.Color = Color.White;
        _emailPanelText.Text = "";
        _emailPanel.SetActive(true);
    }

    public void sendEmailClick()
    {
        var address = _emailInput.Text.Trim();
        if (!ProfileRules.ValidEmail(address))
        {
            StartRoutine(emailPanelMessage(ProfileTexts.EmailInvalid));
            return;
        }
        // The cooldown does not wait for the request, so sending stays blocked for 30 seconds
        // whatever the server answers.
        StartRoutine(sendEmailTime());
        _emailVerifyPanel.SetActive(true);
        if (Host is { } host)
            EventGuard.Forget(host.SendRPC("sendEmailTokenRpc", address.ToLowerInvariant()), "e-mail code");
        _emailTokenInput.Text = "";
        StartRoutine(emailPanelMessage(ProfileTexts.EmailSent));
    }

    private IEnumerator sendEmailTime()
    {
        _sendEmail.Interactable = _emailInput.Interactable = false;
        // The label counts 30, 29 and so on down to 1. If CloseEmail sets the field to 0 during a
        // wait, the next decrement gives -1, the loop ends and the label is restored below.
        for (_sendEmailTimeNum = SendCoolDown; _sendEmailTimeNum > 0; _sendEmailTimeNum--)
        {
            _sendEmailText.Text = string.Format(CultureInfo.InvariantCulture, ProfileTexts.SecondsFormat, _sendEmailTimeNum);
            yield return new WaitForSeconds(1);
        }
        _sendEmail.Interactable = _emailInput.Interactable = true;
        _sendEmailText.Text = ProfileTexts.SendCode;
    }

    public async Task sendEmailTokenClick()
    {
        var code = _emailTokenInput.Text.Trim();
        // A trimmed code of 5 characters is refused without a request; one of 7 goes through,
        // since just the minimum is tested here.
        if (code.Length < CodeLength)
        {
            StartRoutine(emailPanelMessage(ProfileTexts.CodeShort));
            return;
        }
        StartRoutine(emailPanelMessage(ProfileTexts.Checking));
        try
        {
            // The payload is the code, a comma and the mode, for example 123456,set. A null reply,
            // or no Host, turns into the AskCodeFirst text.
            var reply = Host is null ? null : await Host.SendRPC("checkEmailTokenRpc", code + "," + emailAct);
            StartRoutine(emailPanelMessage(reply ?? ProfileTexts.AskCodeFirst));
        }
        catch (Exception error)
        {
            Log.Warn("e-mail code check: " + error.Message);
            StartRoutine(emailPanelMessage(ProfileTexts.Problem));
        }
    }

    /// <summary>What a reply word says: text, colour, seconds and whether the panel closes after it.</summary>
    public static (string Text, Color Colour, float Seconds, bool Closes) Reply(string word, int wrongInARow) => word switch
    {
        "WrongPassword" => wrongInARow >= WrongBeforeLock ? (ProfileTexts.TooManyWrong, Red, LockSeconds, false) : (ProfileTexts.WrongCode, Red, 2, false),
        "EmailIsYours" or "EmailIsYourAccount" => (ProfileTexts.EmailIsYours, Yellow, 2, true),
        "EmailUsed" => (ProfileTexts.EmailUsed, Red, 2, true),
        "EmailNotExist" => (ProfileTexts.EmailNotExist, Red, 2, true),
        "EmailSet" => (ProfileTexts.EmailSet, Green, 2, true),
        "AccountChanged" => (ProfileTexts.AccountChanged, Green, 2, true),
        _ => (word, Color.White, 3, false),
    };

    /// <summary>
    /// Takes a server word or a ready sentence from ProfileTexts; the sentence falls to the last
    /// case of Reply, which returns it unchanged in white for 3 seconds.
    /// </summary>
    private IEnumerator emailPanelMessage(string word)
    {
        // The count rises before Reply judges it, so the fourth wrong answer is seen as 4. The
        // local copy keeps that value when WrongPasswordTime resets the property.
        var wrong = word == "WrongPassword" ? ++WrongPassword : WrongPassword;
        var (text, colour, seconds, closes) = Reply(word, wrong);
        if (word == "WrongPassword" && wrong >= WrongBeforeLock)
            StartRoutine(WrongPasswordTime());
        if (word == "EmailSet")
        {
            Analytics?.Send("SetEmail");
            if (Users is { } users)
                EventGuard.Forget(users.getMyAccount(false, true), "account after e-mail");
        }
        if (word == "AccountChanged")
        {
            Analytics?.Send("ChangeAccount");
            RestartFirstScene();
        }
        _emailPanelText.Text = text;
        _emailPanelText.Color = colour;
        yield return new WaitForSeconds(seconds);
        _emailPanelText.Text = "";
        _emailPanelText.Color = Color.White;
        if (closes)
            CloseEmail();
    }

    /// <summary>
    /// The count is reset at the start of the lock, so four new tries are open once the 60 seconds
    /// are over.
    /// </summary>
    private IEnumerator WrongPasswordTime()
    {
        _sendEmailToken.Interactable = _emailTokenInput.Interactable = false;
        WrongPassword = 0;
        for (_wrongPasswordTimeNum = LockSeconds; _wrongPasswordTimeNum > 0; _wrongPasswordTimeNum--)
        {
            _sendEmailTokenText.Text = string.Format(CultureInfo.InvariantCulture, ProfileTexts.SecondsFormat, _wrongPasswordTimeNum);
            yield return new WaitForSeconds(1);
        }
        _sendEmailToken.Interactable = _emailTokenInput.Interactable = true;
        _sendEmailTokenText.Text = ProfileTexts.CheckCode;
    }

    /// <summary>
    /// Follows the answers whose Closes flag is true. It frees the controls at once, and the zeroed
    /// counters end a running countdown at its next step.
    /// </summary>
    private void CloseEmail()
    {
        WrongPassword = _sendEmailTimeNum = _wrongPasswordTimeNum = 0;
        _sendEmail.Interactable = _emailInput.Interactable = _sendEmailToken.Interactable = _emailTokenInput.Interactable = true;
        _emailTokenInput.Text = "";
        _emailPanel.SetActive(false);
    }

    /// <summary>
    /// Hides the panel and nothing else: the wrong count and the countdowns go on, so closing by
    /// hand does not shorten a lock.
    /// </summary>
    public void emailPanelCloseClick() => _emailPanel.SetActive(false);
}
