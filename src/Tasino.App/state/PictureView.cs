using System.Collections;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.State;

/// <summary>
/// Shows a network picture from the app's picture cache in an image: polls the cache every 0.1 s while the
/// picture is on its way, then shows it; with no picture to wait for it keeps the image's default look.
/// </summary>
public sealed class PictureView(Image image, Node? loadingMark = null) : Behaviour
{
    public const float PollSeconds = 0.1f;
    private const string PollRoutine = "poll";

    private readonly DefaultLook _default = new(image.Texture, image.Color);
    private string? _reference;
    // the reference's picture is still to be waited for (a hidden view stops its poll)
    private bool _pending;

    public Image Image => image;

    /// <summary>The reference shown or being waited for.</summary>
    public string? Reference => _reference;

    /// <summary>What is drawn of an arrived picture (a round cut of it, say); the picture itself unless set.</summary>
    public Func<Tasino.Engine.Rendering.ITexture?, Tasino.Engine.Rendering.ITexture?>? Shape { get; set; }

    /// <summary>The picture cache, handed over by whoever makes the view; without one only the default shows.</summary>
    public GameStorage? Storage { get; set; }

    /// <summary>Shows <paramref name="reference"/>'s picture; an empty one shows the default at once.</summary>
    public void Show(string? reference)
    {
        if (reference == _reference)
            return;
        _reference = reference;
        _pending = false;
        StopRoutine(PollRoutine);
        ShowDefault();
        if (string.IsNullOrEmpty(reference) || Storage is null)
            return;
        _pending = true;
        StartPolling();
    }

    // a view shown while hidden (a carousel's other banners, a row not yet placed) loads once it is on screen
    protected override void OnEnable() => StartPolling();

    private void StartPolling()
    {
        if (!_pending || !IsActiveAndEnabled || string.IsNullOrEmpty(_reference) || Storage is null)
            return;
        loadingMark?.SetActive(true);
        StartRoutine(PollRoutine, Poll(_reference));
    }

    /// <summary>The header avatar of a player: the uploaded picture, else the chosen ready-made avatar, else the default.</summary>
    public void init(PlayerInfo? player)
    {
        var storage = Storage;
        var reference = player?.A;
        if (string.IsNullOrEmpty(reference) && storage is not null && player is not null)
        {
            var avatar = JsonRead.ParseObject(player.M).GetInt("a");
            reference = avatar > 0 && storage.avatarDataDic.TryGetValue(avatar.ToString(System.Globalization.CultureInfo.InvariantCulture), out var data) ? data.A : null;
        }
        Show(reference);
    }

    private IEnumerator Poll(string reference)
    {
        try
        {
            while (true)
            {
                var storage = Storage;
                var position = storage?.avatarLoaded(reference) ?? GameStorage.NoPicture;
                if (position >= 0)
                {
                    var picture = storage!.PictureAt(position);
                    image.Texture = Shape is { } shape ? shape(picture) : picture;
                    image.Color = Color.White;
                    _pending = false;
                    break;
                }
                if (position == GameStorage.NoPicture)
                {
                    _pending = false;
                    break;
                }
                yield return new WaitForSeconds(PollSeconds);
            }
        }
        finally
        {
            loadingMark?.SetActive(false);
        }
    }

    private void ShowDefault()
    {
        image.Texture = _default.Texture;
        image.Color = _default.Color;
    }

    private readonly record struct DefaultLook(Tasino.Engine.Rendering.ITexture? Texture, Color Color);
}
