using System.Collections;
using System.Globalization;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Ads;

namespace Tasino.App.Shop;

// What the view shows: a network ad handed over by the network, house ads and native ads.
public sealed partial class OpenAD
{
    public const float NetworkCloseDelay = 3;
    private const string CountdownRoutine = "close";
    private const string ClipRoutine = "clip";
    private static readonly Color Red = new(230, 40, 50);

    private Action? _onClose, _onAction, _onLink;

    /// <summary>A network ad: a rewarded clip closable at once, which counts as watched only at its end; an interstitial with a short close delay.</summary>
    public void Present(AdPresentation presentation)
    {
        var creative = presentation.Creative;
        if (Storage?.rAD == true && creative.Format != AdCreative.Rewarded)
        {
            presentation.End(false);
            return;
        }
        Open();
        if (creative.Format == AdCreative.Rewarded)
        {
            _onClose = () => EndWith(presentation, false);
            _closeText.Text = ShopTexts.CloseText;
            _close.SetActive(true);
            PlayClip(creative.Clip, creative.ClipMs, () => EndWith(presentation, true));
            return;
        }
        _pictureView.Show(creative.Picture);
        WireAction(creative.CallToAction, creative.Click);
        _onClose = () => EndWith(presentation, true);
        CloseAfter(NetworkCloseDelay);
    }

    /// <summary>A house picture; <paramref name="closed"/> runs once the player closes it.</summary>
    public void ShowPicture(string picture, string click, float closeDelay, Action closed)
    {
        Open();
        _pictureView.Show(picture);
        WireAction(ShopTexts.ClickText, click);
        _onClose = () => { Clear(); closed(); };
        CloseAfter(closeDelay);
    }

    /// <summary>A house clip (our clip format; another address is only its link); closed after its delay.</summary>
    public void ShowClip(string address, string link, float closeDelay, Action closed)
    {
        Open();
        if (AdClipPlayer.IsClip(address))
            PlayClip(address, 0, null);
        var target = link.Length > 0 ? link : AdClipPlayer.IsClip(address) ? "" : address;
        _link.SetActive(target.Length > 0);
        _onLink = () => { Clear(); OpenUrl(target); };
        _onClose = () => { Clear(); closed(); };
        CloseAfter(closeDelay);
    }

    /// <summary>A network native ad shown whole; its action records the press and opens its address; a close button leaves it.</summary>
    public void ShowNative(INativeAd ad, string click)
    {
        Open();
        _pictureView.Show(ad.ImageAddress);
        _headline.Text = ad.Headline;
        _description.Text = ad.Description;
        WireAction(ad.CallToAction, click, ad.RecordClick);
        _onClose = Clear;
        CloseAfter(0);
    }

    /// <summary>
    /// An HTML ad in the web view stand-in: the desktop has no web view, so the panel shows the ad's text without
    /// its markup, placed over the picture's rectangle; closed after its delay.
    /// </summary>
    public void ShowHtml(string html, float closeDelay)
    {
        Open();
        _description.Text = WebViewAD.PlainText(html);
        WebViewMargins = WebViewAD.Margins(_picture.Node.WorldRect, Node.SceneRootRect);
        _onClose = Clear;
        CloseAfter(closeDelay);
    }

    /// <summary>Where the HTML ad's web view sits: left, bottom, right and top margins in screen pixels.</summary>
    public (int Left, int Bottom, int Right, int Top) WebViewMargins { get; private set; }

    /// <summary>Hides the view and forgets its ad.</summary>
    public void Clear()
    {
        StopAllRoutines();
        IsOpen = false;
        (_onClose, _onAction, _onLink) = (null, null, null);
        _pictureView.Show(null);
        (_headline.Text, _description.Text, _countdown.Text) = ("", "", "");
        foreach (var node in new[] { _action, _close, _clipBar, _link })
            node.SetActive(false);
        Group.SetVisible(false);
    }

    private void Open()
    {
        Clear();
        IsOpen = true;
        Group.SetVisible(true);
    }

    private void EndWith(AdPresentation presentation, bool watched)
    {
        Clear();
        presentation.End(watched);
    }

    private void WireAction(string text, string click, Action? pressed = null)
    {
        if (click.Length == 0)
            return;
        _action.SetActive(true);
        _callToAction.Text = text.Length > 0 ? text : ShopTexts.ClickText;
        _onAction = () =>
        {
            pressed?.Invoke();
            Clear();
            OpenUrl(click);
        };
    }

    /// <summary>The close button counts its delay down a second at a time ("2.5", "1.5", "0.5"), then shows a red X and works.</summary>
    private void CloseAfter(float delay)
    {
        _close.SetActive(true);
        StartRoutine(CountdownRoutine, CloseCountdown(delay));
    }

    private IEnumerator CloseCountdown(float delay)
    {
        _closeButton.Interactable = false;
        _closeText.Color = Color.White;
        for (var left = delay; left > 0; left--)
        {
            _closeText.Text = left.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1);
        }
        _closeText.Text = "X";
        _closeText.Color = Red;
        _closeButton.Interactable = true;
    }

    // frames by their milliseconds; with a length the bar and countdown run and the end is reported once
    private void PlayClip(string address, long lengthMs, Action? atEnd)
    {
        _clipBar.SetActive(lengthMs > 0);
        StartRoutine(ClipRoutine, Clip(address, lengthMs, atEnd));
    }

    private IEnumerator Clip(string address, long lengthMs, Action? atEnd)
    {
        var load = AdClipPlayer.LoadAsync(address);
        var frames = (IReadOnlyList<AdClipFrame>)[];
        var elapsed = 0.0;
        while (lengthMs > 0 || !load.IsCompleted || frames.Count > 0)
        {
            if (frames.Count == 0 && load.IsCompletedSuccessfully && load.Result.Count > 0)
            {
                frames = load.Result;
                foreach (var frame in frames)
                    Storage?.avatarLoaded(frame.Picture);
            }
            if (frames.Count > 0)
                _pictureView.Show(frames[AdClipPlayer.FrameAt(frames, elapsed)].Picture);
            if (lengthMs > 0)
            {
                ShowClipTime(elapsed, lengthMs);
                if (elapsed >= lengthMs)
                {
                    atEnd?.Invoke();
                    yield break;
                }
            }
            else if (frames.Count > 0 && elapsed >= frames.Sum(f => (double)f.Ms))
            {
                elapsed = 0;
            }
            yield return null;
            elapsed += GameHost.Instance.Time.UnscaledDeltaTime * 1000.0;
        }
    }

    private void ShowClipTime(double elapsedMs, long lengthMs)
    {
        _progress.Value = (float)(elapsedMs / lengthMs);
        var seconds = Math.Ceiling(Math.Max(0, lengthMs - elapsedMs) / 1000);
        _countdown.Text = ShopTexts.Format(ShopTexts.SecondsLeft, seconds);
    }
}
