using Tasino.Engine;

namespace Tasino.App.Ludo;

/// <summary>A room's view as the match host shows it: made by the rooms feature, opened with the room's state.</summary>
public interface IRoomView
{
    Behaviour View { get; }

    void roomInit(string s, string mID, bool clan);
}
