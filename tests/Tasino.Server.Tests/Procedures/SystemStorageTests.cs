/*
 * Checks getSystemStorageRpc, which takes a document's key as its payload and returns the stored
 * value wrapped in a JSON string. Documents are published through the shared fixture and then read
 * by a newly created user. A key without a readable document gives 404, and a malformed key gives
 * 400.
 */
using System.Net;
using System.Text.Json;
using Tasino.Protocol.Api;

namespace Tasino.Server.Tests.Procedures;

[Collection(ProceduresServer.Name)]
public sealed class SystemStorageTests(ProceduresFixture fx)
{
    [Fact]
    public async Task A_published_document_comes_back_as_a_JSON_string_of_its_value()
    {
        const string value = """{"version":3,"title":"تاسینو"}""";
        await fx.PublishSystemDocumentAsync("settings-test", value);
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            var reply = await fx.RpcPayloadAsync(client, "getSystemStorageRpc", "settings-test");
            // The kind is checked first, since a value returned as a bare object would be valid
            // JSON too; the next step then unwraps it and compares it character by character.
            Assert.Equal(JsonValueKind.String, JsonDocument.Parse(reply).RootElement.ValueKind);
            Assert.Equal(value, JsonSerializer.Deserialize<string>(reply));
        }
    }

    [Theory]
    [InlineData("missing-doc", HttpStatusCode.NotFound, ErrorCodes.NotFound)]
    [InlineData("hidden-doc", HttpStatusCode.NotFound, ErrorCodes.NotFound)]
    [InlineData("", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    [InlineData("bad\nkey", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    public async Task Documents_that_are_absent_or_not_published_are_not_served(string key, HttpStatusCode status, int code)
    {
        // The document exists but grants no read, and the expected error is the same as for a
        // missing one, so a caller cannot tell the two apart.
        await fx.PublishSystemDocumentAsync("hidden-doc", """{"secret":1}""", StoragePermissionRead.NoRead);
        var (client, _) = await fx.NewUserAsync();
        using (client)
            (await client.RpcAsync("getSystemStorageRpc", key)).AssertError(status, code);
    }
}
