using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>
/// A scene-wide component of which one instance is kept: found in the loaded scenes on first use; a second one
/// destroys its own object; the kept reference clears when its object is destroyed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static readonly object s_lock = new();
    private static T? s_instance;

    public static T? Instance
    {
        get
        {
            lock (s_lock)
            {
                s_instance ??= GameHost.Current?.Scenes.FindFirstBehaviour<T>();
                return s_instance;
            }
        }
    }

    protected override void Awake()
    {
        if (Instance is { } kept && !ReferenceEquals(kept, this))
            Node.Destroy();
    }

    protected override void OnDestroy()
    {
        lock (s_lock)
        {
            if (ReferenceEquals(s_instance, this))
                s_instance = null;
        }
    }
}

/// <summary>The battle scene's controller; it has no members of its own.</summary>
public sealed class Scene02BattleController : Singleton<Scene02BattleController>;
