/*
 * Keeps two copies of the input state: pending fields that the script methods write, and current
 * fields that the interface members read. BeginFrame moves pending into current, so a frame sees
 * one fixed state however many calls came before it. Script methods return the same instance, so
 * calls chain.
 */
using System.Numerics;

namespace Tasino.Engine.Input;

/// <summary>
/// Input played by a script (tests, benchmarks): calls made between frames take effect in the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _down = new bool[3], _pressed = new bool[3], _released = new bool[3];
    private readonly bool[] _pendingPress = new bool[3], _pendingRelease = new bool[3];
    private readonly HashSet<Key> _keys = new(), _pendingKeys = new();
    private readonly List<int> _typed = new(), _pendingTyped = new();
    private readonly List<string> _dropped = new(), _pendingDropped = new();
    private float _wheel, _pendingWheel;
    private Vector2 _position, _pendingPosition;

    public Vector2 PointerPosition => _position;
    public float Wheel => _wheel;
    public IReadOnlyList<int> TypedCodepoints => _typed;
    public IReadOnlyList<string> DroppedFiles => _dropped;

    public void BeginFrame()
    {
        // The pending position is kept, so the pointer stays where it was last put until another
        // MoveTo; the other pending state is emptied below.
        _position = _pendingPosition;
        for (int i = 0; i < 3; i++)
        {
            _pressed[i] = _pendingPress[i];
            _released[i] = _pendingRelease[i];
            // Press is applied before release, so Press and Release queued in one gap give a frame
            // where WasPressed and WasReleased are both true and IsDown is false, whichever was
            // called first.
            if (_pressed[i]) _down[i] = true;
            if (_released[i]) _down[i] = false;
            _pendingPress[i] = _pendingRelease[i] = false;
        }
        _wheel = _pendingWheel; _pendingWheel = 0;
        _typed.Clear(); _typed.AddRange(_pendingTyped); _pendingTyped.Clear();
        _keys.Clear(); _keys.UnionWith(_pendingKeys); _pendingKeys.Clear();
        _dropped.Clear(); _dropped.AddRange(_pendingDropped); _pendingDropped.Clear();
    }

    public bool IsDown(PointerButton button) => _down[(int)button];
    public bool WasPressed(PointerButton button) => _pressed[(int)button];
    public bool WasReleased(PointerButton button) => _released[(int)button];
    public bool WasKeyPressed(Key key) => _keys.Contains(key);

    public ScriptedInput MoveTo(Vector2 logical) { _pendingPosition = logical; return this; }
    public ScriptedInput Press(PointerButton button = PointerButton.Left) { _pendingPress[(int)button] = true; return this; }
    public ScriptedInput Release(PointerButton button = PointerButton.Left) { _pendingRelease[(int)button] = true; return this; }
    /// <summary>
    /// Scrolls add up within a gap: 1 then 2 arrives as 3, while a repeated Press stays one press.
    /// </summary>
    public ScriptedInput Scroll(float wheel) { _pendingWheel += wheel; return this; }
    public ScriptedInput PressKey(Key key) { _pendingKeys.Add(key); return this; }
    public ScriptedInput Drop(params string[] paths) { _pendingDropped.AddRange(paths); return this; }

    /// <summary>Types text as the keyboard would deliver it: one codepoint per character, in logical order.</summary>
    public ScriptedInput Type(string text)
    {
        // Runes join surrogate pairs, so an emoji of two chars arrives as one codepoint.
        foreach (var r in text.EnumerateRunes()) _pendingTyped.Add(r.Value);
        return this;
    }
}
