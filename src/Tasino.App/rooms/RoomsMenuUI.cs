using Tasino.App.Shell;
using Tasino.Engine;

namespace Tasino.App.Rooms;

/// <summary>The rooms lobby (menu 4 of the bottom bar): its list reload and its last-room button, an empty panel otherwise.</summary>
public sealed class RoomsMenuUI : Menu
{
    public static RoomsMenuUI? Instance { get; private set; }

    /// <summary>The return-to-last-room button.</summary>
    public Node? _lastRoom;

    /// <summary>Reloads the room list from the server (set by the rooms list).</summary>
    public Func<bool, Task>? reloadRooms { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Reloads the room list; started without waiting.</summary>
    public async void getRoomsList(bool force)
    {
        try
        {
            if (reloadRooms is { } reload)
                await reload(force);
        }
        catch (Exception error)
        {
            Log.Error("room list reload failed", error);
        }
    }

    public void hideLastRoom() => _lastRoom?.SetActive(false);
}
