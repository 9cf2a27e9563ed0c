using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.App.Voice;
using Tasino.Platform.Ads;

namespace Tasino.App.Shell;

/// <summary>
/// The first scene, "0-Initializer": creates the long-lived managers (kept across scene loads) and the login screen.
/// Loading it again keeps the managers of the run. While the embedded server is still starting, the login screen is
/// shown at rest (its flow not started) and is built for real, managers first, once the server is up.
/// </summary>
public static class InitializerScene
{
    public const string Name = NakamaManager.InitializerSceneName;
    public const int BuildIndex = 0;
    public const string Title = ShellTexts.Title;
    public const string ManagersNode = "Managers";
    public const string AdsNode = "Ads";

    public static void Build(Scene scene, Func<AppServices> services, Task serverReady)
    {
        if (serverReady.IsCompletedSuccessfully)
        {
            Build(scene, services());
            return;
        }
        var early = services();
        // the same screen, disabled so its start-up flow waits for the settings that name the server
        var resting = new NakamaAutoLogin(early.Settings, early.Device) { Enabled = false };
        var node = resting.CreateNode();
        scene.Root.AddChild(node);
        EventGuard.Forget(BuildWhenReadyAsync(scene, node, services, serverReady), "the first scene after the server start");
    }

    // resumes on the main thread: the wait began there
    private static async Task BuildWhenReadyAsync(Scene scene, Node resting, Func<AppServices> services, Task serverReady)
    {
        try { await serverReady; }
        catch (Exception) { return; } // the program reports the failed start and quits
        if (resting.IsDestroyed) return;
        resting.Destroy();
        Build(scene, services());
    }

    public static void Build(Scene scene, AppServices services)
    {
        if (NakamaManager.Instance is not { Node.IsDestroyed: false })
            BuildManagers(services);
        var login = new NakamaAutoLogin(services.Settings, services.Device)
        {
            Connection = NakamaManager.Instance,
            AccountLoader = NakamaUserManager.Instance,
        };
        scene.Root.AddChild(login.CreateNode());
    }

    // The one place the managers are given each other: nothing looks a collaborator up in a static beside its Instance.
    private static void BuildManagers(AppServices services)
    {
        var scenes = GameHost.Instance.Scenes;
        var busy = new BusyModel();
        var overlay = NotifyLayout.Build(busy);
        var notify = overlay.GetBehaviour<Notify>()!;
        var storage = new GameStorage(services.Settings) { Device = services.Device, NotifySink = notify };
        var analytics = new AnalyticsSender(storage, services.FirstAnalytics, services.SecondAnalytics, services.Device);
        storage.Analytics = analytics;
        AnalyticsSender.Instance = analytics;
        var connection = new NakamaManager(services.Settings, services.Prefs, services.Device) { Busy = busy };
        (notify.ConnectionHealthy, notify.Retry) = (() => connection.IsConnectionHealthy, connection.ReconnectNow);
        var storageManager = new NakamaStorageManager { Host = connection };
        var users = new NakamaUserManager
        {
            Host = connection, Notify = notify, Storage = storage, Analytics = analytics, StorageManager = storageManager,
        };
        connection.AccountLoader = users;
        var matches = new MultiplayerManager { Host = connection, Notify = notify, Storage = storage, Analytics = analytics };
        scenes.DontDestroyOnLoad(new Node(ManagersNode)
        {
            Behaviours = [storage, connection, users, storageManager, matches, new DissonanceSetup { Engine = VoiceEngines.Create(connection, services.Settings), Notify = notify }, new AudioManager(), new SoundManagerScript()],
        });
        BuildAds(services, storage, connection, users, notify, analytics);
        scenes.DontDestroyOnLoad(overlay);
        if (services.Device is Platform.Device.DesktopDevice desktop)
            scenes.DontDestroyOnLoad(new Node("ScreenShake") { Behaviours = [new ScreenShake(desktop)] });

        storage.Screens = new ShopGuardScreens();
    }

    // the ad network, its controller, the house ads and the full-screen view over everything but the toasts
    private static void BuildAds(AppServices services, GameStorage storage, NakamaManager connection, NakamaUserManager users, Notify notify, AnalyticsSender analytics)
    {
        var scenes = GameHost.Instance.Scenes;
        var network = AdNetworks.Create(services.Settings, new HostAdServer(connection), new MainThreadDispatcher(GameHost.Instance.MainThread));
        var view = new OpenAD { Storage = storage, OpenUrl = url => services.Device.OpenUrl(url) };
        if (network is OwnAdNetwork own)
            (own.Presenter, own.Log) = (view, line => Log.Info(line));
        var ads = adivery.Create(network, services.Settings);
        (ads.Notify, ads.Storage, ads.Users, ads.Prefs, ads.Analytics, ads.Host) = (notify, storage, users, services.Prefs, analytics, connection);
        scenes.DontDestroyOnLoad(new Node(AdsNode) { Behaviours = [ads, new InterstitialAds { Storage = storage }] });
        scenes.DontDestroyOnLoad(view.CreateNode());
    }

    /// <summary>The app's scenes by name and build index.</summary>
    /// <summary>The app's scenes; the first one's managers wait for <paramref name="serverReady"/>, which gives the settings.</summary>
    public static void Register(GameHost host, Func<AppServices> services, Task serverReady)
    {
        host.Scenes.Register(Name, BuildIndex, scene => Build(scene, services, serverReady));
        host.Scenes.Register(HomeScene.Name, HomeScene.BuildIndex, HomeScene.Build);
    }
}
