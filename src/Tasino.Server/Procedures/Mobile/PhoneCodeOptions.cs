namespace Tasino.Server.Procedures.Mobile;

/// <summary>The "Tasino:PhoneCodes" settings: what a phone code costs in tries and time.</summary>
public sealed class PhoneCodeOptions
{
    public const string Section = "Tasino:PhoneCodes";

    /// <summary>A free code is given once in this long after the last code went out.</summary>
    public TimeSpan FreeCodeInterval { get; set; } = TimeSpan.FromHours(24);

    public TimeSpan CodeLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Checks one code allows; past them the code is void.</summary>
    public int AttemptsPerCode { get; set; } = 5;

    /// <summary>Codes one player may ask for in a day, and codes one number may receive in a day.</summary>
    public int SendsPerDay { get; set; } = 5;

    /// <summary>The least time between two codes of one player.</summary>
    public TimeSpan MinSendGap { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The stand-in for the SMS service: one line per message, under the data folder.</summary>
    public string OutboxFile { get; set; } = "sms-outbox.txt";
}
