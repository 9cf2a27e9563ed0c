/*
 * Runs HttpPictureDownloader over a StubHandler that gives the same body and status to every
 * request. One test checks the size and colour of a decoded picture; the other checks that bad
 * content, statuses, sizes and addresses all end in PictureDownloadException.
 */
using System.Net;
using System.Net.Http;
using SkiaSharp;
using Tasino.Platform.Net;
using Tasino.Platform.Tests.Backend;

namespace Tasino.Platform.Tests.Net;

public sealed class PictureDownloaderTests
{
    private static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        // One flat opaque colour stays the same when scaled, so the test can compare a pixel
        // exactly.
        bitmap.Erase(new SKColor(200, 30, 60));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static (HttpPictureDownloader Downloader, StubHandler Web) Serving(byte[] body, HttpStatusCode status = HttpStatusCode.OK)
    {
        var web = new StubHandler((_, _) => new HttpResponseMessage(status) { Content = new ByteArrayContent(body) });
        return (new HttpPictureDownloader(new HttpClient(web)), web);
    }

    [Fact]
    public async Task A_picture_is_decoded_and_scaled_down_to_the_largest_side_kept()
    {
        var (downloader, _) = Serving(Png(1024, 256));
        var image = await downloader.DownloadAsync("http://pics.example/a.png");
        // 1024 by 256 is four to one, so the width is cut to MaxSide and the height to a quarter
        // of it.
        Assert.Equal((HttpPictureDownloader.MaxSide, HttpPictureDownloader.MaxSide / 4), (image.Width, image.Height));
        Assert.Equal((200, 30, 60, 255), (image[10, 10].R, image[10, 10].G, image[10, 10].B, image[10, 10].A));
    }

    /// <summary>
    /// The last value picks the body: 0 sends HTML, 1 sends a valid 8 by 8 PNG, and a larger number
    /// sends that many zero bytes. The valid PNG leaves the status or the address as the only
    /// reason to fail.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, int> Failures => new()
    {
        { "not a picture", "https://pics.example/a.png", HttpStatusCode.OK, 0 },
        { "a failed request", "https://pics.example/a.png", HttpStatusCode.NotFound, 1 },
        { "too large", "https://pics.example/a.png", HttpStatusCode.OK, HttpPictureDownloader.MaxBytes + 1 },
        { "another scheme", "ftp://pics.example/a.png", HttpStatusCode.OK, 1 },
        { "a file", "file:///etc/passwd", HttpStatusCode.OK, 1 },
        { "no address", "pics/a.png", HttpStatusCode.OK, 1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task What_is_no_picture_fails_as_a_download(string @case, string address, HttpStatusCode status, int size)
    {
        var body = size == 0 ? "<html>not found</html>"u8.ToArray() : size == 1 ? Png(8, 8) : new byte[size];
        var (downloader, _) = Serving(body, status);
        // ExceptionAsync answers null when nothing was thrown, which fails the check below with
        // the name of the case.
        var error = await Record.ExceptionAsync(() => downloader.DownloadAsync(address));
        Assert.True(error is PictureDownloadException, $"{@case}: {error?.GetType().Name ?? "no failure"}");
    }
}
