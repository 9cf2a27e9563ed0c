/*
 * Builds the network voice engine and tells it how to find its server. Create only stores
 * ServerAsync as a callback, so the sign-in check runs when the engine asks for a server, not when
 * it is created.
 */
using Tasino.App.Backend;
using Tasino.Engine;
using Tasino.Engine.Audio;
using Tasino.Platform.Settings;
using Tasino.Platform.Voice;

namespace Tasino.App.Voice;

/// <summary>The app's voice engine: the server's voice socket, reached with the signed-in session.</summary>
public static class VoiceEngines
{
    public static IVoiceEngine Create(NakamaManager connection, AppSettings settings) => new NetworkVoiceEngine(new NetworkVoiceOptions
    {
        Server = cancel => ServerAsync(connection, cancel),
        Dispatcher = new MainThreadDispatcher(GameHost.Instance.MainThread),
        Source = settings.Voice.Source,
        Output = () => RaylibPcmStream.Open(VoiceCodecSettings.SampleRate),
        Log = Log.Info,
    });

    private static async Task<VoiceServer> ServerAsync(NakamaManager connection, CancellationToken cancel)
    {
        if (connection.client is not { } client || connection.session is not { } session)
            throw new InvalidOperationException("Not signed in yet.");
        // Must finish before AuthToken is read below, so that the token handed over is the one
        // left after the refresh.
        await client.EnsureSessionFreshAsync(session, cancel).ConfigureAwait(false);
        var address = new UriBuilder(client.BaseAddress)
        {
            Scheme = client.Scheme == "https" ? "wss" : "ws",
            Path = "/voice",
        };
        return new VoiceServer(address.Uri, session.AuthToken);
    }
}
