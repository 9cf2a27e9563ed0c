using System.Security.Cryptography;
using SkiaSharp;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Operators;
using Tasino.Server.Storage;

namespace Tasino.Server.Profiles;

/// <summary>
/// Uploaded profile pictures. The picture is checked by its header, decoded, scaled to at most 400 pixels wide and
/// written anew as JPEG; its file, the "avatar" price with its ledger row and the account's new <c>avatar_url</c>
/// commit together, and the picture it replaces is removed once that has committed.
/// </summary>
public sealed class AvatarStore(IDatabase database, WalletService wallet, ServerSettings settings, TimeProvider time, StoreCatalog? catalog = null)
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 4096;
    public const int MaxWidth = 400;
    private const int JpegQuality = 85;

    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);

    private string Folder => Path.Combine(settings.DataDirectory, FileEndpoints.PicturesFolder);

    /// <summary>The stored JPEG of an upload; refused (400) for anything but a whole JPEG or PNG within the size limits.</summary>
    public static byte[] Prepare(byte[] upload)
    {
        using var data = SKData.CreateCopy(upload);
        using var codec = PictureCodec.Open(data) ?? throw ApiException.BadRequest("a JPEG or PNG picture is expected");
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        // Read from the header: a huge picture is refused before a single pixel is decoded.
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
            throw ApiException.BadRequest($"a picture may be at most {MaxSide} × {MaxSide} pixels");
        var newWidth = Math.Min(width, MaxWidth);
        var newHeight = Math.Max(1, (int)((long)height * newWidth / width));
        return PictureCodec.ToJpeg(codec, newWidth, newHeight, JpegQuality) ?? throw ApiException.BadRequest("the picture does not decode");
    }

    /// <summary>Stores and charges; the new <c>avatar_url</c>. Too few coins: nothing changed (409 code 9).</summary>
    public async Task<string> SaveAsync(string userId, byte[] jpeg)
    {
        var value = AvatarNames.Value(userId, RandomNumberGenerator.GetInt32(1, int.MaxValue));
        var fileName = AvatarNames.FileOf(userId, value);
        if (fileName is null || !FileEndpoints.IsSafeName(fileName))
            throw ApiException.BadRequest("this account's pictures cannot be stored");
        var replaced = await PictureFiles.LandAsync(database, Folder, fileName, jpeg, async (connection, tx) =>
        {
            var user = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect)
                       ?? throw ApiException.NotFound("account not found");
            await wallet.ChargeProfileAsync(userId, _catalog.PriceOf(StoreCatalog.AvatarUploadPrice), Procedures.MainRpc.MyAvatarKey, tx);
            return await SetValueAsync(connection, tx, user, value);
        });
        DeleteFileOf(userId, replaced);
        return value;
    }

    /// <summary>Takes the picture off the account, then removes its file.</summary>
    public async Task ClearAsync(string userId)
    {
        var cleared = await database.InTransactionAsync(async (connection, tx) =>
        {
            var user = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect)
                       ?? throw ApiException.NotFound("account not found");
            return string.IsNullOrEmpty(user.AvatarUrl) ? null : await SetValueAsync(connection, tx, user, "");
        });
        DeleteFileOf(userId, cleared);
    }

    /// <summary>Writes the account's new picture value; answers the one it replaces.</summary>
    private async Task<string?> SetValueAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction tx, UserRow user, string value)
    {
        var before = user.AvatarUrl;
        user.AvatarUrl = value;
        user.UpdateTime = time.NowMs();
        await UserRepository.UpdateProfileAsync(connection, user, tx);
        return before;
    }

    /// <summary>Removes the file of a value that named this user's upload; any other value names no file of ours.</summary>
    public void DeleteFileOf(string userId, string? value)
    {
        if (AvatarNames.FileOf(userId, value) is { } name && FileEndpoints.IsSafeName(name))
            PictureFiles.TryDelete(Path.Combine(Folder, name));
    }
}
