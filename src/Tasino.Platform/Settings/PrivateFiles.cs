/*
 * Creates folders and writes text files that, on Unix, only their owner can open; on Windows no
 * mode is set and the inherited permissions apply. Both write methods first pass through
 * EnsureFolder, then open their stream with the options from CreateOptions. SecurePrefs saves
 * through WriteAtomically.
 */
using System.Text;

namespace Tasino.Platform.Settings;

/// <summary>Files and folders only the user may read: folders 0700, files 0600.</summary>
public static class PrivateFiles
{
    /// <summary>
    /// The execute bit is what lets the owner enter the folder; without it the files inside could
    /// not be opened.
    /// </summary>
    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void EnsureFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, PrivateFolderMode);
        // An existing folder keeps its mode on CreateDirectory; tighten it.
        File.SetUnixFileMode(folder, PrivateFolderMode);
    }

    /// <summary>Replaces <paramref name="path"/> in one step: a reader sees the old or the new text, never half.</summary>
    public static void WriteAtomically(string path, string text)
    {
        var folder = Path.GetDirectoryName(path)!;
        EnsureFolder(folder);
        // The temporary file sits beside the target so the move is a rename within one file
        // system, and the GUID keeps two writers from sharing a name.
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, CreateOptions(FileMode.CreateNew, FileAccess.Write)))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                // The bytes must reach the disk before the rename, or a crash could leave the
                // final name on an incomplete file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this deletes only what a
            // failed write left.
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    public static void AppendLine(string path, string line)
    {
        EnsureFolder(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, CreateOptions(FileMode.Append, FileAccess.Write));
        stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
    }

    private static FileStreamOptions CreateOptions(FileMode mode, FileAccess access)
    {
        // UnixCreateMode may not be set on Windows, hence the check below; it applies only when
        // the file is created, so appending to an existing file keeps that file's mode.
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = PrivateFileMode;
        return options;
    }
}
