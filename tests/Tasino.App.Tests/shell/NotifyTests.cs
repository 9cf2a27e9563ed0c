/*
 * Drives the notification overlay through simulated time and checks its two separate parts: the
 * toast, with its text, colour and retry button, and the loading overlay. A toast with positive
 * seconds ends by its timer, while one with zero or negative seconds stays until polls of the
 * connection's health succeed often enough. The constructor builds the layout, adds it to the tree
 * and connects the health check to a field; each test then calls setNotify or Loading, steps the
 * harness and reads the state flags.
 */
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Tests.Shell;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which matters because
/// Notify.Instance is static.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class NotifyTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly Notify _notify;
    /// <summary>
    /// Read afresh through the lambda at each poll. It starts false, so in the timed tests only the
    /// timer can end a toast.
    /// </summary>
    private bool _healthy;

    public NotifyTests()
    {
        _notify = NotifyLayout.Build().GetBehaviour<Notify>()!;
        _app.Root.AddChild(_notify.Node);
        _notify.ConnectionHealthy = () => _healthy;
    }

    public void Dispose() => _app.Dispose();

    // seconds of a toast → whether it is still up 0.05 s before and 0.05 s after that time
    [Theory]
    [InlineData(3f, true, false)]
    [InlineData(0.1f, true, false)]
    [InlineData(1.5f, true, false)]
    [InlineData(0f, true, true)]
    [InlineData(-2f, true, true)]
    public void AToastStaysItsSecondsOrUntilTheConnectionIsHealthy(float seconds, bool before, bool after)
    {
        _notify.setNotify("پیام", seconds, 0, false);
        // Toasts without a time limit are sampled around one second instead: at 0.95 s and 1.05 s,
        // both still up.
        var end = seconds > 0 ? seconds : 1f;

        _app.StepSeconds(end - 0.05);
        var upBefore = _notify.IsToastShown;
        _app.StepSeconds(0.1);

        Assert.Equal((before, after), (upBefore, _notify.IsToastShown));
        if (!after)
            Assert.Equal("", _notify.notifyText.Text);
    }

    [Fact]
    public void TheNoInternetToastsRetryButtonAsksForAReconnectNow()
    {
        var retries = 0;
        _notify.Retry = () => retries++;
        _notify.setNotify(StateTexts.NoInternetMessage, 0, 3, false);
        _app.Step();

        _app.Click("Notify/Toast/Line/LoadingButton");

        Assert.True(_notify.IsRetryShown);
        Assert.Equal(1, retries);
    }

    [Fact]
    public void AnEarlierToastsTimerNeverHidesTheNextOne()
    {
        _notify.setNotify("اول", 3, 0, false);
        _app.StepSeconds(1);
        _notify.setNotify("دوم", 3, 0, true);

        // The first toast's timer would end 2 s into the second toast, so being up at 2.9 s shows
        // that the old timer was dropped; at 3.1 s the second has ended by its own.
        _app.StepSeconds(2.9);
        var stillUp = _notify.IsToastShown && _notify.IsBlocking;
        _app.StepSeconds(0.2);

        Assert.True(stillUp);
        Assert.False(_notify.IsToastShown);
    }

    // health of each one-second poll → the poll after which the sticky toast hides (0: never within the list)
    [Theory]
    [InlineData("HHHHHH", 6)]
    [InlineData("HHUHHHHHH", 9)]
    [InlineData("HHHHHUHHHHH", 0)]
    [InlineData("UUUUUUUU", 0)]
    public void AStickyToastHidesAfterSixHealthyPollsInARow(string polls, int hiddenAfter)
    {
        // Zero seconds makes the toast sticky. In "HHUHHHHHH" the third poll resets the count and
        // polls 4 to 9 make six, hence 9; "HHHHHUHHHHH" has only five on each side, hence 0.
        _notify.setNotify(StateTexts.NoInternetMessage, 0, 3, true);
        var hiddenAt = 0;
        for (var i = 0; i < polls.Length && hiddenAt == 0; i++)
        {
            _healthy = polls[i] == 'H';
            _app.StepSeconds(1);
            if (!_notify.IsToastShown)
                hiddenAt = i + 1;
        }

        Assert.Equal(hiddenAfter, hiddenAt);
    }

    [Fact]
    public void AHiddenStickyToastsWatcherDoesNotHideALaterTimedToast()
    {
        _healthy = true;
        _notify.setNotify("بی پایان", 0, 0, false);
        _app.StepSeconds(2);
        _notify.disableNotify();
        _notify.setNotify("سه ثانیه", 3, 0, false);

        _app.StepSeconds(2.9);

        Assert.True(_notify.IsToastShown);
    }

    [Theory]
    [InlineData(StateTexts.NoInternetMessage, true)]
    [InlineData(StateTexts.NoInternetMessage + " ", false)]
    [InlineData("خطا", false)]
    public void TheRetryButtonShowsOnlyWithTheExactNoInternetText(string text, bool retry)
    {
        _notify.setNotify(text, 3, 0, false);
        var shown = _notify.IsRetryShown;
        // An empty text still shows a toast, but the retry button of the previous one must go.
        _notify.setNotify("", 3, 0, false);

        Assert.Equal(retry, shown);
        Assert.False(_notify.IsRetryShown);
        Assert.True(_notify.IsToastShown);
    }

    /// <summary>
    /// Codes 1 to 3 have their own colours; anything outside that range, negative included, falls
    /// back to white.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 255, 0)]
    [InlineData(2, 255, 235, 4)]
    [InlineData(3, 255, 0, 0)]
    [InlineData(0, 255, 255, 255)]
    [InlineData(4, 255, 255, 255)]
    [InlineData(-1, 255, 255, 255)]
    public void ToastColours(int code, byte r, byte g, byte b)
    {
        _notify.setNotify("رنگ", 3, code, false);

        Assert.Equal(new Color(r, g, b, 255), _notify.notifyText.Color);
    }

    // calls of Loading (time s: block, rotate) → when the overlay is gone
    [Theory]
    [InlineData("0:TT", 6)]
    [InlineData("0:TF", 6)]
    [InlineData("0:FT", 6)]
    [InlineData("0:TT 5:TT", 11)]
    [InlineData("0:TT 2:FF", 2)]
    [InlineData("0:TT 2:FF 3:TF", 9)]
    public void TheLoadingOverlayHidesSixSecondsAfterItWasLastSwitchedOn(string calls, double goneAt)
    {
        // "3:TF" parses to a call at 3 s with block on and rotate off: the number before the
        // colon, then the last two characters.
        var plan = calls.Split(' ').Select(c => (At: double.Parse(c[..c.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture),
            Block: c[^2] == 'T', Rotate: c[^1] == 'T')).ToList();
        double firstGone = -1;
        for (var t = 0.0; t < 14; t += AppHarness.FrameSeconds)
        {
            // t is a sum of frame lengths, so a call time is matched within a tolerance and not by
            // equality.
            foreach (var call in plan.Where(p => Math.Abs(p.At - t) < 1e-3))
                _notify.Loading(call.Block, call.Rotate);
            var on = _notify.IsLoadingBlocking || _notify.IsSpinning;
            if (!on && firstGone < 0 && t > 0)
                firstGone = t;
            // Switching on again forgets the earlier end, so the value left is the start of the
            // final off period. For "0:TT 2:FF 3:TF" the end at 2 s is discarded and 3 + 6 = 9
            // remains.
            if (on)
                firstGone = -1;
            _app.Step();
        }

        Assert.InRange(firstGone, goneAt - 0.01, goneAt + 0.06);
    }

    [Fact]
    public void ToastsAndTheLoadingOverlayAreIndependent()
    {
        _notify.Loading(true, true);
        _notify.setNotify("پیام", 3, 0, false);
        // At 3.2 s the toast's timer has run out and the loading overlay must still block; at 6.2
        // s its own six seconds are over.
        _app.StepSeconds(3.2);
        var loadingAfterToast = _notify.IsLoadingBlocking;
        _app.StepSeconds(3);

        Assert.True(loadingAfterToast);
        Assert.False(_notify.IsLoadingBlocking || _notify.IsSpinning);
    }

    [Fact]
    public void TheOverlayPublishesItselfAsTheInstance() => Assert.Same(_notify, Notify.Instance);
}
