using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Social;

/// <summary>
/// What the friends menu shows: the tab (a friend state), its rows with their ad tiles, a found player and whether
/// the refresh button shows. Set by the menu from its caches; its screen binds to it.
/// </summary>
public sealed class FriendsModel
{
    /// <summary>No tab is chosen while a search result shows.</summary>
    public const int NoTab = -1;

    /// <summary>The friend state of the tab shown: 0 friends, 1 sent, 2 received.</summary>
    public Bindable<int> Tab { get; } = new(0);

    /// <summary>The tab's rows in the server's order; a row without a person is an ad tile.</summary>
    public Bindable<IReadOnlyList<RoomPerson>> Rows { get; } = new([]);

    /// <summary>The player the last search found, shown in place of the tab; null when a tab shows.</summary>
    public Bindable<PlayerInfo?> Found { get; } = new(null);

    public Bindable<bool> RefreshShown { get; } = new(true);

    /// <summary>
    /// The players of one tab: each friend placed by the state the caches hold for it (a change the card made), else
    /// by its record's own; blocked players are in no tab. After each row an ad tile follows at random, six at most.
    /// </summary>
    public static List<RoomPerson> Tabbed(IEnumerable<Friend> friends, IReadOnlyDictionary<string, int> states, int tab, bool adsRemoved, Func<bool> coin)
    {
        var rows = new List<RoomPerson>();
        var ads = 0;
        foreach (var friend in friends)
        {
            var state = states.TryGetValue(friend.User.Id, out var s) ? s : friend.State;
            if (state != tab)
                continue;
            var player = PlayerInfo.FromUser(friend.User);
            rows.Add(new RoomPerson(player, row => row.init(player)));
            if (!adsRemoved && coin() && ++ads <= Shop.AdNative.MaxPosition)
                rows.Add(new RoomPerson(null, _ => { }, ads));
        }
        return rows;
    }
}
