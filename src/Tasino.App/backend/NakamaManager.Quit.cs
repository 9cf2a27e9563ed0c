using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Backend;

// Quitting: the socket is closed and the quit event is sent.
public sealed partial class NakamaManager
{
    private const string QuitEventName = "ApplicationQuit";

    /// <summary>The close started at quit; the shell awaits it (bounded) before the process ends.</summary>
    public Task QuitClose { get; private set; } = Task.CompletedTask;

    private void OnApplicationQuit()
    {
        var closing = socket;
        UnbindSocket(closing);
        EventGuard.Run(() => AnalyticsSender.Instance?.Send(QuitEventName), "quit event");
        if (closing is null)
            return;
        QuitClose = Task.Run(async () =>
        {
            try
            {
                await closing.CloseAsync().ConfigureAwait(false);
            }
            catch (Exception error)
            {
                Log.Warn($"closing the socket at quit failed: {error.Message}");
            }
        });
    }
}
