using System.Numerics;

namespace Tasino.Engine.Input;

/// <summary>What the event system tells a handler about the pointer; one instance is reused every frame.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float Wheel { get; internal set; }
    public PointerButton Button { get; internal set; }
    /// <summary>Whether a press is held while this event is delivered.</summary>
    public bool IsPressing { get; internal set; }
    /// <summary>The node the pointer hit (before bubbling up to the handler's node).</summary>
    public Node? Target { get; internal set; }
}

/// <summary>Marks a behaviour the pointer can hit even when nothing is drawn on its node.</summary>
public interface IPointerTarget { }

public interface IPointerDownHandler : IPointerTarget { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler : IPointerTarget { void OnPointerUp(PointerEvent e); }
/// <summary>The pointer came over the handler's node (or a child of it), held or not; IsPressing tells which.</summary>
public interface IPointerEnterHandler : IPointerTarget { void OnPointerEnter(PointerEvent e); }
/// <summary>Down and up on the same handler without a drag in between.</summary>
public interface IPointerClickHandler : IPointerTarget { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler : IPointerTarget { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler : IPointerTarget { void OnDrag(PointerEvent e); }
public interface IEndDragHandler : IPointerTarget { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler : IPointerTarget { void OnScroll(PointerEvent e); }

/// <summary>A widget that takes keyboard input while focused (an input field).</summary>
public interface IFocusHandler : IPointerTarget
{
    void OnFocus();
    void OnBlur();
    void OnKeyboard(IInputSource input);
}
