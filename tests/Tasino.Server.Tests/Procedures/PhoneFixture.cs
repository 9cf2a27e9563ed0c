/*
 * Runs a server for the phone code and referral tests and gives them the means to sign up players,
 * call procedures and read the codes sent. The constructor puts the store catalog into the data
 * directory, and codes are later picked up from an outbox file in that same directory. PhoneServer
 * shares one instance among the test classes of its collection.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol.Api;
using Tasino.Server.Economy;
using Tasino.Server.Procedures;

namespace Tasino.Server.Tests.Procedures;

/// <summary>A server with the game's procedures, no wait between codes, and a phone code dearer than the built-in one.</summary>
public sealed class PhoneFixture : ServerFixture
{
    /// <summary>
    /// The consent test needs a new player's gems to pay for one code but not for two, so with 15
    /// the starting balance has to lie between 15 and 29.
    /// </summary>
    public const long SmsGems = 15;
    public const int Attempts = 3;

    public PhoneFixture() =>
        File.WriteAllText(Path.Combine(DataDirectory, StoreCatalog.FileName),
            $$"""{ "prices": { "sms": { "currency": "gem", "amount": {{SmsGems}} } } }""");

    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Tasino:PhoneCodes:MinSendGap"] = "00:00:00",
        ["Tasino:PhoneCodes:AttemptsPerCode"] = Attempts.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    protected override void ConfigureServices(IServiceCollection services) => services.AddTasinoProcedures();

    public string Outbox => Path.Combine(DataDirectory, "sms-outbox.txt");

    /// <summary>A number nobody has used yet.</summary>
    public static string NewNumber() => "09" + RandomNumberGenerator.GetInt32(0, 1_000_000_000).ToString("D9", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The last code the SMS stand-in handed over for <paramref name="number"/>.</summary>
    public string LastCodeFor(string number) =>
        File.ReadLines(Outbox).Select(l => l.Split('\t')).Last(f => f[1] == number)[2];

    /// <summary>
    /// The caller owns the returned client and has to dispose it. Passing a device id lets a test
    /// log in again from the same device later.
    /// </summary>
    public async Task<(ApiClient Client, string UserId)> NewUserAsync(string? deviceId = null)
    {
        var client = Client();
        await client.LoginAsync(deviceId);
        var account = await AccountAsync(client);
        return (client, account.User.Id);
    }

    public async Task<ApiAccount> AccountAsync(ApiClient client) => await client.GetAsync("/v2/account", client.Json.ApiAccount);

    /// <summary>
    /// The payload of a reply is itself a JSON text, so it is unwrapped once more: "24" in quotes
    /// becomes the plain 24 that tests compare.
    /// </summary>
    public async Task<string> CallAsync(ApiClient client, string id, string payload)
    {
        var reply = await (await client.RpcAsync(id, payload)).ReadAsync(client.Json.RpcReply);
        return System.Text.Json.JsonSerializer.Deserialize<string>(reply.Payload)!;
    }
}

[CollectionDefinition(Name)]
public sealed class PhoneServer : ICollectionFixture<PhoneFixture>
{
    public const string Name = "phone server";
}
