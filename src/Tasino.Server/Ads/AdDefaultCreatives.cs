/*
 * Holds two linked tables: the pictures to draw and the network creatives that refer to them by
 * file name. EnsureWritten puts the files into a folder, drawing through AdArt and writing clip
 * lists through AdClip. AdFillRpc calls it before it answers with a creative, so the names it
 * hands out have had their files made. The shared state is the record of folders already handled,
 * which lives as long as the process.
 */
using System.Collections.Concurrent;

namespace Tasino.Server.Ads;

/// <summary>
/// Our own creatives for the ad network and the house-ad lists: pictures drawn by <see cref="AdArt"/> and clips of
/// them, written into the data folder's "files" when missing, so a fresh server fills every slot. An operator's file
/// of the same name is kept as it is.
/// </summary>
public static class AdDefaultCreatives
{
    /// <summary>
    /// Together with the frame count this gives both the clip file's content and the creative's
    /// ClipMs, 5 × 2000 = 10000 ms, which is the time AdViewStore requires before a view may end as
    /// finished.
    /// </summary>
    public const int NetworkClipFrameMs = 2000;
    /// <summary>
    /// Frames run from 0 to 4, which is exactly the movement AdArt leaves room for in its row of
    /// pieces. More frames need a larger reserve there.
    /// </summary>
    public const int NetworkClipFrames = 5;
    public const string NetworkClip = "tasino-ad-clip-1.json";
    public const string HouseClip = "tasino-house-clip-1.json";
    private const int HouseClipFrameMs = 1500;
    private const int HouseClipFrames = 4;

    /// <summary>
    /// GetOrAdd may build more than one Lazy when calls race, but only the stored one is asked for
    /// its value, so the files are written once and the other callers wait for that run. Keys are
    /// full paths, so a relative and an absolute spelling of a folder share one entry.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<bool>> Written = new(StringComparer.Ordinal);

    /// <summary>Every picture: file name, width, height, variant, clip frame.</summary>
    private static readonly (string Name, int Width, int Height, int Variant, int Frame)[] Pictures =
    [
        .. Enumerable.Range(1, 2).Select(i => ($"tasino-ad-banner-{i}.png", 640, 100, i, 0)),
        .. Enumerable.Range(1, 3).Select(i => ($"tasino-ad-native-{i}.png", 600, 314, i + 1, 0)),
        .. Enumerable.Range(1, 3).Select(i => ($"tasino-ad-icon-{i}.png", 128, 128, i + 1, 0)),
        .. Enumerable.Range(1, 2).Select(i => ($"tasino-ad-inter-{i}.png", 480, 800, i + 2, 0)),
        .. Enumerable.Range(0, NetworkClipFrames).Select(f => (ClipFrame(NetworkClip, f), 480, 800, 0, f)),
        .. Enumerable.Range(1, 2).Select(i => ($"tasino-house-banner-{i}.png", 640, 200, i + 3, 0)),
        .. Enumerable.Range(1, 2).Select(i => ($"tasino-house-native-{i}.png", 600, 350, i + 4, 0)),
        .. Enumerable.Range(1, 2).Select(i => ($"tasino-house-inter-{i}.png", 480, 800, i, 1)),
        ("tasino-house-avatar-1.png", 256, 256, 3, 0),
        .. Enumerable.Range(0, HouseClipFrames).Select(f => (ClipFrame(HouseClip, f), 480, 800, 4, f)),
        .. Enumerable.Range(1, 2).Select(i => ($"tasino-home-banner-{i}.png", 720, 300, i + 1, 2)),
        ("tasino-lobby-banner-1.png", 640, 160, 2, 1),
    ];

    /// <summary>
    /// AdNetworkCatalog starts from these lists and AdFillRpc picks a random entry by format, so
    /// each format needs a non-empty list here. The names must match entries of the picture table,
    /// or the app is sent to a file that is not written.
    /// </summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<AdCreative>> Creatives { get; } =
        new Dictionary<string, IReadOnlyList<AdCreative>>(StringComparer.Ordinal)
        {
            [AdNetworkCatalog.Banner] = [new(AdNetworkCatalog.Banner, "tasino-ad-banner-1.png"), new(AdNetworkCatalog.Banner, "tasino-ad-banner-2.png")],
            [AdNetworkCatalog.Native] =
            [
                Native(1, "تاسینو، لودو با دوستان", "دوستانت را به روم دعوت کن و با هم بازی کنید", "بازی کن"),
                Native(2, "تاس و مهره تازه", "ظاهر تاس، مهره و پس‌زمینه را در فروشگاه انتخاب کن", "فروشگاه"),
                Native(3, "گردونه شانس", "هر روز گردونه را بچرخان و سکه بگیر", "بچرخان"),
            ],
            [AdNetworkCatalog.Interstitial] =
                [new(AdNetworkCatalog.Interstitial, "tasino-ad-inter-1.png"), new(AdNetworkCatalog.Interstitial, "tasino-ad-inter-2.png")],
            [AdNetworkCatalog.Rewarded] =
                [new(AdNetworkCatalog.Rewarded, Clip: NetworkClip, ClipMs: NetworkClipFrames * NetworkClipFrameMs)],
        };

    /// <summary>Writes the missing default files once per folder; later calls return at once.</summary>
    public static void EnsureWritten(string filesFolder) =>
        _ = Written.GetOrAdd(Path.GetFullPath(filesFolder), folder => new Lazy<bool>(() => Write(folder))).Value;

    private static bool Write(string folder)
    {
        // Pictures come before the clips, so a clip file written here never appears ahead of the
        // frames it names.
        Directory.CreateDirectory(folder);
        foreach (var (name, width, height, variant, frame) in Pictures)
            WriteMissing(folder, name, () => AdArt.Paint(width, height, variant, frame));
        WriteMissing(folder, NetworkClip, () => ClipBytes(NetworkClip, NetworkClipFrames, NetworkClipFrameMs));
        WriteMissing(folder, HouseClip, () => ClipBytes(HouseClip, HouseClipFrames, HouseClipFrameMs));
        return true;
    }

    /// <summary>
    /// Picture and icon number i are both drawn with variant i + 1, so they share sky and die face.
    /// </summary>
    private static AdCreative Native(int i, string headline, string description, string callToAction) =>
        new(AdNetworkCatalog.Native, $"tasino-ad-native-{i}.png", $"tasino-ad-icon-{i}.png", headline, description, callToAction);

    /// <summary>
    /// Both the picture table and the clip content take frame names from here, which keeps them in
    /// step: frame 0 of the network clip is "tasino-ad-clip-1-0.png".
    /// </summary>
    private static string ClipFrame(string clip, int frame) => $"{Path.GetFileNameWithoutExtension(clip)}-{frame}.png";

    private static byte[] ClipBytes(string clip, int frames, int ms) =>
        System.Text.Encoding.UTF8.GetBytes(AdClip.Write(Enumerable.Range(0, frames).Select(f => (ClipFrame(clip, f), ms))));

    /// <summary>
    /// The content is a function so that a file already present costs no drawing. A changed drawing
    /// or clip length therefore does not reach a folder that already holds the name.
    /// </summary>
    private static void WriteMissing(string folder, string name, Func<byte[]> content)
    {
        var path = Path.Combine(folder, name);
        if (File.Exists(path))
            return;
        // Written beside, then moved in: a reader never sees half a file.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, content());
        // The temporary file lies in the same folder, so the move is a rename and not a copy
        // between volumes.
        File.Move(temporary, path, overwrite: true);
    }
}
