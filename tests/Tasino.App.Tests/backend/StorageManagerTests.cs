/*
 * Runs NakamaStorageManager against stubbed HTTP and a fake session host to check how collection
 * objects are loaded, retried and written. Ordinary objects are read over HTTP at /v2/storage,
 * while those of the "System" collection are asked for by RPC through the host, so tests count
 * requests for the former and Reply calls for the latter. A read that fails is repeated inside the
 * same task; tests therefore keep the pending load, change the answer or the session, and step the
 * engine until it ends.
 */
using System.Net;
using System.Net.Http;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.Platform.Backend;

namespace Tasino.App.Tests.Backend;

[Collection(ManagerSingletons.Name)]
public sealed class StorageManagerTests : IDisposable
{
    private readonly ManagerHarness _app = new();
    private readonly NakamaStorageManager _storage;
    private Func<HttpResponseMessage> _answer = () => StubHttp.Json("""{"objects":[]}""");
    private readonly StubHttp _http;

    public StorageManagerTests()
    {
        // The lambda looks up _answer on each request, so a test can assign a new one while a load
        // is pending and the next retry gets it.
        _http = new StubHttp((_, _) => _answer());
        _app.Session.client = new BackendClient("http", "game.localhost", 7350, "test-key", _http);
        _app.Session.session = TestSessions.Make();
        _storage = _app.Add(new NakamaStorageManager { Host = _app.Session });
        _app.Step();
    }

    public void Dispose()
    {
        // A static hook that outlives the test; left set, it would go on calling into a finished
        // test.
        NakamaUserManager.ObtainName = null;
        _app.Session.client?.Dispose();
        _app.Dispose();
    }

    /// <summary>
    /// Builds the server's reply to a read. Each value is itself JSON text held in a string, not a
    /// nested object, and the owner is "me" for all of them.
    /// </summary>
    private static string Objects(params (string Collection, string Key, string Value, string Version)[] objects) =>
        new JsonObject
        {
            ["objects"] = new JsonArray([.. objects.Select(o => new JsonObject
            {
                ["collection"] = o.Collection, ["key"] = o.Key, ["user_id"] = "me", ["value"] = o.Value, ["version"] = o.Version,
            })]),
        }.ToJsonString();

    private int Reads => _http.Requests.Count(r => r.Path == "/v2/storage");

    [Fact]
    public void A_login_of_the_handed_over_connection_loads_the_auto_load_objects()
    {
        var user = new NakamaCollectionObject("User", "UserData");
        // Registered before the login is raised, because that event is what starts the load.
        _storage.autoLoadObjects.Add(user);
        _answer = () => StubHttp.Json(Objects(("User", "UserData", "{\"friendCode\":\"F1\"}", "v7")));

        _app.Session.RaiseLoginSuccess();

        _app.Until(() => user.Value != null, "the auto-load");
        Assert.Equal("v7", user.Version);
    }

    [Fact]
    public void Results_are_matched_by_collection_and_key_not_by_key_alone()
    {
        var user = new NakamaCollectionObject("User", "UserData");
        var trophies = new NakamaCollectionObject("Trophy", "UserData");
        // Both objects use the key "UserData", so matching by key alone would give the trophies
        // v7. The old value is there to show that an object missing from the reply is reset to
        // null and does not keep stale data.
        trophies.SetDatabaseValue("{\"old\":1}", "v0");
        _answer = () => StubHttp.Json(Objects(("User", "UserData", "{\"friendCode\":\"F1\"}", "v7")));
        var loaded = 0;
        _storage.onLoadedData += () => loaded++;

        _app.Await(_storage.UpdateCollectionObjectsAsync([user, trophies]), "the load");

        Assert.Equal(("{\"friendCode\":\"F1\"}", "v7"), (user.Value, user.Version));
        Assert.Equal<(string?, string?)>((null, null), (trophies.Value, trophies.Version));
        // Both objects must travel in one request, each with its own collection and with the
        // owner's id.
        var ids = JsonNode.Parse(Assert.Single(_http.Requests).Body)!["object_ids"]!.AsArray();
        Assert.Equal(["User/UserData/me", "Trophy/UserData/me"], ids.Select(i => $"{i!["collection"]}/{i["key"]}/{i["user_id"]}"));
        Assert.Equal((1, true), (loaded, _storage.LoadingFinished));
    }

    [Fact]
    public void A_system_document_is_asked_for_again_a_second_apart_until_it_comes()
    {
        var system = new NakamaCollectionObject("System", "store");
        var calls = new List<double>();
        _app.Session.Reply = (id, payload) =>
        {
            calls.Add(_app.Host.Time.UnscaledTime);
            // Null plays a failed call. The third reply is a JSON string whose content is JSON, so
            // it has to be unwrapped once to give the document expected below.
            return calls.Count < 3 ? null : "\"{\\\"coins\\\":{\\\"c1\\\":100}}\"";
        };
        var obtained = 0;
        NakamaUserManager.ObtainName = () => obtained++;

        _app.Await(_storage.UpdateCollectionObjectsAsync([system]), "the load");

        Assert.Equal(3, calls.Count);
        // Each call is paired with the next, so three calls give two gaps. The limit is slightly
        // under a second to allow for rounding in the clock.
        Assert.All(calls.Zip(calls.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 0.999, $"retried after {pair.Second - pair.First} s"));
        Assert.All(_app.Session.Rpcs, rpc => Assert.Equal(("getSystemStorageRpc", "store"), rpc));
        Assert.Equal(("{\"coins\":{\"c1\":100}}", ""), (system.Value, system.Version));
        // The document came without a single HTTP read, and ObtainName was not called for this
        // load.
        Assert.Equal((0, 0, true), (Reads, obtained, _storage.LoadingFinished));
    }

    [Fact]
    public void A_system_document_the_server_never_gives_is_tried_with_back_off_then_left_at_its_default_and_reported_once()
    {
        var system = new NakamaCollectionObject("System", "missing");
        var calls = new List<double>();
        _app.Session.Reply = (_, _) =>
        {
            calls.Add(_app.Host.Time.UnscaledTime);
            return null;
        };
        var reports = new List<string>();
        void Listen(Tasino.Engine.LogLevel level, string line)
        {
            if (line.Contains("System object missing", StringComparison.Ordinal))
                reports.Add(line);
        }
        // The log event is static, so the listener is removed in the finally block even when a
        // load fails.
        Tasino.Engine.Log.Written += Listen;
        try
        {
            _app.Await(_storage.UpdateCollectionObjectsAsync([system]), "the first load");
            // The second load goes through all its attempts again but must not report the missing
            // object a second time.
            _app.Await(_storage.UpdateCollectionObjectsAsync([system]), "the second load");
        }
        finally
        {
            Tasino.Engine.Log.Written -= Listen;
        }

        Assert.Equal(2 * NakamaStorageManager.SystemReadAttempts, calls.Count);
        // Only the first load is measured, because the gap between the two loads is not part of
        // the back-off. The pause doubles after each attempt, 1, 2, 4 and 8 seconds, which means
        // five attempts; rounding absorbs the size of the engine steps.
        var firstLoad = calls.Take(NakamaStorageManager.SystemReadAttempts).ToList();
        var gaps = firstLoad.Zip(firstLoad.Skip(1)).Select(p => Math.Round(p.Second - p.First)).ToArray();
        Assert.Equal([1.0, 2, 4, 8], gaps);
        Assert.Null(system.Value);
        Assert.Single(reports);
        Assert.True(_storage.LoadingFinished);
    }

    [Fact]
    public void An_empty_list_reports_loaded_at_once_and_leaves_the_finished_flag_alone()
    {
        var loaded = 0;
        _storage.onLoadedData += () => loaded++;

        _app.Await(_storage.UpdateCollectionObjectsAsync([]), "the load");

        // The event still fires, so a listener waiting for it is not left hanging, but
        // LoadingFinished stays false because nothing was loaded.
        Assert.Equal((1, false), (loaded, _storage.LoadingFinished));
    }

    [Fact]
    public void A_refused_session_is_handed_to_the_reconnect_logic_and_not_retried_with_the_same_token()
    {
        var user = new NakamaCollectionObject("User", "UserData");
        _answer = StubHttp.Unauthenticated;
        var load = _storage.UpdateCollectionObjectsAsync([user]);

        _app.Until(() => _app.Session.newSocket, "the session to be flagged for rebuild");
        // Gives a retry with the refused session time to show itself; the read count must stay at
        // one while the load remains open.
        _app.Step(100);
        Assert.Equal(1, Reads);
        Assert.False(load.IsCompleted);

        _answer = () => StubHttp.Json(Objects(("User", "UserData", "{}", "v2")));
        // The session is replaced before disConnect is cleared, so the read that resumes goes out
        // with the new one.
        _app.Session.session = TestSessions.Make(sessionId: "s2");
        _app.Session.disConnect = false;
        _app.Await(load, "the load with the new session");

        Assert.Equal((2, "v2"), (Reads, user.Version));
        Assert.Single(_app.Session.Disconnects);
    }

    [Fact]
    public void A_failed_read_is_retried_a_second_later_and_not_while_the_connection_is_lost()
    {
        var user = new NakamaCollectionObject("User", "UserData");
        _answer = () => StubHttp.Json("""{"error":"internal","code":13,"message":"internal error"}""", HttpStatusCode.InternalServerError);
        var load = _storage.UpdateCollectionObjectsAsync([user]);
        _app.Until(() => Reads == 1, "the first read");
        // Set right after the first read, before the retry is due, so that the retry falls into
        // the time without a connection.
        _app.Session.disConnect = true;

        _app.Step(100);
        Assert.Equal(1, Reads);

        _answer = () => StubHttp.Json(Objects(("User", "UserData", "{}", "v3")));
        _app.Session.disConnect = false;
        _app.Await(load, "the load");
        Assert.Equal((2, "v3"), (Reads, user.Version));
    }

    [Fact]
    public void A_written_value_takes_the_acknowledged_version_of_its_own_collection_and_key()
    {
        var user = new NakamaCollectionObject("User", "Notes");
        user.SetDatabaseValue("{}", "v1");
        // Two acknowledgements share the key "Notes" and the foreign one comes first, so taking
        // the first match by key would store version "x".
        _answer = () => StubHttp.Json("""{"acks":[{"collection":"Other","key":"Notes","version":"x"},{"collection":"User","key":"Notes","version":"v2"}]}""");

        _app.Await(_storage.SendValueToServerAsync(user, new Dictionary<string, int> { ["n"] = 1 }), "the write");

        Assert.Equal(("{\"n\":1}", "v2"), (user.Value, user.Version));
        // The write carries the version known before it, v1, and the value as JSON text; v2
        // replaces it once the acknowledgement is in.
        var written = JsonNode.Parse(Assert.Single(_http.Requests).Body)!["objects"]![0]!;
        Assert.Equal(("v1", "{\"n\":1}"), ((string?)written["version"], (string?)written["value"]));
    }
}
