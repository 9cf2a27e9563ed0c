using System.Net.Http;
using System.Runtime.InteropServices;
using SkiaSharp;
using Tasino.Engine;
using Tasino.Engine.Rendering;

namespace Tasino.Platform.Net;

/// <summary>Downloads a picture from the web and decodes it; any failure (address, network, size, decoding) throws.</summary>
public interface IPictureDownloader
{
    Task<PixelImage> DownloadAsync(string address, CancellationToken cancellationToken = default);
}

/// <summary>A picture that could not be had: a bad address, a failed request, a file too large or not a picture.</summary>
public sealed class PictureDownloadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Plain GET over http or https only, at most <see cref="MaxBytes"/> read, decoded off the main thread, and scaled
/// down so that no side exceeds <see cref="MaxSide"/> (the app shows avatars and banners, never full photos).
/// </summary>
public sealed class HttpPictureDownloader(HttpClient? http = null) : IPictureDownloader
{
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int MaxSide = 512;
    private const long MaxSourcePixels = 40_000_000;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);
    private static readonly Lazy<HttpClient> SharedHttp = new(() => new HttpClient(LocalhostResolution.CreateHandler()) { Timeout = Timeout });

    private readonly HttpClient _http = http ?? SharedHttp.Value;

    public async Task<PixelImage> DownloadAsync(string address, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new PictureDownloadException("only http and https pictures are fetched");
        byte[] bytes;
        try
        {
            bytes = await ReadCappedAsync(uri, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException or IOException)
        {
            throw new PictureDownloadException("the picture could not be downloaded", error);
        }
        return await Task.Run(() => Decode(bytes), cancellationToken).ConfigureAwait(false);
    }

    private async Task<byte[]> ReadCappedAsync(Uri uri, CancellationToken cancellationToken)
    {
        using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new PictureDownloadException($"the picture server answered {(int)response.StatusCode}");
        if (response.Content.Headers.ContentLength > MaxBytes)
            throw new PictureDownloadException("the picture is too large");
        await using var stream = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
                throw new PictureDownloadException("the picture is too large");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The picture's pixels, scaled down to <see cref="MaxSide"/>; throws when the bytes are no picture.</summary>
    public static PixelImage Decode(byte[] bytes)
    {
        using var codec = SKCodec.Create(new MemoryStream(bytes)) ?? throw new PictureDownloadException("not a picture");
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > MaxSourcePixels)
            throw new PictureDownloadException("the picture has no usable size");
        using var source = SKBitmap.Decode(codec) ?? throw new PictureDownloadException("the picture could not be decoded");
        var scale = Math.Min(1f, (float)MaxSide / Math.Max(source.Width, source.Height));
        int width = Math.Max(1, (int)MathF.Round(source.Width * scale)), height = Math.Max(1, (int)MathF.Round(source.Height * scale));
        using var scaled = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!source.ScalePixels(scaled, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)))
            throw new PictureDownloadException("the picture could not be scaled");
        var image = new PixelImage(width, height);
        scaled.GetPixelSpan().CopyTo(MemoryMarshal.AsBytes(image.Pixels.AsSpan()));
        return image;
    }
}
