using Tasino.App.Backend;
using System.Collections;
using System.Globalization;
using Cronos;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Shell;

// The home tick: once a second it shows the countdown to the next reset and drives the periodic refreshes. It keeps
// running past a reset (the next one is computed and the winners refreshed) and without a valid "CRON" (no countdown).
public sealed partial class MainMenuController
{
    private const int ProfileRefreshTicks = 300;
    private const int InboxRefreshTicks = 60;

    /// <summary>The next reset, seconds since 1970 UTC; 0 while no valid "CRON" has been read.</summary>
    public double NextCronTime { get; private set; }

    /// <summary>Milliseconds left until the next reset, by the server clock.</summary>
    public double deltaNextCronTime { get; private set; }

    /// <summary>The next occurrence of a five-field UTC cron strictly after <paramref name="afterMs"/>; null when the text is no valid cron.</summary>
    public static double? NextReset(string? cron, double afterMs)
    {
        if (string.IsNullOrWhiteSpace(cron))
            return null;
        try
        {
            var after = DateTime.UnixEpoch.AddMilliseconds(afterMs);
            return CronExpression.Parse(cron).GetNextOccurrence(after, TimeZoneInfo.Utc) is { } next
                ? (next - DateTime.UnixEpoch).TotalSeconds
                : null;
        }
        catch (CronFormatException)
        {
            return null;
        }
    }

    /// <summary>Days, hours, minutes and seconds of a span, seconds first (right to left it reads days first).</summary>
    public static string Countdown(double ms)
    {
        var d = (long)ms;
        var days = d / 86_400_000;
        var r = d - days * 86_400_000;
        var hours = r / 3_600_000;
        r -= hours * 3_600_000;
        var minutes = r / 60_000;
        var seconds = (r - minutes * 60_000) / 1000;
        return string.Format(CultureInfo.InvariantCulture, ShellTexts.CountdownFormat, seconds, minutes, hours, days);
    }

    /// <summary>Reads the next reset from "CRON" by the server clock; an invalid one leaves no countdown.</summary>
    private void ComputeNextReset() => NextCronTime = NextReset(RemoteSettings.Cron(AppState), ServerNowMs) ?? 0;

    public IEnumerator checkNextCron()
    {
        var second = new WaitForSeconds(1);
        ComputeNextReset();
        while (true)
        {
            ShowCountdown();
            yield return second;
            HomeTickSecond();
        }
    }

    private void ShowCountdown()
    {
        deltaNextCronTime = NextCronTime * 1000 - ServerNowMs;
        if (Extras is { } extras)
            extras.nextCron.Text = NextCronTime > 0 && deltaNextCronTime > 0 ? Countdown(deltaNextCronTime) : "";
    }

    /// <summary>One second of the home tick.</summary>
    public void HomeTickSecond()
    {
        if (NextCronTime > 0 && NextCronTime * 1000 - ServerNowMs <= 0)
        {
            ComputeNextReset();
            EventGuard.Run(setWinnerList, "winners strip");
        }
        if (--turnlightTime == 0)
            turnLight(false);
        if (Session is { disConnect: false } && Notify.Instance?.notifyText.Text == StateTexts.NoInternetMessage)
            Notify.Instance.disableNotify();
        profilesDataTime++;
        if (profilesDataTime % ProfileRefreshTicks == 0)
            EventGuard.Forget(getProfilesData(), "profile data");
        if (profilesDataTime % InboxRefreshTicks == 0)
        {
            EventGuard.Forget(getAllNotifications(), "inbox refresh");
            if (UserManager is { } users)
                EventGuard.Forget(users.setProfile("LastView", "LastView", 0, false), "last view");
        }
    }
}
