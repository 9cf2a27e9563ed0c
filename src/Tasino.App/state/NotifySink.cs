namespace Tasino.App.State;

/// <summary>Toast colours; any other value shows white.</summary>
public enum NotifyColor
{
    White = 0,
    Green = 1,
    Yellow = 2,
    Red = 3,
}

/// <summary>The app-wide toast line and loading overlay, as the guards and the backend layer call them.</summary>
public interface INotifySink
{
    void setNotify(string text, float seconds, NotifyColor color, bool blocking);

    /// <summary>The input-blocking layer and the spinner together.</summary>
    void Loading(bool on);

    /// <summary>The layer and the spinner apart; an overlay without the split shows both when either is asked for.</summary>
    void Loading(bool block, bool rotate) => Loading(block || rotate);

    /// <summary>The loading overlay off and the toast line cleared; a sink without a toast to clear only lowers the overlay.</summary>
    void disableAll() => Loading(false, false);
}

/// <summary>Where toasts go when no overlay was handed over (a manager built without one): nowhere.</summary>
public sealed class SilentNotifySink : INotifySink
{
    public static readonly SilentNotifySink Instance = new();

    private SilentNotifySink() { }

    public void setNotify(string text, float seconds, NotifyColor color, bool blocking) { }

    public void Loading(bool on) { }
}
