/*
 * Exercises NakamaUserManager against stubbed HTTP and a fake session host: fetching the account
 * and changing wallet, profile, VIP days and metadata. Account reads and the metadata call arrive
 * as HTTP requests and are answered by _answer; the other changes go through the host, are
 * answered by Session.Reply and leave their payload in Session.Rpcs. A confirmed change starts an
 * account fetch, whose end shows in updating. A fetch spreads its result to the session's Account,
 * the GameStorage and the onLoaded listeners, while toasts, shop pages, the loading overlay and
 * analytics events end up in recorders.
 */
using System.Net.Http;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Tests.State;
using Tasino.Platform.Analytics;
using Tasino.Platform.Backend;
using Tasino.App.Voice;

namespace Tasino.App.Tests.Backend;

/// <summary>
/// Shares its collection with StorageManagerTests, so xUnit does not run the two classes in
/// parallel.
/// </summary>
[Collection(ManagerSingletons.Name)]
public sealed class UserManagerTests : IDisposable
{
    private readonly ManagerHarness _app = new();
    private readonly StubHttp _http;
    private readonly FakeScreens _screens = new();
    private readonly GameStorage _state;
    private readonly NakamaUserManager _users;
    private readonly RecordingAnalytics _analytics = new();
    private Func<HttpRequestMessage, HttpResponseMessage> _answer;
    /// <summary>
    /// Wallet as the server sends it: JSON text inside a string. It is read when a request is
    /// answered, so a test can change it up to that moment.
    /// </summary>
    private string _wallet = """{"coin":120,"gem":7}""";

    public UserManagerTests()
    {
        _answer = _ => StubHttp.Json(Account(_wallet));
        // Goes through the field on each request, so a test can replace _answer between a refused
        // fetch and its retry.
        _http = new StubHttp((request, _) => _answer(request));
        _app.Session.client = new BackendClient("http", "game.localhost", 7350, "test-key", _http);
        _app.Session.session = TestSessions.Make();
        // Both clocks stand at 0, so stepping the harness does not move the time that the state
        // sees.
        _state = new GameStorage(serverNow: () => 0, clockSeconds: () => 0) { NotifySink = _app.Notify, Screens = _screens };
        _users = _app.Add(new NakamaUserManager
        {
            Host = _app.Session, Notify = _app.Notify, Storage = _state, Analytics = new AnalyticsSender(_state, _analytics, _analytics),
        });
        _app.Step();
    }

    public void Dispose()
    {
        _app.Session.client?.Dispose();
        _app.Dispose();
    }

    /// <summary>
    /// Account reply in which the metadata and the wallet are strings holding JSON. The
    /// create_time, midnight UTC on the first day of 2025, is the 1735689600 seconds expected in
    /// the player record.
    /// </summary>
    private static string Account(string wallet) => new JsonObject
    {
        ["user"] = new JsonObject
        {
            ["id"] = "me", ["username"] = "1000000001", ["display_name"] = "سارا", ["avatar_url"] = "pic",
            ["metadata"] = "{\"LuS\":5}", ["create_time"] = "2025-01-01T00:00:00+00:00", ["update_time"] = "2025-01-02T00:00:00+00:00",
        },
        ["wallet"] = wallet,
    }.ToJsonString();

    /// <summary>
    /// Counts account reads alone; storage reads and RPC requests have other paths.
    /// </summary>
    private int Fetches => _http.Requests.Count(r => r.Method == "GET" && r.Path == "/v2/account");

    [Theory]
    [InlineData("""{"coin":120,"gem":7}""", 120)]
    [InlineData("""{"gem":7}""", 0)]
    [InlineData("""{"coin":"35"}""", 35)]
    [InlineData("not a wallet", 0)]
    public void A_fetch_publishes_the_account_the_coins_and_the_own_player_record(string wallet, long coins)
    {
        _wallet = wallet;
        // A value that no row expects, so a result of 0 proves that the coins were overwritten. A
        // missing coin gives 0, the text "35" gives 35, and an unreadable wallet gives 0 without
        // failing the fetch.
        _state.myCoin = 999;
        var loaded = 0;
        _users.onLoaded += () => loaded++;

        var account = _app.Await(_users.getMyAccount(false, true), "the fetch");

        Assert.Same(account, _app.Session.Account);
        Assert.Equal(coins, _state.myCoin);
        Assert.Equal(("me", "سارا", "{\"LuS\":5}", 1735689600L), (_state.myPlayerInfo?.ID, _state.myPlayerInfo?.DN, _state.myPlayerInfo?.M, _state.myPlayerInfo?.CT));
        // The own record and the entry under "me" must be one object, so a change to either is
        // seen through both.
        Assert.Same(_state.myPlayerInfo, _state.allPlayerInfo["me"]);
        Assert.Equal((1, true, "loading off"), (loaded, _users.LoadingFinished, _app.Notify.LastLoading));
    }

    [Fact]
    public void A_second_fetch_while_one_runs_answers_the_known_account_without_asking()
    {
        var loaded = 0;
        _users.onLoaded += () => loaded++;

        var held = new TaskCompletionSource();
        // Keeps the first fetch open at the HTTP level so that the second call surely overlaps it.
        _http.Hold = held.Task;

        var first = _users.getMyAccount(false, true);
        var second = _users.getMyAccount(true, true);

        Assert.True(second.IsCompleted);
        // The account known at this moment is null, as the first fetch has not finished. The
        // second call does not wait for it, and neither sends a request nor raises onLoaded.
        Assert.Null(_app.Await(second, "the second fetch"));
        held.SetResult();
        _app.Await(first, "the first fetch");
        Assert.Equal((1, 1), (Fetches, loaded));
    }

    [Fact]
    public void A_refused_session_is_handed_to_the_reconnect_logic_and_the_fetch_waits_for_a_new_one()
    {
        _answer = _ => StubHttp.Unauthenticated();
        var fetch = _users.getMyAccount(false, true);

        _app.Until(() => _app.Session.newSocket, "the session to be flagged for rebuild");
        // Stepping on shows that the refused fetch neither repeats itself with the old session nor
        // gives up.
        _app.Step(100);
        Assert.Equal((1, false), (Fetches, fetch.IsCompleted));

        _answer = _ => StubHttp.Json(Account(_wallet));
        // The new session is in place before disConnect is cleared, so the waiting fetch continues
        // with it.
        _app.Session.session = TestSessions.Make(sessionId: "s2");
        _app.Session.disConnect = false;
        Assert.NotNull(_app.Await(fetch, "the fetch with the new session"));
        Assert.Equal(2, Fetches);
    }

    [Fact]
    public void A_fetch_that_asks_for_it_refreshes_the_users_own_storage_object_and_names_the_voice_player()
    {
        var storage = _app.Add(new NakamaStorageManager { Host = _app.Session });
        // Not handed to the user manager here, yet the fetch has to reach it, so it must be added
        // before the fetch.
        var voice = _app.Add(new DissonanceSetup());
        _users.StorageManager = storage;
        _users.nakamaCollectionObject = new NakamaCollectionObject("User", "UserData");
        // This fetch causes two kinds of request, so the reply is chosen by path: the storage
        // object for one, the account for the rest.
        _answer = request => request.RequestUri!.AbsolutePath == "/v2/storage"
            ? StubHttp.Json("""{"objects":[{"collection":"User","key":"UserData","user_id":"me","value":"{\"friendCode\":\"F\"}","version":"v1"}]}""")
            : StubHttp.Json(Account(_wallet));

        _app.Await(_users.getMyAccount(true, false), "the fetch");

        Assert.Equal("{\"friendCode\":\"F\"}", _users.nakamaCollectionObject.Value);
        // The voice player takes the account id as its name, and voice is switched on.
        Assert.Equal(("me", true), (voice.dissonanceComms.LocalPlayerName, voice.dissonanceComms.Enabled));
    }

    /// <summary>
    /// Columns: row name, coins, gems, reply, expected answer, what the player sees, and whether
    /// the account is fetched again. A negative amount is a charge, and a refused one opens a shop
    /// page, 2 for coins and 0 for gems; a refused grant shows a toast. Five gems with no coins
    /// answers false even though the server says true, because that reply is not read.
    /// </summary>
    public static TheoryData<string, int, int, string?, bool, string[], bool> WalletCases => new()
    {
        { "a confirmed grant refreshes the account", 5, 0, "true", true, [], true },
        { "a refused grant says so", 5, 0, "false", false, ["toast " + BackendTexts.ErrorText], false },
        { "a refused coin charge opens the coin offers", -10, 0, "false", false, ["shop 2"], false },
        { "a refused gem charge opens the gem offers", 0, -3, "false", false, ["shop 0"], false },
        { "no coins and no charge: the reply is not read", 0, 5, "true", false, [], false },
        { "a failed call", 5, 0, null, false, [], false },
        { "an unreadable reply", 5, 0, "\"yes\"", false, [], false },
    };

    [Theory]
    [MemberData(nameof(WalletCases))]
    public void A_wallet_change_answers_what_the_server_confirmed(string row, int coin, int gem, string? reply, bool result, string[] shown, bool refetch)
    {
        _app.Session.Reply = (_, _) => reply;

        var answered = _app.Await(_users.setWallet(coin, gem, null), "the change");
        // A few steps let a fetch that follows the change get under way before the checks.
        _app.Step(5);

        Assert.True(result == answered, row);
        Assert.Equal($$"""{"coin":{{coin}},"gem":{{gem}},"responseId":null}""", Assert.Single(_app.Session.Rpcs).Payload);
        // Toasts are listed before shop pages whatever their real order, so this compares what was
        // shown, not when.
        var seen = _app.Notify.Toasts.Select(t => "toast " + t.Text).Concat(_screens.Opened).ToArray();
        Assert.True(shown.SequenceEqual(seen), row + ": " + string.Join(", ", seen));
        // Waits out a running fetch so that the count below is final.
        _app.Until(() => _users.updating == false, "any fetch to end");
        Assert.True(refetch == (Fetches > 0), row);
    }

    [Theory]
    [InlineData("\"true\"", 1)]
    [InlineData("true", 1)]
    [InlineData("\"nothing\"", 0)]
    public void A_profile_value_goes_to_the_server_with_its_key_and_a_done_reply_refreshes_the_account(string reply, int fetches)
    {
        // A done reply is accepted as the JSON string "true" and as the bare value true; "nothing"
        // causes no fetch, yet the overlay must come down all the same.
        _app.Session.Reply = (_, _) => reply;

        _app.Await(_users.setProfile("Name", "سارا", 0, true), "the change");

        Assert.Equal(("mainRPC", """{"Name":"سارا","Price":0}"""), Assert.Single(_app.Session.Rpcs));
        Assert.Equal((fetches, "loading off"), (Fetches, _app.Notify.LastLoading));
    }

    [Fact]
    public void Metadata_pairs_go_straight_to_the_server_as_one_array_and_end_with_a_fetch()
    {
        // This call bypasses Session.Reply and arrives as a plain HTTP request, so the stub has to
        // answer the RPC path as well as the account.
        _answer = request => request.RequestUri!.AbsolutePath.StartsWith("/v2/rpc/", StringComparison.Ordinal)
            ? StubHttp.Json("""{"id":"SetMetaDataRpc","payload":""}""")
            : StubHttp.Json(Account(_wallet));

        _app.Await(_users.updateMetadataRPC(["C", null, "CS", null]), "the change");

        var call = Assert.Single(_http.Requests, r => r.Path == "/v2/rpc/SetMetaDataRpc");
        // Keys and values alternate in one flat array, itself sent as text. A null stays in its
        // place after its key; dropping it would shift the pairs.
        Assert.Equal("[\"C\",null,\"CS\",null]", (string?)JsonNode.Parse(call.Body)!["payload"]);
        Assert.Empty(_app.Session.Rpcs);
        Assert.Equal(1, Fetches);
    }

    /// <summary>
    /// Columns: row name, key, reply, events, fetches. The event is named after the key, so
    /// LastView gives SetLastView, and it is sent for "true" but not for "update".
    /// </summary>
    public static TheoryData<string, string, string?, string[], int> ProfileReplies => new()
    {
        { "done: a fetch with the overlay, then the event", "LastView", "\"true\"", ["SetLastView"], 1 },
        { "update: a fetch of the account and the own object, no event", "Name", "\"update\"", [], 1 },
        { "nothing to do", "Name", "\"unchanged\"", [], 0 },
        { "a failed call", "Name", null, [], 0 },
    };

    [Theory]
    [MemberData(nameof(ProfileReplies))]
    public void A_profile_reply_decides_the_refresh_and_the_event(string row, string key, string? reply, string[] events, int fetches)
    {
        var storage = _app.Add(new NakamaStorageManager { Host = _app.Session });
        _users.StorageManager = storage;
        _users.nakamaCollectionObject = new NakamaCollectionObject("User", "UserData");
        _answer = request => request.RequestUri!.AbsolutePath == "/v2/storage"
            ? StubHttp.Json("""{"objects":[]}""")
            : StubHttp.Json(Account(_wallet));
        _app.Session.Reply = (_, _) => reply;

        _app.Await(_users.setProfile(key, key, 0, true), "the change");
        // The refresh may outlast setProfile, so the counts are read once updating has gone back
        // to false.
        _app.Until(() => !_users.updating, "any fetch to end");

        Assert.True(events.SequenceEqual(_analytics.Events), row + ": " + string.Join(", ", _analytics.Events));
        Assert.True(fetches == Fetches, row);
        var storageReads = _http.Requests.Count(r => r.Path == "/v2/storage");
        // Only the "update" reply may read the user's own storage object; the others leave storage
        // alone.
        Assert.True((reply == "\"update\"" ? 1 : 0) == storageReads, row + ": storage reads " + storageReads);
        Assert.Equal("loading off", _app.Notify.LastLoading);
    }

    /// <summary>
    /// Columns: row name, days, reply, whether a fetch follows, events. "Finish" with 3 days gives
    /// the event, with 0 days just the fetch; an unknown reply such as "later" still fetches. A
    /// refusal, the bare value false, and a failed call do not.
    /// </summary>
    public static TheoryData<string, int, string?, bool, string[]> VipReplies => new()
    {
        { "granted: a fetch and the event with the days first", 3, "\"Finish\"", true, ["GetVIP vip=3"] },
        { "granted for no days: a fetch, no event", 0, "\"Finish\"", true, [] },
        { "another reply: a fetch, no event", 3, "\"later\"", true, [] },
        { "a failed call: nothing", 3, null, false, [] },
        { "refused by its cool-down or cap: no fetch, the player is told", 3, "false", false, [] },
    };

    [Theory]
    [MemberData(nameof(VipReplies))]
    public void A_VIP_reply_refreshes_the_account_and_reports_only_a_grant_of_days(string row, int day, string? reply, bool fetch, string[] events)
    {
        _app.Session.Reply = (_, _) => reply;

        var granted = _app.Await(_users.setVipTask(day, null), "the request");
        _app.Until(() => !_users.updating, "any fetch to end");

        Assert.Equal(("setVip", $$"""{"day":{{day}},"responseId":null}"""), Assert.Single(_app.Session.Rpcs));
        Assert.True(fetch == (Fetches > 0), row);
        // The answer to the caller agrees with the fetch: true exactly in the rows where the
        // account is refreshed.
        Assert.Equal(fetch, granted);
        // Only the refusal tells the player; a failed call stays silent here.
        Assert.Equal(reply == "false" ? [BackendTexts.ErrorText] : [], _app.Notify.Toasts.Select(t => t.Text).ToArray());
        Assert.True(events.SequenceEqual(_analytics.EventsWithFirstParameter), row + ": " + string.Join(", ", _analytics.EventsWithFirstParameter));
        Assert.Equal("loading off", _app.Notify.LastLoading);
    }

    [Fact]
    public void A_failing_account_listener_neither_undoes_the_fetch_nor_keeps_the_overlay_up()
    {
        var reached = 0;
        // The throwing listener is added first on purpose: invoking the event in one go would stop
        // at it and the second listener would not be reached.
        _users.onLoaded += () => throw new InvalidOperationException("header gone");
        _users.onLoaded += () => reached++;

        var account = _app.Await(_users.getMyAccount(false, true), "the fetch");

        Assert.NotNull(account);
        // After the failure the fetch still has to end in full: updating back to false, or later
        // fetches would be turned away, and the overlay off, or the screen would stay covered.
        Assert.Equal((1, true, false, "loading off"), (reached, _users.LoadingFinished, _users.updating, _app.Notify.LastLoading));
    }

    /// <summary>Both analytics services in one, keeping the second service's events in order.</summary>
    private sealed class RecordingAnalytics : IReportAnalytics, ILogAnalytics
    {
        public List<string> Events { get; } = [];

        public List<string> EventsWithFirstParameter { get; } = [];

        public void Activate(string apiKey) { }

        public void ReportEvent(string name, string jsonParameters) { }

        public void ReportError(string name, string message) { }

        public void ReportUserProfile(IReadOnlyDictionary<string, string> attributes) { }

        /// <summary>
        /// Keeps the bare name, and the name with its first parameter, as in "GetVIP vip=3". Later
        /// parameters are not recorded, so a check on the text also checks which one comes first.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            Events.Add(name);
            EventsWithFirstParameter.Add(parameters.Count == 0 ? name : $"{name} {parameters[0].Key}={parameters[0].Value}");
        }
    }
}
