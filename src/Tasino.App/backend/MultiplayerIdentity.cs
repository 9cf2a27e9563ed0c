using System.Globalization;
using Tasino.Engine;

namespace Tasino.App.Backend;

/// <summary>A numbered identity for an object of a match; no live screen uses it.</summary>
public sealed class MultiplayerIdentity : Behaviour
{
    private static int currentId;

    public string Id { get; private set; } = "";

    /// <summary>True when the own presence in the joined match has this id as its session.</summary>
    public bool IsLocalPlayer => MultiplayerManager.Instance?.Self is { } self && self.SessionId == Id;

    protected override void Awake() => AssignIdentity();

    public void SetId(string id) => Id = id;

    public static void ResetIds() => currentId = 0;

    private void AssignIdentity()
    {
        Id = currentId.ToString(CultureInfo.InvariantCulture);
        currentId++;
    }
}
