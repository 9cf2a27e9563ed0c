/*
 * Finds a default folder and lists the files directly inside a given one, reading the disk afresh
 * on each call and keeping no state.
 */
namespace Tasino.Platform.Pictures;

/// <summary>The picture files the in-app chooser offers: the user's pictures folder, newest first.</summary>
public static class PictureFolder
{
    public const int MaxFiles = 200;

    /// <summary>The desktop's pictures folder, else ~/Pictures.</summary>
    public static string Default
    {
        get
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            // GetFolderPath gives an empty string when the folder does not exist, so this fallback
            // may be missing too; List then returns an empty list.
            return pictures.Length > 0 ? pictures : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        }
    }

    public static IReadOnlyList<string> List(string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
                return [];
            // Lowercasing lets "A.JPG" match ".jpg"; sorting before Take drops the oldest files;
            // ToList runs the lazy query inside the try, so its errors are caught.
            return new DirectoryInfo(folder).EnumerateFiles()
                .Where(f => PicturePrep.Extensions.Contains(f.Extension.ToLowerInvariant()))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Take(MaxFiles)
                .Select(f => f.FullName)
                .ToList();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
