using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Shell;

/// <summary>
/// The first scene, "0-Initializer": creates the long-lived managers (kept across scene loads) and the login screen.
/// Loading it again keeps the managers of the run.
/// </summary>
public static class InitializerScene
{
    public const string Name = NakamaManager.InitializerSceneName;
    public const int BuildIndex = 0;
    public const string Title = ShellTexts.Title;
    public const string ManagersNode = "Managers";

    public static void Build(Scene scene, AppServices services)
    {
        if (NakamaManager.Instance is not { Node.IsDestroyed: false })
            BuildManagers(services);
        scene.Root.AddChild(new NakamaAutoLogin(services.Settings, services.Device).CreateNode());
    }

    private static void BuildManagers(AppServices services)
    {
        var scenes = GameHost.Instance.Scenes;
        var managers = new Node(ManagersNode);
        var storage = new GameStorage(services.Settings) { Device = services.Device };
        storage.Analytics = new AnalyticsSender(storage, services.FirstAnalytics, services.SecondAnalytics, services.Device);
        AnalyticsSender.Instance = storage.Analytics;
        managers.AddBehaviour(storage);
        var connection = managers.AddBehaviour(new NakamaManager(services.Settings, services.Prefs, services.Device));
        connection.AccountLoader = managers.AddBehaviour(new NakamaUserManager());
        managers.AddBehaviour(new NakamaStorageManager());
        managers.AddBehaviour(new MultiplayerManager());
        managers.AddBehaviour(new DissonanceSetup());
        scenes.DontDestroyOnLoad(managers);
        scenes.DontDestroyOnLoad(NotifyLayout.Build());

        MarketMenuUI.Instance ??= new MarketMenuUI();
        GuardScreensHub.Screens = new ShopGuardScreens();
    }

    /// <summary>The app's scenes by name and build index.</summary>
    public static void Register(GameHost host, AppServices services)
    {
        host.Scenes.Register(Name, BuildIndex, scene => Build(scene, services));
        host.Scenes.Register(HomeScene.Name, HomeScene.BuildIndex, HomeScene.Build);
    }
}
