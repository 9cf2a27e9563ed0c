using System.Numerics;

namespace Tasino.Engine.Input;

public enum PointerButton { Left, Right, Middle }

public enum Key { Backspace, Delete, Enter, Escape, Tab, Left, Right, Home, End }

/// <summary>
/// The mouse and keyboard as one frame sees them. Positions are logical units (1080 × 1920);
/// "pressed" and "released" hold for the one frame in which they happened.
/// </summary>
public interface IInputSource
{
    /// <summary>Takes in what happened since the last frame; called once at the start of each frame.</summary>
    void BeginFrame();

    Vector2 PointerPosition { get; }
    bool IsDown(PointerButton button);
    bool WasPressed(PointerButton button);
    bool WasReleased(PointerButton button);
    /// <summary>Wheel movement this frame; positive is away from the user (scroll up).</summary>
    float Wheel { get; }

    /// <summary>Characters typed this frame as Unicode codepoints, in order.</summary>
    IReadOnlyList<int> TypedCodepoints { get; }
    /// <summary>True in a frame where the key went down or auto-repeated.</summary>
    bool WasKeyPressed(Key key);

    /// <summary>Full paths of the files dropped onto the window this frame, in order.</summary>
    IReadOnlyList<string> DroppedFiles { get; }
}
