/*
 * Wraps envelope JSON that is already serialized in a frame and hands it to the user's sessions
 * grain.
 */
using System.Text;

namespace Tasino.Server.Realtime;

internal sealed class RealtimePush(IGrainFactory grains) : IRealtimePush
{
    public Task PushToUserAsync(string userId, string envelopeJson) =>
        grains.GetGrain<IUserSessionsGrain>(userId).PushAsync(new RealtimeFrame(Encoding.UTF8.GetBytes(envelopeJson)));
}
