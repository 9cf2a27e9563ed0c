using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Backend;

/// <summary>A button bound to <see cref="Disconect"/>, which does nothing: pressing it has no effect.</summary>
public sealed class NakamaDisconnectButton(Button button) : Behaviour
{
    public readonly Button button = button;

    protected override void Awake() => button.Click += Disconect;

    protected override void OnDestroy() => button.Click -= Disconect;

    public void Disconect() { }
}

/// <summary>Names a scene for the scene's set-up; it has no behaviour.</summary>
public sealed class NakamaDisconnectedChangeScene : Behaviour
{
    public string sceneName = "";
}
