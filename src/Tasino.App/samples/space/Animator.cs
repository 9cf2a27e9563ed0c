using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>The samples' animator: it plays no clips, it records the triggers fired and the speed set.</summary>
public sealed class Animator : Behaviour
{
    public List<string> Triggers { get; } = [];
    public float Speed { get; set; } = 1;

    public void SetTrigger(string name) => Triggers.Add(name);
}

/// <summary>The scale a screen's canvas is drawn at; its node's vertical scale sizes the drop regions.</summary>
public sealed class CanvasScaler : Behaviour
{
    public float VerticalScale => Node.Scale.Y;
}
