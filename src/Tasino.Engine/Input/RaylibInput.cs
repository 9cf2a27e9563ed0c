using System.Numerics;
using Raylib_cs;

namespace Tasino.Engine.Input;

/// <summary>What the window reports after one poll of its events (Raylib's per-poll state).</summary>
internal interface IPolledInput
{
    /// <summary>Called once after each poll, before the rest is read.</summary>
    void Refresh();
    Vector2 MousePosition { get; }
    bool IsDown(PointerButton button);
    bool WasPressed(PointerButton button);
    bool WasReleased(PointerButton button);
    /// <summary>Pressed and released within the poll, which Raylib's button state does not show.</summary>
    bool WasTapped(PointerButton button);
    float Wheel { get; }
    /// <summary>The next queued character, 0 when none is left.</summary>
    int NextChar();
    /// <summary>The files dropped onto the window since the last poll; empty when none.</summary>
    IReadOnlyList<string> DroppedFiles();
    bool WasKeyPressed(Key key);
}

/// <summary>
/// The window's mouse and keyboard; mouse positions are mapped to logical units by the given function.
/// Raylib keeps a press or a release only until its next poll of events, so <see cref="Collect"/> runs after
/// every poll (the frame's own, and those made while waiting for the next frame) and the frame then takes
/// everything gathered since the last one: a click that starts and ends between two frames still arrives.
/// A press and a release that reach one poll leave Raylib's button state as it was; the display's own events
/// (<see cref="X11Taps"/>) tell of them, and they arrive as one click.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly int ButtonCount = Enum.GetValues<PointerButton>().Length;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Func<Vector2, Vector2> _toLogical;
    private readonly IPolledInput _polled;
    private readonly List<int> _typed = new(), _pendingTyped = new();
    private readonly List<string> _dropped = new(), _pendingDropped = new();
    private readonly bool[] _pressed = new bool[ButtonCount], _released = new bool[ButtonCount];
    private readonly bool[] _pendingPress = new bool[ButtonCount], _pendingRelease = new bool[ButtonCount];
    private readonly bool[] _keys = new bool[KeyCount], _pendingKeys = new bool[KeyCount];
    private float _pendingWheel;

    public RaylibInput(Func<Vector2, Vector2> toLogical) : this(toLogical, new RaylibPolledInput()) { }

    internal RaylibInput(Func<Vector2, Vector2> toLogical, IPolledInput polled)
    {
        _toLogical = toLogical;
        _polled = polled;
    }

    public Vector2 PointerPosition { get; private set; }
    public float Wheel { get; private set; }
    public IReadOnlyList<int> TypedCodepoints => _typed;
    public IReadOnlyList<string> DroppedFiles => _dropped;

    /// <summary>Gathers what the last poll of window events reported; call once after each poll.</summary>
    public void Collect()
    {
        _polled.Refresh();
        for (int b = 0; b < ButtonCount; b++)
        {
            var button = (PointerButton)b;
            bool tapped = _polled.WasTapped(button);
            _pendingPress[b] |= tapped || _polled.WasPressed(button);
            _pendingRelease[b] |= tapped || _polled.WasReleased(button);
        }
        for (int k = 0; k < KeyCount; k++) _pendingKeys[k] |= _polled.WasKeyPressed((Key)k);
        _pendingWheel += _polled.Wheel;
        for (int cp = _polled.NextChar(); cp != 0; cp = _polled.NextChar()) _pendingTyped.Add(cp);
        _pendingDropped.AddRange(_polled.DroppedFiles());
    }

    public void BeginFrame()
    {
        PointerPosition = _toLogical(_polled.MousePosition);
        Array.Copy(_pendingPress, _pressed, ButtonCount);
        Array.Copy(_pendingRelease, _released, ButtonCount);
        Array.Copy(_pendingKeys, _keys, KeyCount);
        Array.Clear(_pendingPress);
        Array.Clear(_pendingRelease);
        Array.Clear(_pendingKeys);
        Wheel = _pendingWheel;
        _pendingWheel = 0;
        _typed.Clear();
        _typed.AddRange(_pendingTyped);
        _pendingTyped.Clear();
        _dropped.Clear();
        _dropped.AddRange(_pendingDropped);
        _pendingDropped.Clear();
    }

    public bool IsDown(PointerButton button) => _polled.IsDown(button);
    public bool WasPressed(PointerButton button) => _pressed[(int)button];
    public bool WasReleased(PointerButton button) => _released[(int)button];
    public bool WasKeyPressed(Key key) => _keys[(int)key];

    public void Dispose() => (_polled as IDisposable)?.Dispose();
}

internal sealed class RaylibPolledInput : IPolledInput, IDisposable
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    // in the order of Key
    private static readonly KeyboardKey[] Keys =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Enter, KeyboardKey.Escape, KeyboardKey.Tab,
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Home, KeyboardKey.End,
    ];

    private readonly bool[] _queuedKeys = new bool[Keys.Length];
    private readonly X11Taps? _taps = X11Taps.Open();
    private readonly Func<PointerButton, bool> _sawChange;

    public RaylibPolledInput() => _sawChange = b => WasPressed(b) || WasReleased(b);

    public void Refresh()
    {
        _taps?.Poll(_sawChange);
        ReadKeyQueue();
    }

    // a tap counts for this window only when it was over it and the window had the input
    public bool WasTapped(PointerButton button) =>
        _taps is { } taps && taps.Tapped(button) && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();

    public void Dispose() => _taps?.Dispose();

    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsDown(PointerButton button) => Raylib.IsMouseButtonDown(Buttons[(int)button]);
    public bool WasPressed(PointerButton button) => Raylib.IsMouseButtonPressed(Buttons[(int)button]);
    public bool WasReleased(PointerButton button) => Raylib.IsMouseButtonReleased(Buttons[(int)button]);
    public float Wheel => Raylib.GetMouseWheelMove();
    public int NextChar() => Raylib.GetCharPressed();
    // Raylib's helper copies the paths and frees its own list
    public IReadOnlyList<string> DroppedFiles() => Raylib.IsFileDropped() ? Raylib.GetDroppedFiles() : [];

    // Raylib's key state misses a key pressed and released within one poll; its queue of pressed keys keeps it.
    public bool WasKeyPressed(Key key)
    {
        var k = Keys[(int)key];
        bool pressed = _queuedKeys[(int)key] || Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);
        return pressed || (key == Key.Enter && Raylib.IsKeyPressed(KeyboardKey.KpEnter));
    }

    private void ReadKeyQueue()
    {
        Array.Clear(_queuedKeys);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            int key = Array.IndexOf(Keys, (KeyboardKey)code);
            if (key >= 0) _queuedKeys[key] = true;
            else if ((KeyboardKey)code == KeyboardKey.KpEnter) _queuedKeys[(int)Key.Enter] = true;
        }
    }
}
