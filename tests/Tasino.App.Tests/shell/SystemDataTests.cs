/*
 * Runs the home controller's system data fetch and update check against a fake host, with no
 * server. xUnit builds the class anew for each test case, so storage and controller start empty. A
 * test shapes a reply with Reply, passes it to Fetch, and reads the outcome from the returned flag
 * and from _state. The last test stands apart and checks the loading menu's retry button.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.Shell;

/// <summary>The system data fetch read entry by entry, each with its own fallback.</summary>
[Collection(AppStatics.Name)]
public sealed class SystemDataTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly FakeSessionHost _host = new();
    private readonly GameStorage _state = new();
    private readonly MainMenuController _hub;

    public SystemDataTests()
    {
        // built but never woken: only the fetch runs, no start-up beside it
        var screen = new HomeScreen();
        screen.CreateNode();
        _hub = screen.Hub;
        _hub.Host = _host;
        _hub.Storage = _state;
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Sets the host's answer, whatever is asked, and waits for the fetch to end. A test may call
    /// it twice to merge a second reply into the same storage.
    /// </summary>
    private bool Fetch(JsonObject reply)
    {
        _host.Reply = (_, _) => reply.ToJsonString();
        return _hub.getSystemData().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Entries are strings that themselves hold JSON, not nested objects. Passing null leaves the
    /// entry out altogether; "messages" is present in any case.
    /// </summary>
    private static JsonObject Reply(string? avatars = """{"7":{"A":"a.png","P":10}}""", string? shop = "{}", string? fresh = """{"newProfiles":[]}""")
    {
        var reply = new JsonObject { ["messages"] = "{}" };
        if (avatars is not null) reply["avatars"] = avatars;
        if (shop is not null) reply["productIDs"] = shop;
        if (fresh is not null) reply["newProfiles"] = fresh;
        return reply;
    }

    /// <summary>
    /// Columns: the case, whether the fetch succeeds, whether shop data are stored. Without avatars
    /// the shop entry is not stored either, though the reply has it; without the profile list the
    /// shop is already stored when the fetch fails.
    /// </summary>
    public static TheoryData<string, bool, bool> FirstReplies => new()
    {
        { "no avatar catalogue", false, false },
        { "no shop catalogue", true, false },
        { "no profile list", false, true },
        { "everything", true, true },
    };

    [Theory]
    [MemberData(nameof(FirstReplies))]
    public void Each_entry_is_read_on_its_own_and_only_a_missing_catalogue_or_profile_list_fails_the_fetch(string reply, bool fetched, bool shop)
    {
        // The case names must match FirstReplies: an unknown name falls through to the full reply.
        var first = reply switch
        {
            "no avatar catalogue" => Reply(avatars: null),
            "no shop catalogue" => Reply(shop: null),
            "no profile list" => Reply(fresh: null),
            _ => Reply(fresh: """{"newProfiles":["u1","u2"]}"""),
        };

        Assert.Equal((fetched, shop), (Fetch(first), _state.storeData is not null));
        // Holds in the failing cases too: the messages are kept even when the fetch returns false.
        Assert.Equal("{}", _state.systemDataDic["messages"]);
        if (reply == "everything")
            Assert.Equal(["u1", "u2"], _state.newProfileDic["newProfiles"]);
    }

    [Fact]
    public void An_avatar_already_loaded_keeps_its_first_record_while_new_ones_are_added()
    {
        Assert.True(Fetch(Reply()));
        // "7" comes again with other values, "8" has no P and is still added, and "9" is a string
        // instead of an object, which is skipped without failing the fetch.
        Assert.True(Fetch(Reply(avatars: """{"7":{"A":"other.png","P":99},"8":{"A":"b.png"},"9":"broken"}""")));

        Assert.Equal("a.png", _state.avatarDataDic["7"].A);
        Assert.Equal("b.png", _state.avatarDataDic["8"].A);
        Assert.False(_state.avatarDataDic.ContainsKey("9"));
    }

    [Fact]
    public void Remote_settings_without_an_update_entry_fail_the_update_check()
    {
        // Version 25 lies between unoptional 1 and optional 99, so the update is offered but not
        // forced.
        _state.systemDataDic["messages"] = """{"UPDATE":{"optional":99,"unoptional":1,"info":"new"},"LINK":"https://example.org/"}""";
        _state.bundleVersionCode = 25;
        _hub.checkUpdate();
        Assert.Equal(("https://example.org/", false), (_state.tasinoLink, _hub.OfferedUpdate!.IsForcedFor(25)));

        // UPDATE is now plain text with no fields to read, and the check throws instead of
        // ignoring it.
        _state.systemDataDic["messages"] = """{"UPDATE":"soon"}""";
        Assert.Throws<InvalidOperationException>(_hub.checkUpdate);
    }

    [Fact]
    public void The_loading_menus_retry_button_is_bound_once_however_often_it_opens()
    {
        Button retry;
        var menu = new LoadingMenu();
        _app.Root.AddChild(new Node("Loading")
        {
            Behaviours = [menu],
            Children = [new Node("Retry") { Behaviours = [retry = new Button()] }],
        });
        menu._retryButton = retry;

        menu.Show(false);
        menu.Show(false);
        menu.Show(false);

        // An event's handlers cannot be read from outside its class, so the private field behind
        // Click is fetched by name. Three calls of Show must leave one handler, or a press would
        // retry several times.
        var click = (Delegate?)typeof(Button).GetField("Click", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(retry);
        Assert.Single(click!.GetInvocationList());
    }
}
