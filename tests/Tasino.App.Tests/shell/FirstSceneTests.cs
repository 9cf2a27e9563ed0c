/*
 * Loads the first scene with a server task the test controls: pending in one test, already
 * completed in the other. Before completion the login behaviour must exist but stay disabled, with
 * no NakamaManager published; afterwards a running login takes its place.
 */
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.Engine;

namespace Tasino.App.Tests.Shell;

/// <summary>The first scene shows while the embedded server starts; its managers and login flow wait for it.</summary>
[Collection(AppStatics.Name)]
public sealed class FirstSceneTests : IDisposable
{
    private readonly AppHarness _ui = new();
    private readonly TestServices _services = new();

    public void Dispose()
    {
        // The roots are copied first because destroying one may change the collection being
        // walked.
        foreach (var root in _ui.Host.Scenes.Roots.ToArray())
            root.Destroy();
        _ui.Dispose();
    }

    /// <summary>
    /// Looks for at most one login per root and drops the roots that have none.
    /// </summary>
    private NakamaAutoLogin[] Logins() =>
        [.. _ui.Host.Scenes.Roots.Select(r => r.GetBehaviourInChildren<NakamaAutoLogin>()).OfType<NakamaAutoLogin>()];

    [Fact]
    public void The_login_screen_is_drawn_at_rest_before_the_server_is_up_and_runs_once_it_is()
    {
        var serverReady = new TaskCompletionSource();
        InitializerScene.Register(_ui.Host, () => _services.Services, serverReady.Task);
        _ui.Host.Scenes.LoadScene(InitializerScene.BuildIndex);
        _ui.Steps(10);

        var resting = Assert.Single(Logins());
        Assert.False(resting.Enabled);
        Assert.Null(resting.Running);
        Assert.Null(NakamaManager.Instance);
        Assert.Contains(_ui.Renderer.Texts, t => t.Text == ShellTexts.Title);

        serverReady.SetResult();
        _ui.Steps(5);

        // Still a single login: the scene is built anew and the resting one is destroyed, not
        // enabled in place.
        Assert.NotNull(Assert.Single(Logins()).Running);

        Assert.True(resting.Node is null || resting.Node.IsDestroyed);
        Assert.NotNull(NakamaManager.Instance);
        Assert.Contains(_ui.Renderer.Texts, t => t.Text == ShellTexts.Title);
    }

    [Fact]
    public void A_server_already_up_builds_the_scene_at_once()
    {
        InitializerScene.Register(_ui.Host, () => _services.Services, Task.CompletedTask);
        _ui.Host.Scenes.LoadScene(InitializerScene.BuildIndex);
        _ui.Steps(2);

        Assert.True(Assert.Single(Logins()).Enabled);
        Assert.NotNull(NakamaManager.Instance);
    }
}
