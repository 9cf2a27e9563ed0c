namespace Tasino.Engine;

/// <summary>
/// The one live instance of a behaviour type, behind that type's static <c>Instance</c> entry point: claimed when the
/// composition root (or a test) builds it, released by itself when that behaviour is destroyed, so no stale instance
/// outlives its scene.
/// </summary>
public static class Live<T> where T : Behaviour
{
    public static T? Instance { get; private set; }

    /// <summary>Makes <paramref name="self"/> the live instance until it is destroyed or another claims the slot.</summary>
    public static void Claim(T self)
    {
        ArgumentNullException.ThrowIfNull(self);
        Instance = self;
        self.WhenDestroyed(() =>
        {
            if (ReferenceEquals(Instance, self))
                Instance = null;
        });
    }
}
