using System.Text;
using Microsoft.Extensions.Options;
using Tasino.Server.Hosting;

namespace Tasino.Server.Profiles;

/// <summary>
/// The stand-in for a mail service: each message is appended to an outbox file under the data folder that only the
/// server's own user may read, where whoever runs the server hands the code over. Codes are never written to a log.
/// </summary>
public sealed class MailOutbox(ServerSettings settings, IOptions<ProfileOptions> options)
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static readonly Lock FileLock = new();

    public string FilePath => Path.Combine(settings.DataDirectory, options.Value.MailOutboxFile);

    public void Send(string address, string code, DateTimeOffset at)
    {
        var line = Encoding.UTF8.GetBytes($"{at:yyyy-MM-ddTHH:mm:ssZ}\t{address}\t{code}{Environment.NewLine}");
        lock (FileLock)
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            var file = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else
            {
                Directory.CreateDirectory(folder, OwnerOnly | UnixFileMode.UserExecute);
                file.UnixCreateMode = OwnerOnly;
            }
            using var stream = new FileStream(FilePath, file);
            // A file left from before (or made by hand) is narrowed too.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(FilePath, OwnerOnly);
            stream.Write(line);
        }
    }
}
