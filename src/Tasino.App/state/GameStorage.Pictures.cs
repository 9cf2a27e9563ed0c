using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Platform.Net;

namespace Tasino.App.State;

// The picture cache: every network picture of the run, downloaded once per reference and shared by every widget.
public sealed partial class GameStorage
{
    /// <summary>Answer of <see cref="avatarLoaded"/> while the picture is on its way: ask again later.</summary>
    public const int PictureLoading = -1;
    /// <summary>Answer of <see cref="avatarLoaded"/> when there is no picture to wait for: show the default one.</summary>
    public const int NoPicture = -2;
    /// <summary>Downloads of one reference per run before it is given up.</summary>
    public const int PictureTries = 3;
    /// <summary>Seconds after the first and the second failure before the reference is fetched again.</summary>
    public static readonly IReadOnlyList<double> PictureRetryAfterSeconds = [10, 60];
    private const string FtpMark = "*FTP";
    private const string UploadedExtension = ".jpg";
    private const string FtpSetting = "FTP";
    private const int FtpPrefixIndex = 5;
    private const int FtpSuffixIndex = 6;

    private readonly List<PictureTexture> _pictures = [];
    private readonly Dictionary<string, (int Failures, double RetryAt)> _pictureFailures = new(StringComparer.Ordinal);
    private IPictureDownloader? _pictureDownloader;

    /// <summary>Fetches and decodes pictures; the web downloader unless set.</summary>
    public IPictureDownloader PictureDownloader
    {
        get => _pictureDownloader ??= new HttpPictureDownloader();
        set => _pictureDownloader = value;
    }

    /// <summary>
    /// The cache position of the reference's picture; <see cref="PictureLoading"/> while it downloads (the first ask
    /// starts the download), <see cref="NoPicture"/> for an empty reference and after a failure, until its retry
    /// time comes or, after <see cref="PictureTries"/> failures, for the rest of the run.
    /// </summary>
    public int avatarLoaded(string? avatarURL)
    {
        if (string.IsNullOrEmpty(avatarURL))
            return NoPicture;
        var key = PictureKey(avatarURL);
        if (key.Length == 0)
            return NoPicture;
        var cached = avatarList.IndexOf(key);
        if (cached >= 0)
            return cached;
        if (requestAvatarList.Contains(key))
            return PictureLoading;
        if (_pictureFailures.TryGetValue(key, out var failed) && (failed.Failures >= PictureTries || ClockSeconds() < failed.RetryAt))
            return NoPicture;
        requestAvatarList.Add(key);
        EventGuard.Forget(downloadUserPic(key), "picture download");
        return PictureLoading;
    }

    /// <summary>The cached picture at a position <see cref="avatarLoaded"/> answered.</summary>
    public ITexture? PictureAt(int position) => position >= 0 && position < _pictures.Count ? _pictures[position] : null;

    /// <summary>Downloads one key into the cache; a failure is remembered so the key is not fetched again at once.</summary>
    public async Task downloadUserPic(string key)
    {
        try
        {
            var image = await PictureDownloader.DownloadAsync(PictureAddress(key));
            _pictures.Add(new PictureTexture(image));
            avatarList.Add(key);
            _pictureFailures.Remove(key);
        }
        catch (Exception error)
        {
            var failures = _pictureFailures.GetValueOrDefault(key).Failures + 1;
            var wait = PictureRetryAfterSeconds[Math.Min(failures, PictureRetryAfterSeconds.Count) - 1];
            _pictureFailures[key] = (failures, ClockSeconds() + wait);
            Log.Warn($"picture {key} not loaded ({failures} of {PictureTries}): {error.Message}");
        }
        finally
        {
            requestAvatarList.Remove(key);
        }
    }

    /// <summary>The first comma-separated item of a reference: the rest names other sizes of the same picture.</summary>
    public static string PictureKey(string reference)
    {
        var comma = reference.IndexOf(',');
        return (comma < 0 ? reference : reference[..comma]).Trim();
    }

    /// <summary>Where a key is downloaded from: a web address as it is, an uploaded picture, or a cloud-drive file.</summary>
    public string PictureAddress(string key)
    {
        if (key.Contains("http://", StringComparison.Ordinal) || key.Contains("https://", StringComparison.Ordinal)
            || _settings.OwnWebDomains.Any(d => d.Length > 0 && key.Contains(d, StringComparison.OrdinalIgnoreCase)))
            return key;
        return key.Contains(FtpMark, StringComparison.Ordinal) ? GetFTPURL(key) : GetGoogleURL(key);
    }

    /// <summary>An uploaded picture: the "FTP" setting's prefix and suffix around the id, else the configured photo address.</summary>
    public string GetFTPURL(string fileId)
    {
        var mark = fileId.IndexOf(FtpMark, StringComparison.Ordinal);
        var id = mark >= 0 ? fileId[..mark] : fileId;
        var ftp = JsonRead.ParseObject(RemoteSettings).GetStringArray(FtpSetting);
        if (ftp.Length > FtpSuffixIndex)
            return ftp[FtpPrefixIndex] + id + ftp[FtpSuffixIndex];
        return _settings.PhotoBaseUrl + id + UploadedExtension;
    }

    /// <summary>The cloud drive's public download address of a file id.</summary>
    public string GetGoogleURL(string fileId) =>
        $"https://{_settings.CloudDriveHost}/uc?export=download&id={Uri.EscapeDataString(fileId)}";
}
