namespace Tasino.Engine.Widgets;

/// <summary>Clips the drawing and the input of its node's children to the node's rectangle.</summary>
public sealed class Mask : Behaviour
{
}
