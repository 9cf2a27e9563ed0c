/*
 * Drives RaylibInput with a stub in place of the real window, so that polls and frames can be
 * interleaved at will. Tests set what the stub reports and call Poll, which lets the input collect
 * it and then forgets the momentary state. A frame, begun by the host's step or by BeginFrame
 * directly, then has to show what was gathered since the previous one. The click tests go through
 * a full UiSystem and count a button's clicks, while the others read the input's properties.
 */
using System.Numerics;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Tests.Core;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Input;

/// <summary>
/// The window's input as Raylib reports it: a press or a release is seen only until the next poll of events,
/// and the window polls several times between two frames.
/// </summary>
public sealed class RaylibInputTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly PolledStub _polled = new();
    private readonly RaylibInput _input;
    private readonly UiSystem _ui;
    private int _clicks;

    public RaylibInputTests()
    {
        // The mapping from window to logical coordinates is the identity, so positions given to
        // the stub are used as they are.
        _input = new RaylibInput(p => p, _polled);
        _ui = new UiSystem(_host.Host, new HeadlessRenderer(), _input);
        var node = _host.AddNode("Button");
        node.AddBehaviour(new Image());
        node.AddBehaviour(new Button()).Click += () => _clicks++;
        // The pointer rests on the button's centre throughout, so only presses and releases decide
        // the click count.
        _polled.MousePosition = UiTree.VisualRect(node).Center;
    }

    public void Dispose()
    {
        _ui.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Polls between frames: "|" is a frame, "v" a press, "^" a release, "." a poll with nothing new, "*" a press
    /// and a release in one poll (Raylib's button state shows nothing; the display's events tell of it).
    /// </summary>
    [Theory]
    [InlineData("a click between two frames", "v^|", 1)]
    [InlineData("a click over two polls between two frames", "v.^|", 1)]
    [InlineData("press in one gap, release in the next", "v|^|", 1)]
    [InlineData("a press held over frames", "v|.|.|^|", 1)]
    [InlineData("a press not yet released", "v|.|", 0)]
    [InlineData("two clicks in two gaps", "v^|v^|", 2)]
    [InlineData("a click within one poll", "*|", 1)]
    [InlineData("five quick clicks, each within one poll", "*|.|*|*|.|*|*|", 5)]
    [InlineData("a quick click after a held one", "v|.|^|*|", 2)]
    public void Presses_and_releases_between_frames_reach_the_next_frame(string name, string script, int clicks)
    {
        Assert.False(string.IsNullOrEmpty(name));
        foreach (char c in script)
        {
            // A frame steps the host without polling; each other character makes exactly one poll.
            if (c == '|') { _host.Step(); continue; }
            // Down lasts until a release, while Pressed is cleared at the end of the poll. In
            // "v.^|" the middle poll therefore sees a button that is held but not newly pressed.
            if (c == 'v') { _polled.Down = true; _polled.Pressed = true; }
            if (c == '^') { _polled.Down = false; _polled.Released = true; }
            // Down, Pressed and Released stay untouched, so the tap flag is the only sign of this
            // click.
            if (c == '*') _polled.Tapped = true;
            Poll();
        }
        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void Typing_keys_and_wheel_of_several_polls_arrive_once_in_order()
    {
        _polled.Chars.Enqueue('س');
        _polled.Keys.Add(Key.Backspace);
        _polled.Wheel = 1;
        Poll();
        _polled.Chars.Enqueue('ل');
        _polled.Wheel = 0.5f;
        Poll();

        // BeginFrame turns what the polls gathered into the current frame's input. The first call
        // sees both characters in order and the wheel summed as 1 + 0.5; the second finds nothing
        // left.
        _input.BeginFrame();
        Assert.Equal(['س', 'ل'], _input.TypedCodepoints);
        Assert.True(_input.WasKeyPressed(Key.Backspace));
        Assert.False(_input.WasKeyPressed(Key.Enter));
        Assert.Equal(1.5f, _input.Wheel);

        _input.BeginFrame();
        Assert.Empty(_input.TypedCodepoints);
        Assert.False(_input.WasKeyPressed(Key.Backspace));
        Assert.Equal(0f, _input.Wheel);
    }

    [Fact]
    public void Files_dropped_over_several_polls_arrive_once_in_the_next_frame()
    {
        _polled.Dropped.Add("/tmp/a.png");
        Poll();
        _polled.Dropped.Add("/tmp/b.jpg");
        Poll();

        _input.BeginFrame();
        Assert.Equal(["/tmp/a.png", "/tmp/b.jpg"], _input.DroppedFiles);
        _input.BeginFrame();
        Assert.Empty(_input.DroppedFiles);
    }

    /// <summary>One poll as Raylib makes it: what changed is seen, and forgotten at the next poll.</summary>
    private void Poll()
    {
        // Collect has to read the stub before the flags are cleared, or the change would be lost.
        // Chars and Dropped are not cleared here because reading them empties them.
        _input.Collect();
        _polled.Pressed = _polled.Released = _polled.Tapped = false;
        _polled.Wheel = 0;
        _polled.Keys.Clear();
    }

    private sealed class PolledStub : IPolledInput
    {
        public bool Down, Pressed, Released, Tapped;
        public readonly Queue<int> Chars = new();
        public readonly HashSet<Key> Keys = new();

        public Vector2 MousePosition { get; set; }
        public float Wheel { get; set; }
        public bool IsDown(PointerButton button) => button == PointerButton.Left && Down;
        public bool WasPressed(PointerButton button) => button == PointerButton.Left && Pressed;
        public bool WasReleased(PointerButton button) => button == PointerButton.Left && Released;
        /// <summary>
        /// Nothing to refresh: the tests write the stub's state directly.
        /// </summary>
        public void Refresh() { }
        public bool WasTapped(PointerButton button) => button == PointerButton.Left && Tapped;
        /// <summary>
        /// Zero signals that no character is waiting, which ends the reading of the queue.
        /// </summary>
        public int NextChar() => Chars.Count > 0 ? Chars.Dequeue() : 0;
        public bool WasKeyPressed(Key key) => Keys.Contains(key);
        public readonly List<string> Dropped = new();
        public IReadOnlyList<string> DroppedFiles()
        {
            // The copy is taken before clearing, so the returned paths survive and a second call
            // returns none.
            var dropped = Dropped.ToArray();
            Dropped.Clear();
            return dropped;
        }
    }
}
