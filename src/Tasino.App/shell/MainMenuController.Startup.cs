using System.Collections;
using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.App.Voice;

namespace Tasino.App.Shell;

// The staged start-up behind the loading bar. Each stage retries without limit, 1000 ms apart and not while the
// connection is flagged lost; each closing step is guarded on its own, so one failing step skips nothing else.
public sealed partial class MainMenuController
{
    public const int RetryDelayMs = 1000;
    public const string HomeLoadedEvent = "HomeLoaded";
    private const string BarRoutine = nameof(loadingImage);
    private static readonly WaitForSeconds BarStep = new(0.1f);

    /// <summary>The closing steps that failed in this run, by name (none when every step ran).</summary>
    public List<string> FailedSteps { get; } = [];

    /// <summary>The bar's position in percent (0 to 100).</summary>
    /// <summary>The start-up's progress, 0 to 100: the loading cover's bar and percentage show it.</summary>
    public Bindable<float> LoadingProgress { get; } = new(0);

    public float Progress => LoadingProgress.Value;

    public async Task startGame()
    {
        BarStage(41, 46);
        await Stage(SystemDataLoaded, () => getSystemData(), 47, 55);
        await Stage(() => AppState.groupList is not null,
            async () => AppState.groupList = await Clans.updateMyClan(), 56, 71);
        await Stage(() => AppState.friends is not null,
            async () => AppState.friends = await Friends.updateFriends(true), 72, 86);
        await Stage(() => AppState.notifications is not null,
            async () => AppState.notifications = await getAllNotifications(), 87, 92);
        await FetchAccount();
        if (Gone)
            return;
        BarStage(93, 100);
        RunClosingSteps();
    }

    // A home scene left while a stage still waits (a relaunch) must not keep asking the server.
    private bool Gone => Node is null || Node.IsDestroyed;

    private bool SystemDataLoaded() => AppState.systemDataDic.Count > 0 && AppState.storeData is not null;

    /// <summary>Fetches until <paramref name="done"/> holds, then moves the bar on to the stage's span.</summary>
    private async Task Stage(Func<bool> done, Func<Task> fetch, float from, int to)
    {
        while (!done() && !Gone)
        {
            try
            {
                await fetch();
            }
            catch (Exception error)
            {
                Log.Warn($"home start-up stage {from}: {error.Message}");
            }
            await WaitWhileLost();
            if (done())
                BarStage(from, to);
            else
                await GameHost.Delay(RetryDelayMs);
        }
    }

    // A fetch already running elsewhere answers at once with no account: without a pause this loop would spin.
    private async Task FetchAccount()
    {
        while (Session?.Account is null && !Gone)
        {
            if (UserManager is { } users && await users.getMyAccount(true, true) is not null)
                return;
            await WaitWhileLost();
            await GameHost.Delay(RetryDelayMs);
        }
    }

    private const int AutoPlayPlayers = 2;
    private const float AutoPlayTimeScale = 10;
    private const int AutoPlayFrameRate = 60;

    private async Task WaitWhileLost()
    {
        while (Session is { disConnect: true } && !Gone)
            await GameHost.Delay(RetryDelayMs);
    }

    private void RunClosingSteps()
    {
        Step("userData", () =>
        {
            if (AppState.userData is null && UserData.FromJson(UserManager?.nakamaCollectionObject?.GetValue()) is { } record)
                AppState.userData = record;
        });
        Step(nameof(checkUpdate), checkUpdate);
        Step(nameof(setWinnerList), setWinnerList);
        Step(nameof(checkNextCron), () => StartRoutine(nameof(checkNextCron), checkNextCron()));
        Step("ObtainName", NakamaUserManager.StartObtainName);
        Step(nameof(turnLight), () => turnLight(true));
        Step(nameof(lastRoom), () => EventGuard.Forget(lastRoom(), "last room"));
        Step(nameof(readMatchStorage), () => EventGuard.Forget(readMatchStorage(null, false), "unfinished game"));
        Step(nameof(getGameHelps), getGameHelps);
        Step(nameof(setAdBanner), setAdBanner);
        Step("LastView", () => EventGuard.Forget(UserManager?.setProfile("LastView", "LastView", 0, false) ?? Task.CompletedTask, "last view"));
        Step(nameof(setFCM), () => EventGuard.Forget(setFCM(), "push token"));
        Step("setVoiceConfig", () => DissonanceSetup.Instance?.setVoiceConfig(AppState.RemoteSettings));
        Step("autoPlay", () =>
        {
            if (!AppState.Settings.Ludo.AutoPlay)
                return;
            // the board's animations at a faster pace and more frames a second (each step of a turn waits for one),
            // so an unattended game fits a short run
            GameHost.Instance.Time.TimeScale = AutoPlayTimeScale;
            GameHost.Instance.TargetFrameRate = AutoPlayFrameRate;
            soloButton(AutoPlayPlayers);
        });
    }

    private void Step(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception error)
        {
            FailedSteps.Add(name);
            Log.Warn($"home start-up step {name} failed: {error.Message}");
        }
    }

    private void BarStage(float from, int to)
    {
        StopAllRoutines();
        StartLoadingBar(from, to);
    }

    private void StartLoadingBar(float from, int to) => StartRoutine(BarRoutine, loadingImage(from, to));

    /// <summary>Moves the bar one percent every 0.1 s from <paramref name="x"/> to <paramref name="y"/>; at 100 the cover goes.</summary>
    public IEnumerator loadingImage(float x, int y)
    {
        while (x < y)
        {
            x += 1;
            ShowProgress(x);
            yield return BarStep;
        }
        if (x != 100)
            yield break;
        Model.Loading.Value = false;
        Events?.Send(HomeLoadedEvent);
        EventGuard.Run(() => turnLight(false), "red marks");
        EventGuard.Run(setDeviceStart, "device start");
    }

    private void ShowProgress(float x) => LoadingProgress.Value = x;
}
