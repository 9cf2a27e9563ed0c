/*
 * Turns pointer positions into a number in a range and mirrors it in the anchors of two optional
 * nodes. Press and drag both map the pointer's x to a 0 to 1 fraction, which NormalizedValue
 * scales to the range. Those paths and the property setters end in Set, which limits the value,
 * stores it, moves the nodes and then may raise ValueChanged.
 */
using System.Numerics;
using Tasino.Engine.Input;

namespace Tasino.Engine.Widgets;

/// <summary>
/// A value between Min and Max picked by pressing or dragging along the node. The Fill node is stretched to
/// the value and the Handle node placed at it.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    private float _min, _max = 1, _value;

    public event Action<float>? ValueChanged;

    public bool Interactable { get; set; } = true;
    public bool WholeNumbers { get; set; }
    /// <summary>True when the minimum is at the right, as a right-to-left screen may want.</summary>
    public bool RightToLeft { get; set; }
    public Node? Fill { get; set; }
    public Node? Handle { get; set; }

    /// <summary>
    /// Moving a bound re-limits the stored value, so this can raise ValueChanged too.
    /// </summary>
    public float Min { get => _min; set { _min = value; Set(_value, true); } }
    public float Max { get => _max; set { _max = value; Set(_value, true); } }
    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0;
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected internal override void Awake() => UpdateVisuals();

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);
    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 p)
    {
        if (!Interactable) return;
        var rect = UiTree.VisualRect(Node);
        if (rect.Width <= 0) return;
        float t = Math.Clamp((p.X - rect.X) / rect.Width, 0, 1);
        // With a rect at x 100, width 200, a press at 150 gives t 0.25, or 0.75 from right to
        // left.
        NormalizedValue = RightToLeft ? 1 - t : t;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its bounds are reversed, as when Min becomes 5 while Max is still
        // 1.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        // An unchanged value still needs a redraw, since its fraction shifts when a bound moves.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) ValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (Fill != null)
        {
            Fill.AnchorMin = new Vector2(RightToLeft ? 1 - t : 0, 0);
            Fill.AnchorMax = new Vector2(RightToLeft ? 1 : t, 1);
        }
        if (Handle != null)
        {
            float x = RightToLeft ? 1 - t : t;
            Handle.AnchorMin = new Vector2(x, 0);
            Handle.AnchorMax = new Vector2(x, 1);
        }
    }
}
