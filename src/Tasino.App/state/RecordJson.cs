using System.Text.Json;

namespace Tasino.App.State;

/// <summary>How the shared records are written: keys exactly as the property names, in declaration order, nulls kept.</summary>
public static class RecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        DictionaryKeyPolicy = null,
    };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);
}
