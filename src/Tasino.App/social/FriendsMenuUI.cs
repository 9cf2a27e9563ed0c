using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

/// <summary>One entry of the friend list: 0 friend, 1 request sent, 2 request received, 3 blocked.</summary>
public sealed record Friend(int State, ApiUser User);

/// <summary>The friends menu (menu 2 of the bottom bar): an empty panel until the friends screens land.</summary>
public sealed class FriendsMenuUI : Menu
{
    private List<Friend>? _cached;

    public NakamaManager? _connection { get; private set; }

    /// <summary>True while the cached list is current; cleared to read the list again.</summary>
    public bool update { get; set; }

    public void Init(NakamaManager? connection) => _connection = connection;

    /// <summary>The friend list. The backend client has no friends yet, so the list is empty.</summary>
    public Task<List<Friend>> updateFriends(bool loading)
    {
        if (!update || _cached is null)
        {
            _cached = [];
            update = true;
        }
        return Task.FromResult(_cached);
    }
}
