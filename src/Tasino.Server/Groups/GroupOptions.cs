namespace Tasino.Server.Groups;

/// <summary>The "Tasino:Groups" settings section: clan caps and the channel's limits.</summary>
public sealed class GroupOptions
{
    public const string Section = "Tasino:Groups";

    /// <summary>The most members a clan may hold; a create asking for more is refused.</summary>
    public int MaxMembers { get; set; } = 100;

    /// <summary>How often a member may post in the clan channel (an appointment).</summary>
    public TimeSpan PostEvery { get; set; } = TimeSpan.FromHours(24);

    /// <summary>The clan score ("CS") a member needs to post; admins and the superadmin need none.</summary>
    public long PostMinClanScore { get; set; } = 50;

    /// <summary>Channel sends one session may make, sustained per second and as a burst, whatever else allows them.</summary>
    public double SendsPerSecond { get; set; } = 1;
    public int SendBurst { get; set; } = 5;

    /// <summary>Present sessions one channel holds; a join beyond is refused.</summary>
    public int MaxPresences { get; set; } = 1000;
}
