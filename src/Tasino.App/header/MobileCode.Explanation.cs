/*
 * Turns the panel's state and the server's replies into what the player reads. setText and
 * setText1 rebuild the explanation and the send label for the register and the change variant,
 * from the player's level, the price and the milliseconds left in deltaTime. They also set free,
 * which mobileSend reads, so they are more than display code. The reply tables are looked up by
 * the send and check handlers after they have ruled out success.
 */
using System.Globalization;
using Tasino.App.State;

namespace Tasino.App.Header;

// The panel's explanation and send labels, and what each reply shows.
public sealed partial class MobileCode
{
    /// <summary>
    /// Keyed by the exact reply text. ClearNumber empties the number field, and Seconds is how long
    /// the send button then stays unusable: "noGem" keeps the number and waits 5.
    /// </summary>
    private static readonly Dictionary<string, (string Toast, bool ClearNumber, int Seconds)> SendReplies = new(StringComparer.Ordinal)
    {
        ["wrongNumber"] = (MobileCodeTexts.WrongNumber, true, 10),
        ["error"] = (MobileCodeTexts.Problem, false, 5),
        ["mobileExist"] = (MobileCodeTexts.MobileExist, true, 10),
        ["noGem"] = (MobileCodeTexts.NoGem, false, 5),
        ["mobileNoExist"] = (MobileCodeTexts.MobileNoExist, true, 10),
        ["yours"] = (MobileCodeTexts.Yours, true, 5),
    };

    /// <summary>Replies that belong to one variant only; in the other they count as unknown.</summary>
    private static readonly HashSet<string> RegisterOnlySendReplies = ["mobileExist"];
    private static readonly HashSet<string> ChangeOnlySendReplies = ["mobileNoExist", "yours"];

    /// <summary>
    /// These replies clear the typed code and start the CheckCoolDown wait; one not found here gets
    /// the general problem text and a shorter wait.
    /// </summary>
    private static readonly Dictionary<string, string> CheckReplies = new(StringComparer.Ordinal)
    {
        ["isMobile"] = MobileCodeTexts.IsMobile,
        ["wrong"] = MobileCodeTexts.WrongCode,
        ["yours"] = MobileCodeTexts.Yours,
    };

    private static readonly HashSet<string> RegisterOnlyCheckReplies = ["isMobile"];
    private static readonly HashSet<string> ChangeOnlyCheckReplies = ["yours"];

    /// <summary>
    /// Less than an hour is raised to 1, so 0.4 is formatted as 1, while 2.5 is passed on as it is.
    /// </summary>
    private static string WaitHoursToast(double hours) =>
        string.Format(CultureInfo.InvariantCulture, MobileCodeTexts.WaitHoursFormat, hours < 1 ? 1 : hours);

    private string Price(string format) => string.Format(CultureInfo.InvariantCulture, format, smsPrice);

    /// <summary>The register variant's explanation and send label.</summary>
    public void setText()
    {
        var state = State;
        var minLevel = JsonRead.ParseObject(state.RemoteSettings).GetInt("ML", 1);
        SendLabel(MobileCodeTexts.SendCode);
        // Decided anew on each call, whatever free was before: with a minimum level of 3, a level
        // 2 player pays even when no countdown is left.
        free = state.myLevel >= minLevel && deltaTime <= 0;
        string a = "", b = "", c = "";
        if (deltaTime > 0)
        {
            // A running countdown is tested before the level, so it wins for a player of any
            // level.
            SendLabel(Price(MobileCodeTexts.ResendFormat));
            b = MobileCodeTexts.WaitDayLine;
        }
        else if (state.myLevel >= minLevel)
        {
            a = MobileCodeTexts.CarefulLine;
            c = MobileCodeTexts.PrivateLine;
        }
        else
        {
            SendLabel(Price(MobileCodeTexts.PaidFormat));
            b = string.Format(CultureInfo.InvariantCulture, MobileCodeTexts.LevelLineFormat, minLevel);
        }
        // Only the lines of the chosen case are filled; the others stay empty between their tags.
        mobilePanelText.Text = "<size=80>" + MobileCodeTexts.RegisterTitle + "</size><color=yellow><size=50>" + a + "</color></size><color=yellow><size=55>"
                                    + b + "</color></size><color=green><size=55>" + c + "</color></size>";
        ScrollToTop();
    }

    /// <summary>The change variant's explanation and send label: every code is paid.</summary>
    public void setText1()
    {
        // mobileSend1 charges without looking at free; clearing it keeps a value from the register
        // variant from lingering.
        free = false;
        SendLabel(Price(MobileCodeTexts.PaidFormat));
        mobileNumberInput.Interactable = true;
        mobileCodeInput.SetTextWithoutNotify("");
        mobileCodeInput.Interactable = true;
        mobileCodeSend.Interactable = true;
        mobilePanelText.Text = "<size=80>" + MobileCodeTexts.ChangeTitle + "</size><color=yellow><size=50>" + Price(MobileCodeTexts.ChangeLineFormat)
                                    + "</color></size><color=yellow><size=55>";
        ScrollToTop();
    }

    // While the send button cools down it shows the seconds left; the texts are rebuilt when it ends.
    private void SendLabel(string text)
    {
        if (!_sendCoolingDown)
            sendButtonText.Text = text;
    }

    private void ScrollToTop() => _scrollbar.ScrollTo(System.Numerics.Vector2.Zero);
}
