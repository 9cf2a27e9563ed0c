namespace Tasino.Protocol.Api;

/// <summary>Body of POST /v2/rpc/{id}: the procedure's payload as text (usually JSON).</summary>
public sealed record RpcCall
{
    public string? Payload { get; init; }
}

/// <summary>Reply of a remote procedure: its id and its reply text.</summary>
public sealed record RpcReply
{
    public string Id { get; init; } = "";
    public string Payload { get; init; } = "";
}
