using System.Collections;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Shell;

/// <summary>
/// Reads the device's push token every 5 s until there is one and keeps it in the state object; the home screen
/// writes it to the user's storage. The token itself is never logged.
/// </summary>
public sealed class FirebaseNotification(Func<string> readToken) : Behaviour
{
    public const float PollSeconds = 5;

    protected override void Awake() => StartRoutine(nameof(fcm), fcm());

    /// <summary>A token from the push service's own event; an empty one changes nothing.</summary>
    public void OnTokenReceived(string token)
    {
        if (token.Length > 0 && GameStorage.Instance is { } state)
            state.FCM = token;
        Log.Info("📲 TokenReceived event: ");
    }

    private IEnumerator fcm()
    {
        var token = "";
        var wait = new WaitForSeconds(PollSeconds);
        while (token.Length == 0)
        {
            try
            {
                token = readToken();
                if (token.Length > 0 && GameStorage.Instance is { } state)
                {
                    state.FCM = token;
                    Log.Info("FCM Token: ");
                }
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Error("Error reading FCM token: " + error.Message);
            }
            yield return wait;
        }
    }
}
