/*
 * Checks what a player sees when unmuting fails for lack of a microphone. The real voice engine is
 * given a source file that does not exist and a server lookup that fails, and DissonanceSetup runs
 * on it inside the manager harness.
 */
using Tasino.App.Rooms;
using Tasino.App.Tests.Backend;
using Tasino.Platform.Backend;
using Tasino.Platform.Voice;
using Tasino.App.Voice;

namespace Tasino.App.Tests.Rooms;

/// <summary>The voice set-up over the real engine on a machine without a microphone.</summary>
[Collection(ManagerSingletons.Name)]
public sealed class DissonanceSetupTests : IDisposable
{
    private readonly ManagerHarness _app = new();

    /// <summary>
    /// Drops posted actions, so nothing the engine hands to the main thread runs during the test.
    /// </summary>
    private sealed class NoDispatch : IMainThreadDispatcher
    {
        public void Post(Action action) { }
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Pressing_to_talk_without_a_microphone_says_so_and_the_room_stays_joined()
    {
        using var engine = new NetworkVoiceEngine(new NetworkVoiceOptions
        {
            Server = _ => Task.FromException<VoiceServer>(new InvalidOperationException("no server in this test")),
            Dispatcher = new NoDispatch(),
            Source = "file:/no/such/microphone.wav",
        });
        var voice = _app.Add(new DissonanceSetup { Engine = engine, Notify = _app.Notify });
        voice.setRoom("room", 1);

        // Muting must stay silent; the toast is expected only from the unmute below, which is what
        // needs the source.
        voice.Mute(true);
        Assert.Empty(_app.Notify.Toasts);
        voice.Mute(false);

        Assert.Equal([VoiceTexts.NoMicrophone], _app.Notify.Toasts.Select(t => t.Text));
        // The failed unmute must not undo setRoom: both the name and the membership still point at
        // the room.
        Assert.Equal("room", voice.roomName);
        Assert.Equal("room", voice.roomMembership?.Room);
    }
}
