namespace Tasino.Server.Matches;

/// <summary>A kind of match that has a handler.</summary>
public sealed record MatchKind(string Name);

public static class MatchHandlerRegistration
{
    /// <summary>Registers the handler of a kind; each new match of the kind gets its own instance from DI.</summary>
    public static IServiceCollection AddMatchHandler<THandler>(this IServiceCollection services, string kind)
        where THandler : class, IMatchHandler
    {
        services.AddKeyedTransient<IMatchHandler, THandler>(kind);
        services.AddSingleton(new MatchKind(kind));
        return services;
    }
}
