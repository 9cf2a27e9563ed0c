using System.Collections;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Shell;

// The banner carousel of the home screen and its timed rotation.
public sealed partial class MainMenuController
{
    private const string RotationRoutine = nameof(changeBanner);
    private const float DefaultBannerSeconds = 5;

    /// <summary>The carousel's position after <paramref name="position"/> with <paramref name="count"/> banners: one step on, past the last back to 0.</summary>
    public static float NextBannerPosition(float position, int count)
    {
        var step = 1f / count;
        var next = position + step;
        return next > count * step ? 0 : next;
    }

    /// <summary>Rebuilds the carousel from the server's banners, in a fresh random order, and restarts the rotation.</summary>
    public void setAdBanner()
    {
        if (Extras is not { } extras)
            return;
        extras._adBannerRect.DestroyChildren();
        var banners = AppState.ListBanner.ToList();
        if (banners.Count == 0)
            return;
        Shuffle(banners);
        foreach (var row in banners)
        {
            var picture = row.ElementAtOrDefault(0) ?? "";
            if (picture.Length == 0)
                continue;
            extras._adBannerRect.AddChild(BannerNode(extras._adBannerRect.Children.Count, picture, row.ElementAtOrDefault(1) ?? ""));
            AddAdSlot(extras._adBannerRect);
        }
        extras.bannerPosition = 0;
        StopRoutine(RotationRoutine);
        StartRoutine(RotationRoutine, changeBanner());
    }

    // A banner opens only an http or https address, handed to the browser as one argument.
    private Node BannerNode(int number, string picture, string click)
    {
        Image image;
        Button button;
        var node = new Node("Banner" + number)
        {
            Rect = Rect.Stretch,
            Behaviours = [image = new Image { Color = Palette.Card, CornerRadius = 30 }, button = new Button()],
        };
        node.AddBehaviour(new PictureView(image) { Storage = Storage }).Show(picture);
        button.Click += () => AppState.Device?.OpenUrl(click);
        return node;
    }

    // after each fixed banner, an ad slot of the rotation (network or house) while the ad network runs
    private void AddAdSlot(Node strip)
    {
        if (Shop.adivery.Instance is null || AppState.rAD)
            return;
        var slot = new Shop.AdBanner { Storage = Storage };
        strip.AddChild(slot.CreateNode("AdBanner" + strip.Children.Count, Rect.Stretch));
        slot.setAD(0, false);
    }

    /// <summary>
    /// Steps the carousel every "banner"[0] seconds; a change in the server's banners rebuilds it (an ad slot that
    /// removes itself only shortens the round).
    /// </summary>
    public IEnumerator changeBanner()
    {
        var extras = Extras!;
        var seconds = RemoteSettings.Banner(AppState) is { Length: > 0 } timing && timing[0] > 0 ? (float)timing[0] : DefaultBannerSeconds;
        var wait = new WaitForSeconds(seconds);
        var banners = AppState.ListBanner;
        var position = 0f;
        while (true)
        {
            var now = extras._adBannerRect.Children.Count;
            if (!ReferenceEquals(banners, AppState.ListBanner))
            {
                setAdBanner();
                yield break;
            }
            extras.bannerPosition = position;
            ShowBanner(extras, position, now);
            yield return wait;
            position = NextBannerPosition(position, now);
        }
    }

    private static void ShowBanner(HomeExtrasView extras, float position, int count)
    {
        var shown = (int)MathF.Round(position * (count - 1));
        for (var i = 0; i < count; i++)
            extras._adBannerRect.Children[i].SetActive(i == shown);
    }

    /// <summary>Puts <paramref name="list"/> in uniformly random order in place (Fisher–Yates) with the hub's generator.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            n--;
            var k = random.Next(n + 1);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
