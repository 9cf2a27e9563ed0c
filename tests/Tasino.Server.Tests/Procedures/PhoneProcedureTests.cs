/*
 * Checks sendMobileToken and checkMobileToken by their reply texts, the caller's gems and the
 * lines of the SMS outbox. The usual path is to send a code to a fresh number, read it back with
 * fx.LastCodeFor and redeem it, since no reply reveals it. Most refusals here arrive as ordinary
 * replies such as "wrong" or "noGem", so they are compared as text. The tests share one server and
 * one outbox, which is why numbers are generated anew and line counts are compared before and
 * after a call.
 */
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;

namespace Tasino.Server.Tests.Procedures;

[Collection(PhoneServer.Name)]
public sealed class PhoneProcedureTests(PhoneFixture fx)
{
    /// <summary>
    /// A flag that is off is written as null and not as false, so a plain send reads
    /// {"mobile":"09...","pay":null,"change":null}.
    /// </summary>
    private static string Send(string number, bool pay = false, bool change = false) =>
        new JsonObject { ["mobile"] = number, ["pay"] = pay ? true : null, ["change"] = change ? true : null }.ToJsonString();

    private static string Check(string code, bool change = false) =>
        new JsonObject { ["token"] = code, ["change"] = change ? true : null }.ToJsonString();

    /// <summary>
    /// The wallet is JSON text inside the account. A wallet without a gem entry makes this throw
    /// instead of counting as zero.
    /// </summary>
    private async Task<long> GemsAsync(ApiClient client) =>
        JsonNode.Parse((await fx.AccountAsync(client)).Wallet)!["gem"]!.GetValue<long>();

    /// <summary>A player whose account holds <paramref name="number"/>.</summary>
    private async Task<(ApiClient Client, string UserId)> RegisteredAsync(string number)
    {
        // Goes through the real send and check with the player's free code, so the account ends up
        // registered without paying. The caller disposes the client.
        var (client, id) = await fx.NewUserAsync();
        Assert.Equal(number, await fx.CallAsync(client, "sendMobileToken", Send(number)));
        Assert.Equal(number, await fx.CallAsync(client, "checkMobileToken", Check(fx.LastCodeFor(number))));
        return (client, id);
    }

    [Fact]
    public async Task The_first_code_is_free_and_registers_the_number_while_the_app_never_sees_the_code()
    {
        var number = PhoneFixture.NewNumber();
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            var gems = await GemsAsync(client);
            // typed with Persian digits: folded by the server as well
            var persian = string.Concat(number.Select(c => (char)('۰' + (c - '0'))));
            // Each digit is shifted to the Persian digit of equal value, so '9' becomes '۹'. The
            // reply must hold the number in ASCII digits again.
            Assert.Equal(number, await fx.CallAsync(client, "sendMobileToken", Send(persian)));
            Assert.Equal(gems, await GemsAsync(client));

            // Asks for the secret object too. Getting a single record back shows that the owner
            // cannot read the other one.
            var records = await client.ReadAsync(new StorageObjectId { Collection = "Mobile", Key = "mobileToken" },
                new StorageObjectId { Collection = "Mobile", Key = "mobileTokenSecret" });
            var record = Assert.Single(records);
            // Compares the whole value, so any extra field, such as the code, would fail. The
            // placeholder keeps the braces of the JSON free of interpolation.
            Assert.Equal("""{"mobile":"NUMBER"}""".Replace("NUMBER", number), record.Value);

            Assert.Equal(number, await fx.CallAsync(client, "checkMobileToken", Check(fx.LastCodeFor(number))));
            Assert.Equal(number, (await fx.AccountAsync(client)).CustomId);
            // The number is registered by now, so presenting the same code again is answered with
            // "isMobile" and not "wrong".
            Assert.Equal("isMobile", await fx.CallAsync(client, "checkMobileToken", Check(fx.LastCodeFor(number))));
        }
    }

    [Fact]
    public async Task A_code_is_void_after_its_tries_and_good_for_its_own_user_only()
    {
        var number = PhoneFixture.NewNumber();
        var (client, _) = await fx.NewUserAsync();
        var (other, _) = await fx.NewUserAsync();
        using (client)
        using (other)
        {
            await fx.CallAsync(client, "sendMobileToken", Send(number));
            var code = fx.LastCodeFor(number);
            // Picks a second value when the real code happens to be 000000, so this one is wrong
            // in all cases.
            var wrong = code == "000000" ? "111111" : "000000";

            // The code is right but was sent to another player, so it must not work here.
            Assert.Equal("wrong", await fx.CallAsync(other, "checkMobileToken", Check(code)));
            for (var i = 0; i < PhoneFixture.Attempts; i++)
                Assert.Equal("wrong", await fx.CallAsync(client, "checkMobileToken", Check(wrong)));
            // The allowed three tries are used up, so even the right code is refused.
            Assert.Equal("wrong", await fx.CallAsync(client, "checkMobileToken", Check(code)));
            Assert.Null((await fx.AccountAsync(client)).CustomId);
        }
    }

    [Fact]
    public async Task Later_codes_of_the_day_are_paid_only_with_consent_and_only_at_the_server_price()
    {
        var number = PhoneFixture.NewNumber();
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            var gems = await GemsAsync(client);
            // Uses up the free code, so that the sends below fall under the paid rule.
            await fx.CallAsync(client, "sendMobileToken", Send(number));

            // no "pay": told how many hours the free code waits, nothing charged, no code sent
            var sent = File.ReadLines(fx.Outbox).Count();
            Assert.Equal("24", await fx.CallAsync(client, "sendMobileToken", Send(number)));
            // Compares balance and outbox length as a pair: the refused send may change neither.
            Assert.Equal((gems, sent), (await GemsAsync(client), File.ReadLines(fx.Outbox).Count()));

            Assert.Equal(number, await fx.CallAsync(client, "sendMobileToken", Send(number, pay: true)));
            Assert.Equal(gems - PhoneFixture.SmsGems, await GemsAsync(client));
            // The player agrees to pay but the rest of the gems no longer covers the price. The
            // balance must stay exactly one price below the start.
            Assert.Equal("noGem", await fx.CallAsync(client, "sendMobileToken", Send(number, pay: true)));
            Assert.Equal(gems - PhoneFixture.SmsGems, await GemsAsync(client));
        }
    }

    [Fact]
    public async Task Below_the_remote_free_code_level_every_code_is_paid()
    {
        // The file belongs to the server shared by the whole collection. It has to be deleted in
        // the finally block, or later tests would find their free first codes refused.
        var settings = Path.Combine(fx.DataDirectory, "remote-settings.json");
        File.WriteAllText(settings, """{"ML": 5}""");
        try
        {
            var number = PhoneFixture.NewNumber();
            var (client, _) = await fx.NewUserAsync();
            using (client)
            {
                var gems = await GemsAsync(client);
                // This is the player's first code, which would otherwise be free. Without consent
                // to pay the answer is "error" and not a number of hours.
                Assert.Equal("error", await fx.CallAsync(client, "sendMobileToken", Send(number)));
                Assert.Equal(number, await fx.CallAsync(client, "sendMobileToken", Send(number, pay: true)));
                Assert.Equal(gems - PhoneFixture.SmsGems, await GemsAsync(client));
            }
        }
        finally
        {
            File.Delete(settings);
        }
    }

    [Fact]
    public async Task Sends_are_limited_per_player_and_per_number()
    {
        var number = PhoneFixture.NewNumber();
        var clients = new List<ApiClient>();
        try
        {
            // five players may each get a code to one number; the sixth is told to wait
            for (var i = 0; i < 6; i++)
                clients.Add((await fx.NewUserAsync()).Client);
            // Each of these players sends for the first time and uses a free code, so the refusal
            // of the sixth can only come from the limit on the number.
            for (var i = 0; i < 5; i++)
                Assert.Equal(number, await fx.CallAsync(clients[i], "sendMobileToken", Send(number)));
            var wait = double.Parse(await fx.CallAsync(clients[5], "sendMobileToken", Send(number)), System.Globalization.CultureInfo.InvariantCulture);
            // The wait is given in hours and may have a fraction. A lower bound of 23.9 allows six
            // minutes between the first send and this one.
            Assert.InRange(wait, 23.9, 24);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// TAKEN and FREE stand for numbers that exist only at run time; the test replaces them, and
    /// any other text is sent as it is.
    /// </summary>
    public static TheoryData<string, bool, string> Refusals => new()
    {
        { "1234567890", false, "wrongNumber" },
        { "9123456789", false, "wrongNumber" },
        { "+989123456789", false, "wrongNumber" },
        { "TAKEN", false, "mobileExist" },
        { "FREE", true, "mobileNoExist" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Numbers_that_cannot_get_a_code_send_none(string typed, bool change, string reply)
    {
        var taken = PhoneFixture.NewNumber();
        // Done for every row, also those that need no taken number: the code sent here makes sure
        // that the outbox file exists before its lines are counted.
        using var owner = (await RegisteredAsync(taken)).Client;
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            var number = typed switch { "TAKEN" => taken, "FREE" => PhoneFixture.NewNumber(), _ => typed };
            var sent = File.ReadLines(fx.Outbox).Count();
            // Consent to pay goes along with a change request, because without it the reply would
            // be "error" and hide the reason under test.
            Assert.Equal(reply, await fx.CallAsync(client, "sendMobileToken", Send(number, pay: change, change: change)));
            Assert.Equal(sent, File.ReadLines(fx.Outbox).Count());
        }
    }

    [Fact]
    public async Task A_change_code_moves_this_device_to_the_account_of_the_number()
    {
        var number = PhoneFixture.NewNumber();
        var (owner, ownerId) = await RegisteredAsync(number);
        // The device id is kept so that the same device can log in again at the end.
        var device = Tasino.Server.Tests.ApiClient.NewDeviceId();
        var (client, _) = await fx.NewUserAsync(device);
        using (owner)
        using (client)
        {
            // The number already belongs to the caller's own account, so there is nothing to move.
            Assert.Equal("yours", await fx.CallAsync(owner, "sendMobileToken", Send(number, pay: true, change: true)));
            // A change code is never free here: even this player's first one is refused without
            // consent.
            Assert.Equal("error", await fx.CallAsync(client, "sendMobileToken", Send(number, change: true)));
            var gems = await GemsAsync(client);
            Assert.Equal(number, await fx.CallAsync(client, "sendMobileToken", Send(number, pay: true, change: true)));
            Assert.Equal(gems - PhoneFixture.SmsGems, await GemsAsync(client));
            Assert.Equal(number, await fx.CallAsync(client, "checkMobileToken", Check(fx.LastCodeFor(number), change: true)));
            // the old account's tokens went with the device
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await client.SendAsync(HttpMethod.Get, "/v2/account")).Status);

            using var again = fx.Client();
            // With create set to false the login must find an existing account for the device. The
            // id compared next shows that it is the number owner's account and not the one the
            // device started with.
            await again.LoginAsync(device, create: false);
            Assert.Equal(ownerId, (await fx.AccountAsync(again)).User.Id);
        }
    }
}
