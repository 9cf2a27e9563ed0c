/*
 * Runs the start-up progress bar from 1 to 40 per cent and decides whether the home scene may
 * load. Start subscribes to the login and storage events and begins the notice download; the end
 * of the download, the login and the loaded data aim the bar at 10, 20 and 30. The loaded data
 * also starts a poll that aims at 40 once the notice allows it or the tries are used up, and
 * reaching 40 loads the scene. A block or update notice clears loadHome, which holds that last
 * step back.
 */
using System.Collections;
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>
/// A second loader for the first scene, beside the login screen: it fetches the notice file, shows a block or
/// update notice, follows the login and storage stages and loads the home scene at 40 %. It never logs in itself.
/// </summary>
public sealed class LoadingAllData(Image fillImage, Label text, Node messagePanel, Label messageText, Label buttonText, Button button) : Behaviour
{
    public const int MaxTries = 11;
    private const int RetryMs = 1000;
    private const string ProgressRoutine = nameof(loadingImage);
    /// <summary>
    /// A timeout here surfaces as TaskCanceledException, which DownloadJsonAsync counts as a failed
    /// try.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    /// <summary>The notice file's address (a setting).</summary>
    public string jsonUrl { get; set; } = "";

    public Func<string, CancellationToken, Task<string>> FetchText { get; set; } = GetTextAsync;
    public Action<int> LoadScene { get; set; } = static index => GameHost.Current?.Scenes.LoadScene(index);

    public string finalLink { get; private set; } = "";
    public bool loadHome { get; private set; } = true;
    public bool downloadSuccess { get; private set; }
    public int tryGetJson { get; private set; }
    public float x { get; private set; } = 1;

    /// <summary>The notice fetch, to be observed by tests.</summary>
    public Task? Download { get; private set; }

    protected override void Start()
    {
        if (NakamaManager.Instance is { } connection)
            connection.onLoginSuccess += onLoginSuccess;
        if (NakamaStorageManager.Instance is { } storage)
            storage.onLoadedData += onLoadedData;
        button.Click += () =>
        {
            if (finalLink.Length > 0)
                GameStorage.Instance?.Device?.OpenUrl(finalLink);
        };
        fillImage.FillAmount = x / 100;
        Download = Begin();
        EventGuard.Forget(Download, "start-up notice");
    }

    protected override void OnDestroy()
    {
        // The managers are kept across scene loads, so a handler left on them would keep this
        // object alive and could still move its bar.
        if (NakamaManager.Instance is { } connection)
            connection.onLoginSuccess -= onLoginSuccess;
        if (NakamaStorageManager.Instance is { } storage)
            storage.onLoadedData -= onLoadedData;
    }

    private async Task Begin()
    {
        await DownloadJsonAsync();
        RunProgress(10);
    }

    public void onLoginSuccess() => RunProgress(20);

    public void onLoadedData()
    {
        RunProgress(30);
        StartRoutine(nameof(loadNextScene), loadNextScene());
    }

    private IEnumerator loadNextScene()
    {
        var wait = new WaitForSeconds(0.3f);
        while (true)
        {
            // A read notice leaves tryGetJson at 10 or less, so a block or update keeps this false
            // and the poll runs on; 11 failures let the player through without a notice.
            if ((downloadSuccess && loadHome) || tryGetJson >= MaxTries)
            {
                RunProgress(40);
                yield break;
            }
            yield return wait;
        }
    }

    private void RunProgress(int target)
    {
        // Stopped by name first, so a single run moves x; a new target below x leaves the bar
        // where it is, since x only grows.
        StopRoutine(ProgressRoutine);
        StartRoutine(ProgressRoutine, loadingImage(target));
    }

    public IEnumerator loadingImage(int y)
    {
        var step = new WaitForSeconds(0.1f);
        while (x < y)
        {
            x += 1;
            text.Text = "%" + x.ToString("0", CultureInfo.InvariantCulture);
            fillImage.FillAmount = x / 100;
            yield return step;
        }
        // Exact comparison works because x starts at 1 and grows by whole ones; runs that end at
        // 10, 20 or 30 load nothing.
        if (x == 40)
            LoadScene(NakamaAutoLogin.HomeSceneIndex);
    }

    /// <summary>Fetches the notice until it is read or has failed 11 times; a body that is no notice counts as a failure.</summary>
    public async Task DownloadJsonAsync()
    {
        while (!downloadSuccess && tryGetJson < MaxTries)
        {
            // Time spent disconnected uses up no try.
            while (NakamaManager.Instance is { disConnect: true })
                await GameHost.Delay(RetryMs);
            MyJsonData? notice = null;
            try
            {
                notice = MyJsonData.Parse(await FetchText(jsonUrl, CancellationToken.None));
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
            {
                Log.Warn("start-up notice: " + error.Message);
            }
            if (notice is null)
            {
                tryGetJson++;
                await GameHost.Delay(RetryMs);
                continue;
            }
            // Applied before the flag is set, so the poll finds loadHome settled when
            // downloadSuccess turns true.
            Apply(notice);
            downloadSuccess = true;
        }
    }

    /// <summary>
    /// A block with a message wins over an update; a block without one falls through to the version
    /// check. With version 12 installed, 13 shows the panel and 12 does not, and without a
    /// GameStorage the int.MaxValue fallback shows no update.
    /// </summary>
    private void Apply(MyJsonData notice)
    {
        if (notice.block && notice.message.Length > 0)
        {
            messagePanel.SetActive(true);
            messageText.Text = notice.message;
            buttonText.Text = notice.buttonText;
            finalLink = notice.url;
            button.Interactable = notice.url.Length > 0;
            loadHome = false;
        }
        else if (notice.updateVersion > (GameStorage.Instance?.bundleVersionCode ?? int.MaxValue))
        {
            messagePanel.SetActive(true);
            finalLink = notice.updateLink;
            messageText.Text = notice.updateInfo.Length > 0 ? notice.updateInfo : BackendTexts.UpdateText;
            buttonText.Text = BackendTexts.UpdateButtonText;
            loadHome = false;
        }
    }

    private static async Task<string> GetTextAsync(string address, CancellationToken cancellation)
    {
        using var response = await Http.GetAsync(address, cancellation).ConfigureAwait(false);
        // An error status throws HttpRequestException, which the download loop counts as a failed
        // try.
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
    }
}
