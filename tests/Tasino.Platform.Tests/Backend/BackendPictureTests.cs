/*
 * Takes a profile picture through upload, download, account lookup and deletion on an embedded
 * server, with two refusals on the way. The upload is first tried without a verified mobile and
 * must be refused; VerifyMobileAsync then writes a number straight into the database, and the same
 * upload succeeds. Png draws the test image in memory, so no image file is needed.
 */
using Microsoft.Extensions.DependencyInjection;
using SkiaSharp;
using Tasino.Platform.Backend;
using Tasino.Server.Data;

namespace Tasino.Platform.Tests.Backend;

/// <summary>The client's profile picture calls against the real server.</summary>
public sealed class BackendPictureTests(EmbeddedServerFixture fixture) : IClassFixture<EmbeddedServerFixture>
{
    private readonly FrameDispatcher _main = new();

    [Fact]
    public void A_picture_is_uploaded_shown_from_the_server_and_deleted_and_a_refusal_comes_back_as_its_kind()
    {
        using var client = fixture.Client();
        var session = _main.Await(client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId()), "device login");

        // Same bytes and type as the successful upload below, so the missing mobile is the only
        // difference between them.
        var unverified = Assert.Throws<BackendException>(() => _main.Await(client.UploadAvatarAsync(session, Png(20, 10), "image/png"), "refused upload"));
        Assert.Equal((BackendErrorKind.Refused, 403), (unverified.Kind, unverified.StatusCode));
        _main.Await(VerifyMobileAsync(session.UserId), "a verified mobile");
        var value = _main.Await(client.UploadAvatarAsync(session, Png(20, 10), "image/png"), "upload");
        // The stored value is not an address: its "*FTP" ending is replaced by ".jpg" to form the
        // path under /pictures/.
        var shown = _main.Await(client.DownloadAsync(new Uri(fixture.Server.BaseAddress, "/pictures/" + value.Replace("*FTP", ".jpg", StringComparison.Ordinal))), "the picture");

        // The value starts with the user id followed by a dash. Cutting at the last dash keeps
        // dashes inside the id itself.
        Assert.Equal(session.UserId, value[..value.LastIndexOf('-')]);
        Assert.EndsWith("*FTP", value, StringComparison.Ordinal);
        Assert.Equal(value, _main.Await(client.GetAccountAsync(session), "account").User.AvatarUrl);
        // Sides of different length would reveal a picture that was turned, cropped or made
        // square. Disposing the bitmap frees its native memory.
        using (var picture = SKBitmap.Decode(shown))
            Assert.Equal((20, 10), (picture.Width, picture.Height));
        // The mobile is verified by now, so this refusal can only be about the content, and its
        // kind is InvalidArgument instead of Refused.
        var notPicture = Assert.Throws<BackendException>(() => _main.Await(client.UploadAvatarAsync(session, "no picture"u8.ToArray()), "text upload"));
        Assert.Equal(BackendErrorKind.InvalidArgument, notPicture.Kind);

        _main.Await(client.DeleteAvatarAsync(session), "delete");
        // Deleting leaves an empty string in the account, not null.
        Assert.Equal("", _main.Await(client.GetAccountAsync(session), "account").User.AvatarUrl);
    }

    /// <summary>
    /// The transaction helper expects a result, so the callback returns a 0 that nobody uses.
    /// </summary>
    private async Task VerifyMobileAsync(string userId) =>
        await fixture.Server.Services.GetRequiredService<IDatabase>().InTransactionAsync(async (c, tx) =>
        {
            await MobileRepository.SetNumberAsync(c, userId, "0912" + Random.Shared.Next(1_000_000, 9_999_999), 0, tx);
            return 0;
        });

    /// <summary>
    /// Encodes a one-colour bitmap. ToArray copies the bytes out before the native data is
    /// disposed.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Teal);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }
}
