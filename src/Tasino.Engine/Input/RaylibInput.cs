using System.Numerics;
using Raylib_cs;

namespace Tasino.Engine.Input;

/// <summary>The window's mouse and keyboard; mouse positions are mapped to logical units by the given function.</summary>
public sealed class RaylibInput(Func<Vector2, Vector2> toLogical) : IInputSource
{
    private readonly List<int> _typed = new();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public Vector2 PointerPosition { get; private set; }
    public float Wheel { get; private set; }
    public IReadOnlyList<int> TypedCodepoints => _typed;

    public void BeginFrame()
    {
        PointerPosition = toLogical(Raylib.GetMousePosition());
        Wheel = Raylib.GetMouseWheelMove();
        _typed.Clear();
        // Raylib queues characters; drain the whole queue once per frame.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) _typed.Add(cp);
    }

    public bool IsDown(PointerButton button) => Raylib.IsMouseButtonDown(Buttons[(int)button]);
    public bool WasPressed(PointerButton button) => Raylib.IsMouseButtonPressed(Buttons[(int)button]);
    public bool WasReleased(PointerButton button) => Raylib.IsMouseButtonReleased(Buttons[(int)button]);

    public bool WasKeyPressed(Key key)
    {
        var k = key switch
        {
            Key.Backspace => KeyboardKey.Backspace,
            Key.Delete => KeyboardKey.Delete,
            Key.Enter => KeyboardKey.Enter,
            Key.Escape => KeyboardKey.Escape,
            Key.Tab => KeyboardKey.Tab,
            Key.Left => KeyboardKey.Left,
            Key.Right => KeyboardKey.Right,
            Key.Home => KeyboardKey.Home,
            _ => KeyboardKey.End,
        };
        bool pressed = Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);
        return pressed || (key == Key.Enter && Raylib.IsKeyPressed(KeyboardKey.KpEnter));
    }
}
