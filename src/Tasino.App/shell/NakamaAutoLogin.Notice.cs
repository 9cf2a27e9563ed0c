/*
 * Tries the notice mirrors in order until one answers, moving the login screen's bar meanwhile,
 * and passes the body to ReadNotice. StartUpAsync awaits this before TryLogin, which returns at
 * once if ReadNotice has cleared loadHome. When no mirror answers, loadHome keeps its value and
 * the login still follows. tryGetJson and downloadSuccess are not reset here, so a second call
 * does not retry mirrors already used.
 */
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.App.Backend;

namespace Tasino.App.Shell;

// Fetching the start-up notice from its mirrors.
public sealed partial class NakamaAutoLogin
{
    public const int MirrorTimeoutMs = 5000;
    public const int MirrorPolls = 10;
    private const int MirrorCount = 4;

    public async Task DownloadJsonAsync()
    {
        SetFill(fill + 1);
        // Up to five waits of one second pass without a message, so a connection that is slow to
        // come up does not bring the no-internet notice at once.
        for (var i = 0; i < FirstNetworkWaits && !Network(); i++)
            await GameHost.Delay(NetworkWaitMs);
        onConnected();
        var offline = new WaitNote("the network before the notice (no time probe answers)");
        while (!Network())
        {
            offline.Waiting();
            ShowNotice(StateTexts.NoInternetMessage);
            await GameHost.Delay(NetworkWaitMs);
        }
        adivery.Instance?.startAdivery();

        while (!downloadSuccess && tryGetJson < MirrorCount && Alive)
        {
            var address = MirrorAt(tryGetJson);
            // Counted before the fetch, so a failed or empty mirror is not tried twice and the
            // logs number the mirrors from 1.
            tryGetJson++;
            var mirrorOffline = new WaitNote($"the network before notice mirror {tryGetJson}");
            while (!Network())
            {
                mirrorOffline.Waiting();
                ShowNotice(StateTexts.NoInternetMessage);
                await GameHost.Delay(ShortWaitMs);
            }
            BarStep();
            HideNotice();
            if (address.Length == 0)
                continue;
            Log.Info($"start-up waits for notice mirror {tryGetJson}");
            var body = await FetchMirrorAsync(address);
            if (body is null)
                continue;
            // Set before parsing: a body that Parse turns into null also ends the search.
            downloadSuccess = true;
            ReadNotice(body);
        }
        // Not awaited: the bar climbs to 15 while the login starts. The home scene loads only at
        // 40, so this run cannot open it.
        RunProgress(NoticeFetchTarget);
    }

    private string MirrorAt(int index) => index switch
    {
        0 => jsonUrl1,
        1 => jsonUrl2,
        2 => jsonUrl3,
        _ => jsonUrl4,
    };

    /// <summary>
    /// One GET of a mirror, polled every 500 ms up to ten times; the request itself gives up after 5 s and is
    /// cancelled as soon as it is abandoned. Null when it did not answer with success.
    /// </summary>
    private async Task<string?> FetchMirrorAsync(string address)
    {
        using var cancel = new CancellationTokenSource(MirrorTimeoutMs);
        Task<string> request;
        try
        {
            // FetchText can be replaced and may throw before it returns a task; failures inside
            // the task are handled after the polling.
            request = FetchText(address, cancel.Token);
        }
        catch (Exception error)
        {
            Log.Warn($"notice mirror {tryGetJson} failed: {error.Message}");
            return null;
        }
        // Ten polls of 500 ms match the 5000 ms time-out. An offline poll still counts but leaves
        // the bar where it is.
        for (var poll = 0; poll < MirrorPolls && !request.IsCompleted; poll++)
        {
            if (!Network())
                ShowNotice(StateTexts.NoInternetMessage);
            else
            {
                HideNotice();
                BarStep();
            }
            if (!request.IsCompleted)
                await GameHost.Delay(ShortWaitMs);
        }
        if (!request.IsCompleted)
        {
            await cancel.CancelAsync();
            // observed so the abandoned request's cancellation is not left unobserved
            _ = request.ContinueWith(static t => t.Exception, TaskScheduler.Default);
            Log.Warn($"notice mirror {tryGetJson} did not answer in time");
            return null;
        }
        if (!request.IsCompletedSuccessfully)
        {
            Log.Warn($"notice mirror {tryGetJson} failed: {request.Exception?.GetBaseException().Message ?? "cancelled"}");
            return null;
        }
        // The task has completed successfully by now, so Result neither blocks nor throws.
        return request.Result;
    }
}
