using System.Collections;
using Tasino.Engine;

namespace Tasino.App.Shell;

/// <summary>The app's scenes by build index.</summary>
public enum Scenes
{
    Initializer = 0,
    Splash = 1,
    Home = 2,
    Lobby = 3,
    Battle = 4,
    RoundResults = 5,
    FinalResults = 6,
    Win = 7,
}

/// <summary>Loads <see cref="scene"/> <see cref="delay"/> seconds after <see cref="ChangeScene"/>, for a control to call.</summary>
public sealed class SceneChanger : Behaviour
{
    public float delay { get; set; }
    public Scenes scene { get; set; }

    public void ChangeScene() => StartRoutine(LoadLater());

    private IEnumerator LoadLater()
    {
        yield return new WaitForSeconds(delay);
        GameHost.Instance.Scenes.LoadScene((int)scene);
    }
}

/// <summary>The loading spinner: one endless turn every <see cref="speed"/> seconds while shown.</summary>
public sealed class LoadingRotate : Behaviour
{
    private const float MinSpeed = 2;

    public float speed { get; set; } = 5;
    public bool Clockwise { get; set; } = true;
    public float Z => Clockwise ? -360 : 360;

    protected override void OnEnable() => Spin();

    protected override void Start()
    {
        Spin();
        // only the later restarts see the floor
        if (speed <= MinSpeed)
            speed = MinSpeed;
    }

    protected override void OnDisable() => Tweens.Kill(Node);

    protected override void OnDestroy() => Tweens.Kill(Node);

    private void Spin()
    {
        Tweens.Kill(Node);
        Node.RotateTo(Z, speed).SetEase(Ease.Linear).SetLoops(-1).SetLink(Node);
    }
}

/// <summary>Runs its configured action when its object starts.</summary>
public sealed class OnStart : Behaviour
{
    public Action? onStart { get; set; }

    protected override void Start() => onStart?.Invoke();
}

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DontDestroyOnLoad : Behaviour
{
    protected override void Awake() => GameHost.Instance.Scenes.DontDestroyOnLoad(Node);
}
