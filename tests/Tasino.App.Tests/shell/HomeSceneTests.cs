/*
 * Builds the home scene in a test app without a server and checks how it is wired. The constructor
 * puts a disabled connection manager in the tree and then builds the scene, so a test can set the
 * account by hand and see what the screen does with it.
 */
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Shell;

[Collection(AppStatics.Name)]
public sealed class HomeSceneTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly TestServices _services = new();
    private readonly NakamaManager _connection;

    public HomeSceneTests()
    {
        _connection = new NakamaManager(_services.Settings, _services.Prefs, _services.Device) { Enabled = false };
        _app.Root.AddChild(new Node("Managers") { Behaviours = [_connection] });
        HomeScene.Build(_app.Scene);
    }

    public void Dispose() => _app.Dispose();

    private static ApiAccount Account(string username, string? displayName) =>
        new() { User = new ApiUser { Username = username, DisplayName = displayName } };

    [Fact]
    public void The_players_name_follows_the_loaded_account_without_polling()
    {
        const string Name = "HomeScreen/HomeHeader/Header/PlayerCard/DisplayName";
        _app.Step("no account yet", () => Assert.Equal("", _app.TextAt(Name)));

        // No frame runs between the assignment and the read, so the name can only have arrived by
        // a change notice, not by polling.
        _connection.Account = Account("user-1", "سارا");
        Assert.Equal("سارا", _app.TextAt(Name));

        // Without a display name the label falls back to the user name.
        _connection.Account = Account("user-2", null);
        Assert.Equal("user-2", _app.TextAt(Name));

        _app.Find("HomeScreen").Destroy();
        // A destroyed screen must let go of the account state; a listener left behind would keep
        // it alive and write to dead labels.
        Assert.Equal(0, _connection.AccountState.Listeners);
    }

    [Fact]
    public void The_home_screen_is_the_root_of_the_scenes_stack_and_holds_the_match_host()
    {
        _app.StepSeconds(0.5);

        Assert.Equal(1, _app.Find("HomeScreen").GetBehaviour<HomeScreen>()!.Group.Alpha);
        Assert.NotNull(GameScript.Instance?.matchContainer);
        // The container must be the very node inside the home screen, not merely some container.
        Assert.Same(GameScript.Instance!.matchContainer, _app.Find("HomeScreen/GameScript/Match"));
    }
}
