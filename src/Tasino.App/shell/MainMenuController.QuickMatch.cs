using System.Collections;
using Tasino.App.Backend;
using Tasino.App.Samples;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Shell;

// Quick match, the unfinished-game check and the re-join of a running match.
public sealed partial class MainMenuController
{
    public const string SoloLabel = "PublicSoloModern";
    public const string TeamLabel = "PublicTeamModern";
    private const float UnfinishedGameToastSeconds = 4;
    private const float GoneGameToastSeconds = 4;
    private const float FreshReadSeconds = 10;
    private const int TeamPlayers = 4;
    private const string MatchIdKey = "ID";

    /// <summary>True while a quick-match request (its check included) is on its way.</summary>
    public bool QuickMatchInFlight { get; private set; }

    /// <summary>The last quick-match request, for callers that wait for it.</summary>
    public Task QuickMatchRequest { get; private set; } = Task.CompletedTask;

    public void soloButton(int playerNum) => StartQuickMatch(SoloLabel, false, playerNum);

    public void teamButton() => StartQuickMatch(TeamLabel, true, TeamPlayers);

    // A second tap while the first request is on its way would ask for, and join, a second match.
    private void StartQuickMatch(string label, bool team, int players)
    {
        if (QuickMatchInFlight)
            return;
        QuickMatchInFlight = true;
        QuickMatchRequest = QuickMatch(label, team, players);
        EventGuard.Forget(QuickMatchRequest, "quick match");
    }

    private async Task QuickMatch(string label, bool team, int players)
    {
        try
        {
            if (await readMatchStorage(null, true) && Layer is { } layer)
            {
                await layer.CreateLudoMatchTask(true, label, true, team, players);
                // no scene places a game manager: the call has no target then
                GameManager.Instance?.setGamePrefab(GameManager.Ludo4PlayerPrefab);
            }
        }
        finally
        {
            QuickMatchInFlight = false;
        }
    }

    /// <summary>True when the user has no unfinished game; otherwise tells the player and offers the return button.</summary>
    public async Task<bool> readMatchStorage(string? id, bool force)
    {
        NotifySink.Loading(true, true);
        try
        {
            if (string.IsNullOrEmpty(lastMatchID) || !readMatchStorageBool)
            {
                var marks = Marks.LastMatchSettings;
                if (await ReadMatchObject(MultiplayerManager.LastGameKey) is not { } objects)
                    return true;
                if (marks == Marks.LastMatchSettings)
                    lastMatchID = StoredMatchId(objects);
            }
            if (string.IsNullOrEmpty(lastMatchID))
            {
                ShowReturnButton(false);
                return true;
            }
            NotifySink.setNotify(ShellTexts.UnfinishedGame, UnfinishedGameToastSeconds, NotifyColor.White, false);
            ShowReturnButton(true);
            return false;
        }
        finally
        {
            NotifySink.Loading(false, false);
        }
    }

    /// <summary>Reads the unfinished game quietly, when none is known yet.</summary>
    public async Task lastMatch()
    {
        var marks = Marks.LastMatchSettings;
        if (!string.IsNullOrEmpty(lastMatchID) || await ReadMatchObject(MultiplayerManager.LastGameKey) is not { } objects
            || marks != Marks.LastMatchSettings)
            return;
        lastMatchID = StoredMatchId(objects);
        ShowReturnButton(!string.IsNullOrEmpty(lastMatchID));
    }

    /// <summary>Reads the last room quietly, when none is known yet; the rooms lobby offers it.</summary>
    public async Task lastRoom()
    {
        if (!string.IsNullOrEmpty(lastRoomID) || await ReadMatchObject(MultiplayerManager.LastRoomKey) is not { } objects)
            return;
        lastRoomID = StoredMatchId(objects);
    }

    // An object whose value names no match is no game to return to: counting it as one would block every
    // quick match with no message and no button to clear it.
    private static string? StoredMatchId(IReadOnlyList<ApiStorageObject> objects)
    {
        string? found = null;
        foreach (var stored in objects)
            found = JsonRead.ParseObject(stored.Value).GetStringOrNull(MatchIdKey) is { Length: > 0 } matchId ? matchId : found;
        return found;
    }

    /// <summary>The user's "Match" object of the key; null when the read failed (every read restarts the freshness window).</summary>
    private async Task<IReadOnlyList<ApiStorageObject>?> ReadMatchObject(string key)
    {
        if (Session is not { client: { } client, session: { } session })
            return null;
        try
        {
            var objects = await client.ReadStorageObjectsAsync(session,
                [new StorageObjectId { Collection = MultiplayerManager.MatchCollection, Key = key, UserId = session.UserId }]);
            StartRoutine(nameof(readMatchStorageTime), readMatchStorageTime());
            return objects;
        }
        catch (Exception error)
        {
            Log.Warn($"reading the stored match {key} failed: {error.Message}");
            return null;
        }
    }

    /// <summary>Marks the storage read fresh for 10 s; a newer read restarts the window.</summary>
    public IEnumerator readMatchStorageTime()
    {
        readMatchStorageBool = true;
        try
        {
            yield return new WaitForSeconds(FreshReadSeconds);
        }
        finally
        {
            readMatchStorageBool = false;
        }
    }

    // the button follows the mark (HomeScene binds it)
    private void ShowReturnButton(bool shown) => Marks.ReturnShown.Value = shown;

    /// <summary>
    /// The return button: joins the unfinished game again. When the join fails and the server no longer keeps that
    /// game as the player's unfinished one, the game is over: the button goes and the player is told.
    /// </summary>
    public async Task returnToMatch(MultiplayerManager layer, string game)
    {
        if (await layer.JoinMatchAsync(game, MultiplayerManager.Rejoin) is not null || lastMatchID != game)
            return;
        var marks = Marks.LastMatchSettings;
        if (await ReadMatchObject(MultiplayerManager.LastGameKey) is not { } objects || StoredMatchId(objects) == game
            || marks != Marks.LastMatchSettings)
            return;
        lastMatchID = null;
        ShowReturnButton(false);
        NotifySink.setNotify(BackendTexts.LastGameGoneText, GoneGameToastSeconds, NotifyColor.White, false);
    }

    /// <summary>After a resume: joins the remembered match again; a failure is swallowed.</summary>
    public async void reJoinMatch()
    {
        try
        {
            if (!string.IsNullOrEmpty(matchIdRejoin) && Layer is { } layer)
                await layer.JoinMatchAsync(matchIdRejoin, MultiplayerManager.Rejoin);
        }
        catch (Exception error)
        {
            Log.Warn("re-join failed: " + error.Message);
        }
    }

    /// <summary>The connection is back: joins the running match again, then clears the no-internet toast and overlay.</summary>
    public async void onConnected()
    {
        try
        {
            if (Layer is { matchId: { Length: > 0 } running })
                matchIdRejoin = running;
            if (!string.IsNullOrEmpty(matchIdRejoin) && Layer is { } layer)
                await layer.JoinMatchAsync(matchIdRejoin, MultiplayerManager.Rejoin);
            Tasino.App.State.Notify.Instance?.disableAll();
        }
        catch (Exception error)
        {
            Log.Warn("re-join after the reconnect failed: " + error.Message);
        }
    }
}
