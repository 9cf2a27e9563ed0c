using System.Numerics;
using Tasino.Engine.Input;

namespace Tasino.Engine.Widgets;

/// <summary>
/// Raises Click when pressed and released over it while interactable; shrinks a little while held and
/// greys its image while not interactable.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBackHandler
{
    public const float DefaultPressScale = 0.95f;
    public static readonly Color DefaultDisabledTint = new(160, 160, 160, 200);

    private bool _interactable = true;
    private bool _pressed;
    private Vector2 _restScale = Vector2.One;

    public event Action? Click;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) Unpress(); ApplyTint(); }
    }

    /// <summary>The back key presses this button while it is shown (a dialog's close button).</summary>
    public bool TakesBackKey { get; set; }

    public float PressScale { get; set; } = DefaultPressScale;
    public Color DisabledTint { get; set; } = DefaultDisabledTint;
    /// <summary>The image greyed while disabled; the node's own image when not set.</summary>
    public Image? TargetImage { get; set; }

    protected internal override void Awake() => ApplyTint();
    protected internal override void OnDisable() => Unpress();

    /// <summary>Raises Click as a press would (when interactable).</summary>
    public void Press()
    {
        if (_interactable && IsActiveAndEnabled) Click?.Invoke();
    }

    public bool OnBack()
    {
        if (!TakesBackKey || !_interactable || !UiTree.IsInteractable(Node)) return false;
        Press();
        return true;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!_interactable || _pressed) return;
        _pressed = true;
        _restScale = Node.Scale;
        Node.Scale = _restScale * PressScale;
    }

    public void OnPointerUp(PointerEvent e) => Unpress();

    public void OnPointerClick(PointerEvent e) => Press();

    private void Unpress()
    {
        if (!_pressed) return;
        _pressed = false;
        Node.Scale = _restScale;
    }

    private void ApplyTint()
    {
        var image = TargetImage ?? Node?.GetBehaviour<Image>();
        if (image != null) image.StateTint = _interactable ? Color.White : DisabledTint;
    }
}
