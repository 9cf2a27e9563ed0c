namespace Tasino.App.Social;

/// <summary>The clans menu as account loading calls it, until the clan screens land.</summary>
public static class ClansMenuUI
{
    /// <summary>
    /// Keeps the own clan's picture in step with the creator's avatar. The backend client has no clan groups yet, so
    /// a player is never in a clan and there is nothing to refresh.
    /// </summary>
    public static Task updateClanInfo() => Task.CompletedTask;
}
