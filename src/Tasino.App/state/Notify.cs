using System.Collections;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.State;

/// <summary>
/// The app-wide feedback overlay: a one-line toast in one of four colours (optionally over an input-blocking
/// backdrop) and a loading layer with a spinner that shows the busy model and lowers it 6 s after it was last
/// raised. A toast of zero seconds stays until the connection has been healthy for six polls in a row.
/// </summary>
public sealed class Notify : Behaviour, INotifySink
{
    public const float LoadingAutoHideSeconds = 6;
    public const int HealthyPollsToHide = 6;
    private const string ToastRoutine = nameof(setNotify0);
    private const string WatcherRoutine = nameof(disableNotifyTime);
    private const string LoadingRoutine = nameof(disableLoadingTime);
    private static readonly WaitForSecondsRealtime PollInterval = new(1);

    public static readonly Color Green = new(0, 255, 0, 255);
    public static readonly Color Yellow = new(255, 235, 4, 255);
    public static readonly Color Red = new(255, 0, 0, 255);

    public Notify(BusyModel busy, Node notify, Node blockImage, Label notifyText, Node loadingObject, Node loadingRotate, Node loadingButton)
    {
        Busy = busy;
        this.notify = notify;
        this.blockImage = blockImage;
        this.notifyText = notifyText;
        _loadingObject = loadingObject;
        _loadingRotate = loadingRotate;
        _loadingButton = loadingButton;
    }

    public static Notify? Instance => Live<Notify>.Instance;

    /// <summary>The loading layer and spinner show this value; whoever is busy raises it.</summary>
    public BusyModel Busy { get; }

    public readonly Node notify;
    public readonly Node blockImage;
    public readonly Label notifyText;
    private readonly Node _loadingObject;
    private readonly Node _loadingRotate;
    private readonly Node _loadingButton;

    /// <summary>The sticky toast's health test (no loss flagged, the socket connected, the health counter healthy), handed over with the connection.</summary>
    public Func<bool> ConnectionHealthy { get; set; } = static () => false;

    /// <summary>What the no-internet toast's retry button does (a reconnect now), handed over with the connection.</summary>
    public Action Retry { get; set; } = static () => { };

    public bool IsToastShown => notify.ActiveSelf;
    public bool IsBlocking => notify.ActiveSelf && blockImage.ActiveSelf;
    public bool IsRetryShown => _loadingButton.ActiveSelf;
    public bool IsLoadingBlocking => _loadingObject.ActiveSelf;
    public bool IsSpinning => _loadingRotate.ActiveSelf;

    public static Color ColorOf(int color) => color switch
    {
        1 => Green,
        2 => Yellow,
        3 => Red,
        _ => Color.White,
    };

    protected override void Awake()
    {
        Live<Notify>.Claim(this);
        notify.SetActive(false);
        _loadingButton.SetActive(false);
        Busy.Blocking.Bind(this, block => EventGuard.Run(() => _loadingObject.SetActive(block), "loading layer"));
        Busy.Spinning.Bind(this, rotate => EventGuard.Run(() => _loadingRotate.SetActive(rotate), "loading spinner"));
        Busy.Raised += RestartAutoHide;
        if (_loadingButton.GetBehaviour<Button>() is { } retry)
            retry.Click += OnRetry;
    }

    private void RestartAutoHide() => Start(LoadingRoutine, disableLoadingTime());

    private void OnRetry() => EventGuard.Run(Retry, "retrying the connection");

    protected override void OnDestroy()
    {
        Busy.Raised -= RestartAutoHide;
        if (_loadingButton.GetBehaviour<Button>() is { } retry)
            retry.Click -= OnRetry;
    }

    /// <summary>Shows a toast for <paramref name="time"/> seconds (0 or less: until the connection is healthy); it replaces the one on screen.</summary>
    public void setNotify(string? text, float time, int color, bool block)
    {
        _loadingButton.SetActive(false);
        StopRoutine(ToastRoutine);
        StopRoutine(WatcherRoutine);
        if (string.IsNullOrEmpty(text))
            return;
        if (text == StateTexts.NoInternetMessage)
            _loadingButton.SetActive(true);
        Start(ToastRoutine, setNotify0(text, time, color, block));
    }

    void INotifySink.setNotify(string text, float seconds, NotifyColor color, bool blocking) => setNotify(text, seconds, (int)color, blocking);

    private IEnumerator setNotify0(string text, float time, int color, bool block)
    {
        notifyText.Color = Color.White;
        notifyText.Color = ColorOf(color);
        notify.SetActive(true);
        blockImage.SetActive(block);
        notifyText.Text = text;
        if (time > 0)
        {
            yield return new WaitForSecondsRealtime(time);
            notifyText.Text = "";
            notify.SetActive(false);
        }
        else
        {
            Start(WatcherRoutine, disableNotifyTime());
        }
    }

    private IEnumerator disableNotifyTime()
    {
        var healthyInARow = 0;
        while (notify.ActiveSelf)
        {
            yield return PollInterval;
            healthyInARow = SafeHealthy() ? healthyInARow + 1 : 0;
            if (healthyInARow >= HealthyPollsToHide)
            {
                // The watcher cannot stop itself; it ends here instead.
                StopRoutine(ToastRoutine);
                notify.SetActive(false);
                yield break;
            }
        }
    }

    private bool SafeHealthy()
    {
        try
        {
            return ConnectionHealthy();
        }
        catch (Exception error)
        {
            Log.Error("connection health check failed", error);
            return false;
        }
    }

    public void disableNotify()
    {
        StopRoutine(ToastRoutine);
        StopRoutine(WatcherRoutine);
        notify.SetActive(false);
    }

    public void disableAll()
    {
        Loading(false, false);
        disableNotify();
    }

    /// <summary>The input-blocking layer and the spinner, each on or off; either on restarts the 6-second auto-hide.</summary>
    public void Loading(bool block, bool rotate) => Busy.Show(block, rotate);

    public void Loading(bool on) => Loading(on, on);

    private IEnumerator disableLoadingTime()
    {
        yield return new WaitForSecondsRealtime(LoadingAutoHideSeconds);
        Busy.Hide();
    }

    private void Start(string key, IEnumerator routine)
    {
        if (GameHost.Current is null)
            return;
        EventGuard.Run(() => StartRoutine(key, routine), "overlay routine");
    }
}
