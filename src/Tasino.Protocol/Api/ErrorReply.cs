namespace Tasino.Protocol.Api;

/// <summary>The body of every failed HTTP call.</summary>
public sealed record ErrorReply
{
    public string Error { get; init; } = "";
    public int Code { get; init; }
    public string Message { get; init; } = "";
}

/// <summary>Error codes carried in <see cref="ErrorReply.Code"/> (and in socket errors).</summary>
public static class ErrorCodes
{
    public const int InvalidArgument = 3;
    public const int NotFound = 5;
    public const int AlreadyExists = 6;
    public const int PermissionDenied = 7;
    public const int ResourceExhausted = 8;
    public const int FailedPrecondition = 9;
    public const int Unimplemented = 12;
    public const int Internal = 13;
    public const int Unauthenticated = 16;
}
