using Tasino.Engine;

namespace Tasino.App.Ludo;

/// <summary>A room's view as the match host shows it: made by the rooms feature, opened with the room's state.</summary>
public interface IRoomView
{
    Behaviour View { get; }

    void roomInit(string s, string mID, bool clan);

    /// <summary>The same room as the clan-room view inside the clans menu: no invitations, no report, never the last room.</summary>
    void roomClanInit(string s, string mID);
}
