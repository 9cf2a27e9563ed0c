namespace Tasino.Server.Profiles;

/// <summary>The "Tasino:Profiles" settings: the hot period and the recovery e-mail's codes.</summary>
public sealed class ProfileOptions
{
    public const string Section = "Tasino:Profiles";

    /// <summary>How long one purchase keeps a profile hot, added to what is left of an earlier one.</summary>
    public TimeSpan HotPeriod { get; set; } = TimeSpan.FromHours(24);

    public TimeSpan EmailCodeLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Wrong checks of one code; the last of them voids it.</summary>
    public int EmailAttemptsPerCode { get; set; } = 5;

    /// <summary>The least time between two codes of one player, and between two codes to one address.</summary>
    public TimeSpan EmailMinSendGap { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Codes one player may ask for in an hour, and codes one address may receive in an hour.</summary>
    public int EmailSendsPerHour { get; set; } = 5;

    /// <summary>The stand-in for a mail service, under the data folder: one line per message, readable by the owner alone.</summary>
    public string MailOutboxFile { get; set; } = Path.Combine("outbox", "mail.txt");
}
