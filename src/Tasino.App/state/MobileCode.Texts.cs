/*
 * Builds what the phone panel says: its explanation, the send button's label and the toasts for
 * replies. setText serves the register variant and setText1 the change variant; both set free,
 * choose a label, fill mobilePanelText and scroll back. Labels pass through SendLabel, which drops
 * them during a cooldown, and prices through Price, which reads smsPrice at that moment. The two
 * reply tables are keyed by the reply string, and the sets beside them name the keys that count in
 * one variant only.
 */
using System.Globalization;

namespace Tasino.App.State;

// The panel's texts: the explanation, the send labels and the replies' toasts.
public sealed partial class MobileCode
{
    public const string SendCodeText = "ارسال کد";
    public const string IntroText = "برای تغییر پروفایل، دوستیابی و چت آزاد، باید شماره موبایل خودتون رو ثبت کنید.";
    public const string WrongFormatText = "فرمت شماره موبایل اشتباه است";
    public const string WrongCodeLengthText = "کد اشتباه است";
    public const string YoursText = "این شماره متعلق به همین اکانت است.";
    public const string ProblemText = "مشکلی پیش آمده است";
    public const string SecondsSuffix = " ثانیه";
    private const string ResendFormat = "ارسال مجدد کد\n{0}💎";
    private const string PaidFormat = "ارسال کد\n{0}💎";
    /// <summary>
    /// Sections are joined without separators, so each line that another may follow carries its own
    /// trailing newline.
    /// </summary>
    private const string RegisterTitle = "برای تغییر پروفایل، ورود به روم‌ها و دوستیابی، باید شماره موبایل خودتون رو ثبت کنید.\n";
    private const string CarefulLine = "لطفا در وارد کردن شماره دقت کنید و حتما شماره‌ای را ثبت کنید که به آن دسترسی دارید. هر 24 ساعت فقط یک‌بار به صورت رایگان کد ارسال می‌شود.\n";
    private const string PrivateLine = "این شماره فقط برای تایید هویت شماست و به هیچ عنوان برای دیگران قابل نمایش نیست.\n";
    private const string WaitDayLine = "برای ارسال رایگان کد، باید 24 ساعت از آخرین ارسال کد گذشته باشد.\n";
    private const string LevelLineFormat = "برای ارسال رایگان کد، باید به سطح {0} برسید.\n";
    private const string ChangeTitle = "برای تغییر اکانت، باید شماره‌ای را که در یک اکانت دیگر ثبت کرده‌اید را وارد کنید.\n";
    private const string ChangeLineFormat = "برای هر بار پیامک {0} الماس از شما کسر می‌شود. برای تغییر اکانت به صورت رایگان می‌توانید از گزینه تغییر اکانت (با ایمیل) استفاده کنید.";

    /// <summary>
    /// Keys match by exact case. ClearNumber is set for replies that reject the number itself,
    /// while "error" and "noGem" leave it in place for another try.
    /// </summary>
    private static readonly Dictionary<string, (string Toast, bool ClearNumber, int Seconds)> SendReplies = new(StringComparer.Ordinal)
    {
        ["wrongNumber"] = ("شماره موبایل اشتباه است", true, 10),
        ["error"] = (ProblemText, false, 5),
        ["mobileExist"] = ("این شماره برای یک اکانت دیگر ثبت شده است", true, 10),
        ["noGem"] = ("برای ارسال مجدد کد ، الماس کافی ندارید.", false, 5),
        ["mobileNoExist"] = ("هیچ اکانتی به این شماره متصل نیست.", true, 10),
        ["yours"] = (YoursText, true, 5),
    };

    /// <summary>Replies that belong to one variant only; in the other they count as unknown.</summary>
    private static readonly HashSet<string> RegisterOnlySendReplies = ["mobileExist"];
    /// <summary>
    /// Mirrors the register set: registering needs a number no account holds, whereas changing
    /// account needs one that another account already holds.
    /// </summary>
    private static readonly HashSet<string> ChangeOnlySendReplies = ["mobileNoExist", "yours"];

    /// <summary>
    /// "wrong" is in neither set below, so it counts in both variants.
    /// </summary>
    private static readonly Dictionary<string, string> CheckReplies = new(StringComparer.Ordinal)
    {
        ["isMobile"] = "شما قبلا شماره موبایل ثبت کرده‌اید",
        ["wrong"] = "کد ارسالی اشتباه است",
        ["yours"] = YoursText,
    };

    private static readonly HashSet<string> RegisterOnlyCheckReplies = ["isMobile"];
    private static readonly HashSet<string> ChangeOnlyCheckReplies = ["yours"];

    private static string SentToast(string number) => "کد تأیید به " + number + " ارسال شد";

    private static string VerifiedToast(string number) => "شماره " + number + " برای شما ثبت شد";

    /// <summary>
    /// Anything under one hour reads as 1, so 0.4 gives "1"; larger values are printed unrounded,
    /// so 2.5 gives "2.5".
    /// </summary>
    private static string WaitHoursToast(double hours) =>
        string.Format(CultureInfo.InvariantCulture, "{0} ساعت دیگر دوباره تلاش کنید", hours < 1 ? 1 : hours);

    private string Price(string format) => string.Format(CultureInfo.InvariantCulture, format, smsPrice);

    /// <summary>The register variant's explanation and send label.</summary>
    public void setText()
    {
        var state = State;
        // Without an "ML" setting the minimum level is 1.
        var minLevel = JsonRead.ParseObject(state.RemoteSettings).GetInt("ML", 1);
        SendLabel(SendCodeText);
        // Free needs both conditions. With a minimum of 3, level 5 and deltaTime 0 give true;
        // level 2 or a deltaTime of 100 gives false.
        free = state.myLevel >= minLevel && deltaTime <= 0;
        string a = "", b = "", c = "";
        // The wait is tested first, so a player who is also below the minimum level sees the
        // 24-hour line and not the level line.
        if (deltaTime > 0)
        {
            SendLabel(Price(ResendFormat));
            b = WaitDayLine;
        }
        else if (state.myLevel >= minLevel)
        {
            a = CarefulLine;
            c = PrivateLine;
        }
        else
        {
            // Replaces the plain label set above, which survives only in the free case.
            SendLabel(Price(PaidFormat));
            b = string.Format(CultureInfo.InvariantCulture, LevelLineFormat, minLevel);
        }
        view.mobilePanelText.Text = "<size=80>" + RegisterTitle + "</size><color=yellow><size=50>" + a + "</color></size><color=yellow><size=55>"
                                    + b + "</color></size><color=green><size=55>" + c + "</color></size>";
        ScrollToTop();
    }

    /// <summary>The change variant's explanation and send label: every code is paid.</summary>
    public void setText1()
    {
        // No level or wait is checked here, so a free flag left by setText must be reset.
        free = false;
        SendLabel(Price(PaidFormat));
        // setText leaves these widgets alone; here the inputs and the check button are enabled
        // again and any old code is removed without raising the input's change event.
        view.mobileNumberInput.Interactable = true;
        view.mobileCodeInput.SetTextWithoutNotify("");
        view.mobileCodeInput.Interactable = true;
        view.mobileCodeSend.Interactable = true;
        view.mobilePanelText.Text = "<size=80>" + ChangeTitle + "</size><color=yellow><size=50>" + Price(ChangeLineFormat)
                                    + "</color></size><color=yellow><size=55>";
        ScrollToTop();
    }

    // While the send button cools down it shows the seconds left; the texts are rebuilt when it ends.
    private void SendLabel(string text)
    {
        // A label passed during the cooldown is lost, not queued, so the texts must be built again
        // afterwards.
        if (!_sendCoolingDown)
            view.sendButtonText.Text = text;
    }

    private void ScrollToTop() => view._scrollbar.ScrollTo(System.Numerics.Vector2.Zero);
}
