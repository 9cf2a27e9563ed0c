using System.Globalization;
using System.Runtime.InteropServices;

namespace Tasino.LoadRun;

/// <summary>
/// The open-file limit of this process, which its server and client children inherit: raised to what the run needs
/// where the system lets it (the soft limit up to the hard one; the hard one too when run as root), and said plainly
/// where it does not, before a phase fails halfway with "Too many open files".
/// </summary>
internal static partial class FileLimit
{
    private const int NoFile = 7; // RLIMIT_NOFILE on Linux
    // Beside the sockets: assemblies, pipes, the database, the runtime's own descriptors.
    public const int Margin = 1024;

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Soft;
        public ulong Hard;
    }

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int getrlimit(int resource, out Limit limit);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int setrlimit(int resource, in Limit limit);

    /// <summary>
    /// Raises the limit to <paramref name="needed"/> descriptors a process where it may; warns where it may not, and
    /// where the system as a whole has room for fewer than <paramref name="total"/>.
    /// </summary>
    public static void Ensure(long needed, long total)
    {
        if (!OperatingSystem.IsLinux())
            return;
        WarnIfSystemShort(total);
        if (getrlimit(NoFile, out var limit) != 0 || limit.Soft >= (ulong)needed)
            return;
        var wanted = new Limit { Soft = (ulong)needed, Hard = Math.Max(limit.Hard, (ulong)needed) };
        if (setrlimit(NoFile, wanted) != 0)
        {
            // Not root: as far as the hard limit goes.
            wanted = new Limit { Soft = limit.Hard, Hard = limit.Hard };
            setrlimit(NoFile, wanted);
        }
        getrlimit(NoFile, out limit);
        if (limit.Soft >= (ulong)needed)
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load run: open-file limit raised to {limit.Soft}"));
        else
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load run: the open-file limit is {limit.Soft} and may not be raised here, below the {needed} a process of this run needs; raise the hard limit (ulimit -Hn, as root) or split the players (--client-processes)"));
    }

    // The whole system's table of open files ("Too many open files in system") is not this process's to raise.
    private static void WarnIfSystemShort(long total)
    {
        try
        {
            var fields = File.ReadAllText("/proc/sys/fs/file-nr").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var free = long.Parse(fields[2], CultureInfo.InvariantCulture) - long.Parse(fields[0], CultureInfo.InvariantCulture);
            if (free < total)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"load run: the system has room for {free} more open files (fs.file-max), fewer than the {total} this run's sockets take at both ends"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
        }
    }
}
