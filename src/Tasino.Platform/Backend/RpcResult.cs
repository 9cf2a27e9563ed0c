namespace Tasino.Platform.Backend;

/// <summary>The reply of a remote procedure: its id and its reply text, which the caller parses.</summary>
public sealed record RpcResult(string Id, string Payload);
