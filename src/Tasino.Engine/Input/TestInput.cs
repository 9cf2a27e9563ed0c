using System.Numerics;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Input;

/// <summary>
/// Drives scripted input through the real hit-testing path: a click lands wherever the node is on screen,
/// so a node that is hidden or covered does not get it.
/// </summary>
public sealed class TestInput(ScriptedInput input, Action stepFrame)
{
    public ScriptedInput Input { get; } = input;

    public static Vector2 CentreOf(Node node) => UiTree.VisualRect(node).Center;

    /// <summary>Presses and releases the left button at the node's centre, one frame each.</summary>
    public void Click(Node node) => ClickAt(CentreOf(node));

    public void ClickAt(Vector2 point)
    {
        Input.MoveTo(point).Press();
        stepFrame();
        Input.Release();
        stepFrame();
    }

    /// <summary>Presses at a point, moves to another in the given number of frames, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.MoveTo(from).Press();
        stepFrame();
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            stepFrame();
        }
        Input.Release();
        stepFrame();
    }

    public void Scroll(Node over, float wheel)
    {
        Input.MoveTo(CentreOf(over)).Scroll(wheel);
        stepFrame();
    }

    public void Type(string text)
    {
        Input.Type(text);
        stepFrame();
    }

    /// <summary>Drops files onto the window, as a file manager would.</summary>
    public void Drop(params string[] paths)
    {
        Input.Drop(paths);
        stepFrame();
    }

    public void PressKey(Key key)
    {
        Input.PressKey(key);
        stepFrame();
    }
}
