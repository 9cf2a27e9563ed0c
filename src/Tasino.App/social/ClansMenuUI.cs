using Tasino.App.Backend;
using Tasino.App.Widgets;

namespace Tasino.App.Social;

/// <summary>The clans menu (menu 5 of the bottom bar): an empty panel until the clan screens land.</summary>
public sealed class ClansMenuUI : Menu
{
    public NakamaManager? _connection { get; private set; }

    public void Init(NakamaManager? connection, object? profilePopup) => _connection = connection;

    /// <summary>
    /// The user's groups (at most the own clan). The backend client has no clan groups yet, so a player is never in a
    /// clan and the list is empty.
    /// </summary>
    public Task<List<string>> updateMyClan() => Task.FromResult(new List<string>());

    /// <summary>
    /// Keeps the own clan's picture in step with the creator's avatar. The backend client has no clan groups yet, so
    /// a player is never in a clan and there is nothing to refresh.
    /// </summary>
    public static Task updateClanInfo() => Task.CompletedTask;
}
