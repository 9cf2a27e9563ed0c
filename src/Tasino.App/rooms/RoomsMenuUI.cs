using Tasino.App.Backend;
using Tasino.App.State;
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

    /// <summary>The connection the overview is asked through, handed over by the home screen.</summary>
    public IBackendSessionHost? Host { get; set; }

    /// <summary>The last rooms overview: "Rooms", "Clan" and "ClanRooms", each a list of rooms.</summary>
    public System.Text.Json.Nodes.JsonObject? roomsExist { get; private set; }

    /// <summary>
    /// Three flags from the server's rooms overview: the own clan's room is live, clan rooms are live, a public room
    /// has people in it. Fails when the overview could not be read.
    /// </summary>
    public async Task<bool[]> getRoomsList0()
    {
        var session = Host ?? NakamaManager.Instance;
        var clan = GameStorage.Instance?.myClanId;
        var payload = string.IsNullOrEmpty(clan) ? "{}" : new System.Text.Json.Nodes.JsonObject { ["CID"] = clan }.ToJsonString();
        if (session is not { } host || await host.SendRPC("GetRoomsExist", payload) is not { } reply)
            throw new InvalidOperationException("no rooms overview");
        // the overview comes as a JSON text inside the reply's JSON string
        var text = System.Text.Json.JsonSerializer.Deserialize<string>(reply) ?? "";
        roomsExist = JsonRead.ParseObject(text) ?? throw new FormatException("the rooms overview is no JSON object");
        bool Live(string key) => roomsExist.GetArray(key)?.OfType<System.Text.Json.Nodes.JsonObject>().Any(r => r.GetLong("size") != 0) ?? false;
        return [Live("Clan"), Live("ClanRooms"), Live("Rooms")];
    }
}
