/*
 * Counts down in whole seconds and writes the remaining time to a label. Schedule starts one
 * delayed tick, and SecondElapsed lowers the count, raises the event and schedules the next, so
 * the countdown is a chain of single delays held by one cancellation source. TimerText listens to
 * that event.
 */
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Samples;

/// <summary>A countdown in whole seconds through the engine's delayed calls.</summary>
public sealed class Timer : Behaviour
{
    public const float OneSecond = 1.0f;
    private CancellationTokenSource? _tick;

    public int duration = 40;
    public bool autoStart = true;

    public event Action<int>? onSecondElapsed;
    public event Action? onTimerEnd;

    public int TimeRemaining { get; private set; }

    public void StartTimer(int seconds)
    {
        TimeRemaining = seconds;
        Schedule();
    }

    /// <summary>
    /// Keeps TimeRemaining, unlike StopTimer, so StartTimer(TimeRemaining) carries on from the same
    /// second.
    /// </summary>
    public void PauseTimer() => Cancel();

    public void StopTimer()
    {
        TimeRemaining = duration;
        Cancel();
    }

    public void ResetTimer()
    {
        TimeRemaining = duration;
        Cancel();
        Schedule();
    }

    private void SecondElapsed()
    {
        // The end comes one tick after zero is reported: StartTimer(2) reports 1, then 0, and
        // raises onTimerEnd on the third tick.
        if (TimeRemaining == 0)
        {
            onTimerEnd?.Invoke();
            return;
        }
        TimeRemaining--;
        onSecondElapsed?.Invoke(TimeRemaining);
        Schedule();
    }

    private void Schedule()
    {
        // Dropping the pending tick first keeps a single chain running; two would count down at
        // double speed.
        Cancel();
        var tick = _tick = new CancellationTokenSource();
        _ = Tick(tick.Token);
    }

    private async Task Tick(CancellationToken token)
    {
        try
        {
            await GameHost.Delay((int)(OneSecond * 1000), token);
        }
        catch (OperationCanceledException)
        {
            return; // paused, stopped or rescheduled
        }
        // The delay may already have completed when the cancel arrives, so no exception is thrown
        // and the token has to be checked again.
        if (!token.IsCancellationRequested)
            SecondElapsed();
    }

    private void Cancel()
    {
        _tick?.Cancel();
        _tick = null;
    }

    protected override void OnDestroy() => Cancel();
}

/// <summary>The timer's seconds in its label, through its format.</summary>
public sealed class TimerText : Behaviour
{
    public string format = SampleTexts.TimerFormat;
    public Label text = null!;
    public Timer timer = null!;

    protected override void Awake()
    {
        timer.onSecondElapsed += UpdateText;
        UpdateText(timer.TimeRemaining);
    }

    public void UpdateText(int seconds) => text.Text = string.Format(format, seconds);

    protected override void OnDestroy() => timer.onSecondElapsed -= UpdateText;
}
