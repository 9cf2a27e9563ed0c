using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Procedures;
using Tasino.Server.Rpc;

namespace Tasino.Server.Profiles;

/// <summary>
/// "sendEmailTokenRpc" with an e-mail address as plain text: a random six-digit code for the caller and that address,
/// live for <see cref="ProfileOptions.EmailCodeLifetime"/>, handed to the mail outbox. A new code replaces the caller's
/// earlier one. At most one code per <see cref="ProfileOptions.EmailMinSendGap"/> and
/// <see cref="ProfileOptions.EmailSendsPerHour"/> an hour, for each player and for each address (8). Replies "true".
/// </summary>
internal sealed class SendEmailTokenRpc(IDatabase database, MailOutbox outbox, IOptions<ProfileOptions> options, TimeProvider time) : IRpcHandler
{
    private const int CodeDigits = 6;

    public string Id => "sendEmailTokenRpc";

    public Task<string> HandleAsync(RpcContext context, string payload)
    {
        var email = EmailCodes.Normalize(payload) ?? throw ProcedureJson.Invalid("not an e-mail address");
        var rules = options.Value;
        var userId = context.UserId;
        return database.InTransactionAsync(async (connection, tx) =>
        {
            // Locking the account row first queues two sends of one player.
            _ = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect)
                ?? throw ProcedureJson.Invalid("no such account");
            var now = time.NowMs();
            var (mine, theirs) = await EmailCodes.SendsAsync(connection, tx, userId, email, now);
            var gap = (long)rules.EmailMinSendGap.TotalMilliseconds;
            if (mine.Concat(theirs).Any(t => now - t < gap))
                throw ApiException.TooMany("wait before asking for another code");
            if (mine.Count >= rules.EmailSendsPerHour || theirs.Count >= rules.EmailSendsPerHour)
                throw ApiException.TooMany("too many codes this hour");
            var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D" + CodeDigits, CultureInfo.InvariantCulture);
            await EmailCodes.SaveAsync(connection, tx, userId, email, code, now + (long)rules.EmailCodeLifetime.TotalMilliseconds, now);
            // Inside the transaction: a message that could not be handed over leaves no code behind.
            outbox.Send(email, code, time.GetUtcNow());
            return MainRpc.Done;
        });
    }
}
