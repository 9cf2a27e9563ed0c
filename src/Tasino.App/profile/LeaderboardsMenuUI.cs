using Tasino.App.Backend;
using Tasino.App.Shell;

namespace Tasino.App.Profile;

/// <summary>The leaderboards menu (menu 1 of the bottom bar): an empty panel until the leaderboard screens land.</summary>
public sealed class LeaderboardsMenuUI : Menu
{
    public NakamaManager? _connection { get; private set; }

    public void Init(NakamaManager? connection, object? profilePopup) => _connection = connection;
}
