/*
 * Supplies the hand-driven surroundings in which the state tests run a GameStorage. StateFixture
 * wires the storage to a manual clock, a toast recorder and a screen recorder, so a test moves
 * time or reads what was shown without waiting or drawing. FakeDownloader stands apart: a test
 * assigns it to the storage when it needs pictures.
 */
using Tasino.App.State;
using Tasino.Engine.Rendering;
using Tasino.Platform.Net;

namespace Tasino.App.Tests.State;

/// <summary>The run clock (seconds) and the server clock (ms), both moved by hand.</summary>
public sealed class StateClock
{
    public const double Epoch = 1_735_700_000_000;

    public double Seconds { get; set; }

    public double ServerMs { get; set; } = Epoch;

    /// <summary>
    /// Keeps both clocks in step: Advance(0.1) adds 0.1 to the run clock and 100 to the server
    /// clock.
    /// </summary>
    public void Advance(double seconds)
    {
        Seconds += seconds;
        ServerMs += seconds * 1000;
    }
}

public sealed record Toast(string Text, float Seconds, NotifyColor Color, bool Blocking);

public sealed class FakeNotify : INotifySink
{
    public List<Toast> Toasts { get; } = [];

    public bool Throws { get; set; }

    public void setNotify(string text, float seconds, NotifyColor color, bool blocking)
    {
        // Throwing comes before recording, so a failed toast leaves no entry in the list.
        if (Throws)
            throw new InvalidOperationException("overlay gone");
        Toasts.Add(new(text, seconds, color, blocking));
    }

    public void Loading(bool on) { }
}

public sealed class FakeScreens : IGuardScreens
{
    public List<string> Opened { get; } = [];

    public void editProfile() => Opened.Add("editProfile");

    public void setBorder(int section) => Opened.Add("shop " + section);

    public void setHelp(int topic, int page) => Opened.Add($"help {topic} {page}");

    public void setMessagePanel(string text) => Opened.Add("message " + text);
}

/// <summary>A state object on manual clocks with its toasts and screens recorded.</summary>
public sealed class StateFixture
{
    public StateFixture(Tasino.Platform.Settings.AppSettings? settings = null)
    {
        // The lambdas read the clock anew at each call, so a later Advance is seen by the storage.
        // Passing the current values would freeze its time.
        Storage = new GameStorage(settings, () => Clock.ServerMs, () => Clock.Seconds)
        {
            NotifySink = Notify,
            Screens = Screens,
        };
    }

    public StateClock Clock { get; } = new();

    public FakeNotify Notify { get; } = new();

    public FakeScreens Screens { get; } = new();

    public GameStorage Storage { get; }
}

/// <summary>Picture downloads the test answers or fails one by one.</summary>
internal sealed class FakeDownloader : IPictureDownloader
{
    /// <summary>
    /// Kept in the order of the requests, so an index here matches the same index in Asked.
    /// </summary>
    private readonly List<TaskCompletionSource<PixelImage>> _pending = [];

    public List<string> Asked { get; } = [];

    public Task<PixelImage> DownloadAsync(string address, CancellationToken cancellationToken = default)
    {
        Asked.Add(address);
        // The task stays open until the test calls Answer or Fail with its index. Each request can
        // be settled once; SetResult or SetException throws on a second attempt.
        var pending = new TaskCompletionSource<PixelImage>();
        _pending.Add(pending);
        return pending.Task;
    }

    public void Answer(int request, PixelImage image) => _pending[request].SetResult(image);

    public void Fail(int request) => _pending[request].SetException(new PictureDownloadException("not a picture"));
}
