using System.Numerics;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Input;

/// <summary>
/// Each frame: reads the input, hit-tests the trees under the pointer and delivers pointer down, up, click,
/// drag and scroll to the nearest handler on the hit node or its ancestors; keeps the keyboard focus.
/// Nothing is delivered into a canvas group that is not interactable. The back key (Escape) first lets go of a
/// focused field, then goes to the topmost shown back handler (<see cref="BackKey"/>); with none it is
/// <see cref="BackUnhandled"/>. Files dropped onto the window go to the topmost shown <see cref="IFileDropHandler"/>.
/// </summary>
public sealed class EventSystem
{
    /// <summary>How far the pointer moves, in logical units, before a press becomes a drag.</summary>
    public const float DragThreshold = 12;
    /// <summary>A person's double click: the window drops its second half when it lands on another control.</summary>
    public const double PersonDoubleClickSeconds = 0.35;

    private readonly Func<IReadOnlyList<Node>> _roots;
    private readonly PointerEvent _event = new();
    private Node? _pressNode;
    private IPointerUpHandler? _upHandler;
    private IPointerClickHandler? _clickHandler;
    private IDragHandler? _dragHandler;
    private IPointerEnterHandler? _entered;
    private bool _pressing, _dragging;
    private Vector2 _lastPosition;
    private readonly Func<double>? _now;
    private IPointerClickHandler? _lastClick;
    private Vector2 _lastClickPosition;
    private double _lastClickTime = double.NegativeInfinity;

    /// <param name="now">the unscaled engine time, for telling a double click; without it every click is delivered</param>
    public EventSystem(IInputSource input, Func<IReadOnlyList<Node>> roots, Func<double>? now = null)
    {
        Input = input;
        _roots = roots;
        _now = now;
    }

    public IInputSource Input { get; }

    /// <summary>
    /// A second click this soon after one, at about the same place, that lands on another control is the second half
    /// of a double click on a control that was replaced under the pointer (join, then withdraw): it is dropped.
    /// 0 (scripted input, whose clicks come as fast as the test steps) delivers every click.
    /// </summary>
    public double DoubleClickSeconds { get; set; }
    /// <summary>The node under the pointer this frame (null over nothing or over a non-interactable panel).</summary>
    public Node? Hovered { get; private set; }
    public IFocusHandler? Focused { get; private set; }
    public bool IsDragging => _dragging;

    /// <summary>Raised when the back key was pressed and nothing shown took it (at the first screen: quit).</summary>
    public event Action? BackUnhandled;

    public Node? HitTest(Vector2 point) => HitTester.HitTest(_roots(), point);

    /// <summary>Runs one frame of input.</summary>
    public void Process()
    {
        Input.BeginFrame();
        var p = Input.PointerPosition;
        var hit = HitTest(p);
        if (hit != null && !UiTree.IsInteractable(hit)) hit = null;
        Hovered = hit;
        _event.Position = p;
        _event.Target = hit;
        _event.Button = PointerButton.Left;
        _event.Wheel = 0;

        _event.IsPressing = _pressing;
        Enter(hit);
        if (Input.WasPressed(PointerButton.Left)) PointerDown(hit, p);
        if (_pressing) PointerMove(p);
        if (_pressing && (Input.WasReleased(PointerButton.Left) || !Input.IsDown(PointerButton.Left))) PointerUp(hit);

        if (Input.Wheel != 0 && UiTree.FindUp<IScrollHandler>(hit) is { } scroll)
        {
            _event.Wheel = Input.Wheel;
            _event.Delta = Vector2.Zero;
            scroll.OnScroll(_event);
        }
        _lastPosition = p;

        if (Focused is Behaviour fb && (!fb.IsActiveAndEnabled || !UiTree.IsInteractable(fb.Node))) SetFocus(null);
        if (Input.WasKeyPressed(Key.Escape)) Back();
        else Focused?.OnKeyboard(Input);
        if (Input.DroppedFiles.Count > 0) ShownHandlers.Offer<IFileDropHandler>(_roots(), h => h.OnFilesDropped(Input.DroppedFiles));
    }

    private void Back()
    {
        if (Focused != null) SetFocus(null);
        else if (!BackKey.Dispatch(_roots())) BackUnhandled?.Invoke();
    }

    public void SetFocus(IFocusHandler? handler)
    {
        if (ReferenceEquals(handler, Focused)) return;
        var old = Focused;
        Focused = handler;
        old?.OnBlur();
        handler?.OnFocus();
    }

    /// <summary>Forgets a press in progress (a scene change, for instance) without delivering its release.</summary>
    public void CancelPress()
    {
        _pressing = _dragging = false;
        _pressNode = null;
        _upHandler = null; _clickHandler = null; _dragHandler = null;
    }

    /// <summary>Tells the nearest enter handler under the pointer once when the pointer comes over it, pressed or not.</summary>
    private void Enter(Node? hit)
    {
        var handler = UiTree.FindUp<IPointerEnterHandler>(hit);
        if (ReferenceEquals(handler, _entered)) return;
        _entered = handler;
        handler?.OnPointerEnter(_event);
    }

    private void PointerDown(Node? hit, Vector2 p)
    {
        _pressing = true;
        _dragging = false;
        _pressNode = hit;
        _event.PressPosition = p;
        _event.Delta = Vector2.Zero;
        _lastPosition = p;
        _upHandler = UiTree.FindUp<IPointerUpHandler>(hit);
        _clickHandler = UiTree.FindUp<IPointerClickHandler>(hit);
        _dragHandler = UiTree.FindUp<IDragHandler>(hit);
        SetFocus(UiTree.FindUp<IFocusHandler>(hit));
        UiTree.FindUp<IPointerDownHandler>(hit)?.OnPointerDown(_event);
    }

    private void PointerMove(Vector2 p)
    {
        _event.Delta = p - _lastPosition;
        if (!_dragging && _dragHandler != null && Vector2.Distance(p, _event.PressPosition) > DragThreshold)
        {
            // from here the press is a drag (a scroll view under a button, say) and will not end in a click
            _dragging = true;
            _event.Delta = p - _event.PressPosition;
            (_dragHandler as IBeginDragHandler)?.OnBeginDrag(_event);
        }
        if (_dragging && _event.Delta != Vector2.Zero && IsAlive(_dragHandler)) _dragHandler!.OnDrag(_event);
    }

    private void PointerUp(Node? hit)
    {
        var up = _upHandler; var click = _clickHandler; var drag = _dragHandler; bool dragged = _dragging;
        CancelPress();
        if (IsAlive(up)) up!.OnPointerUp(_event);
        if (dragged) { if (IsAlive(drag)) (drag as IEndDragHandler)?.OnEndDrag(_event); }
        else if (click != null && ReferenceEquals(UiTree.FindUp<IPointerClickHandler>(hit), click) && IsAlive(click) && !SecondHalfElsewhere(click)) click.OnPointerClick(_event);
    }

    private bool SecondHalfElsewhere(IPointerClickHandler click)
    {
        if (_now is null || DoubleClickSeconds <= 0) return false;
        double now = _now();
        bool elsewhere = now - _lastClickTime < DoubleClickSeconds && !ReferenceEquals(click, _lastClick)
            && Vector2.Distance(_event.Position, _lastClickPosition) <= DragThreshold;
        (_lastClick, _lastClickPosition, _lastClickTime) = (click, _event.Position, now);
        return elsewhere;
    }

    private static bool IsAlive(object? handler) => handler is Behaviour { IsActiveAndEnabled: true };
}
