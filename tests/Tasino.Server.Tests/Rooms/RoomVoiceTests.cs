/*
 * Checks that RoomState.MaySpeak needs both a place in Speakers and a present manager, and that
 * the room handler type can be used as IVoiceSpeakers.
 */
using Tasino.Server.Matches;
using Tasino.Server.Rooms;

namespace Tasino.Server.Tests.Rooms;

public sealed class RoomVoiceTests
{
    /// <summary>
    /// Being a speaker is not enough: ana is heard only while ManagerAway is false.
    /// </summary>
    [Theory]
    [InlineData("ana", false, true)]
    [InlineData("bob", false, false)]
    [InlineData("ana", true, false)]
    [InlineData("bob", true, false)]
    public void The_room_speakers_are_heard_and_nobody_while_the_room_is_closed(string member, bool managerAway, bool heard)
    {
        var state = new RoomState { ManagerAway = managerAway };
        state.Speakers.Add("ana");

        Assert.Equal(heard, state.MaySpeak(member));
    }

    [Fact]
    public void The_room_is_a_voice_kind() => Assert.True(typeof(IVoiceSpeakers).IsAssignableFrom(typeof(RoomMatchHandler)));
}
