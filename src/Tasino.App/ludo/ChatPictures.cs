using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Platform.Pictures;

namespace Tasino.App.Ludo;

/// <summary>
/// Chat pictures: a line whose text is a picture name ("123.jpg") shows the picture the server keeps under
/// the sender's user name, the match id and that name, at the picture prefix of the "FTP" remote setting.
/// </summary>
public static class ChatPictureNames
{
    private const int PrefixEntry = 8;

    public static bool IsPictureName(string text)
    {
        if (text.Length < 5 || text.Length > 13 || !text.EndsWith(".jpg", StringComparison.Ordinal))
            return false;
        return text[..^4].All(char.IsAsciiDigit);
    }

    /// <summary>Where the readers load a chat picture; null without a prefix or a sender.</summary>
    public static Uri? Address(string? remoteSettings, string? senderUserName, string matchId, string name)
    {
        if (string.IsNullOrEmpty(senderUserName) || !IsPictureName(name) || Prefix(remoteSettings) is not { Length: > 0 } prefix)
            return null;
        return Uri.TryCreate(prefix + senderUserName + "_" + matchId + "_" + name, UriKind.Absolute, out var uri)
            && uri.Scheme is "http" or "https" ? uri : null;
    }

    public static string? Prefix(string? remoteSettings)
    {
        try
        {
            using var doc = JsonDocument.Parse(remoteSettings ?? "");
            var ftp = doc.RootElement.GetProperty("FTP");
            using var inner = ftp.ValueKind == JsonValueKind.String ? JsonDocument.Parse(ftp.GetString()!) : null;
            var list = inner?.RootElement ?? ftp;
            return list.GetArrayLength() > PrefixEntry ? list[PrefixEntry].GetString() : null;
        }
        catch (Exception error) when (error is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}

/// <summary>Chat pictures downloaded once per board and kept decoded; a failed download stays empty.</summary>
public sealed class ChatPictureCache(Func<BackendClient?> client)
{
    private readonly Dictionary<string, PixelImage?> _images = new(StringComparer.Ordinal);

    /// <summary>Raised on the main thread when a picture has arrived (or failed, with null).</summary>
    public event Action<string, PixelImage?>? Loaded;

    public PixelImage? Get(string address)
    {
        if (_images.TryGetValue(address, out var image))
            return image;
        _images[address] = null;
        EventGuard.Forget(LoadAsync(address), "chat picture download");
        return null;
    }

    private async Task LoadAsync(string address)
    {
        PixelImage? image = null;
        try
        {
            if (client() is { } c)
            {
                var bytes = await c.DownloadAsync(new Uri(address));
                image = PicturePrep.Decode(bytes);
            }
        }
        catch (BackendException error)
        {
            Log.Warn("chat picture not loaded: " + error.Kind);
        }
        _images[address] = image;
        Loaded?.Invoke(address, image);
    }
}

/// <summary>Draws a downloaded chat picture, cropped to its square; nothing until it has arrived.</summary>
public sealed class PictureView : Widget
{
    private readonly Dictionary<IRenderer, ITexture> _textures = [];
    private PixelImage? _image;
    private string? _address;

    public ChatPictureCache? Cache { get; set; }

    public string? Address
    {
        get => _address;
        set
        {
            if (_address == value)
                return;
            _address = value;
            _image = null;
            _textures.Clear();
        }
    }

    /// <summary>The picture is here and drawn.</summary>
    public bool HasPicture => CurrentImage() is not null;

    private PixelImage? CurrentImage()
    {
        if (_image is null && _address is { } address && Cache is { } cache)
            _image = cache.Get(address);
        return _image;
    }

    protected override void Draw(DrawContext ctx)
    {
        if (CurrentImage() is not { } image)
        {
            ctx.Renderer.FillRect(ctx.Rect, ctx.Fade(new Color(255, 255, 255, 40)), 8);
            return;
        }
        if (!_textures.TryGetValue(ctx.Renderer, out var texture))
            _textures[ctx.Renderer] = texture = ctx.Renderer.CreateTexture(image);
        var side = Math.Min(texture.Width, texture.Height);
        var source = new RectF((texture.Width - side) / 2f, (texture.Height - side) / 2f, side, side);
        ctx.Renderer.DrawTexture(texture, source, ctx.Rect, ctx.Fade(Color.White));
    }
}
