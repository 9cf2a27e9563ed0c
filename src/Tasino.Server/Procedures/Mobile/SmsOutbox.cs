using Tasino.Protocol.Api;
using Tasino.Server.Hosting;

namespace Tasino.Server.Procedures.Mobile;

/// <summary>
/// The stand-in for an SMS service: each message is appended to an operator's outbox file under the data folder and
/// written to the server log, where whoever runs the server reads the code to the player.
/// </summary>
public sealed class SmsOutbox(ServerSettings settings, Microsoft.Extensions.Options.IOptions<PhoneCodeOptions> options, ILogger<SmsOutbox> log)
{
    private static readonly Lock FileLock = new();

    public string FilePath => Path.Combine(settings.DataDirectory, options.Value.OutboxFile);

    public void Send(string number, string code, DateTimeOffset at)
    {
        var line = $"{at:yyyy-MM-ddTHH:mm:ssZ}\t{number}\t{code}{Environment.NewLine}";
        lock (FileLock)
            File.AppendAllText(FilePath, line);
        // The log line is the stand-in's delivery too: without it an operator has no way to hand the code over.
        log.LogInformation("SMS stand-in: code {Code} for {Number} (also in {Outbox})", code, MobileNumbers.Masked(number), options.Value.OutboxFile);
    }
}
