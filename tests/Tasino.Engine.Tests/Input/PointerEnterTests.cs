/*
 * Lays out a row of squares that write each pointer event they receive to one shared log, then
 * moves a simulated pointer across them. One step follows each move, so each position is handled
 * as a frame of its own, and the exact log shows both the order of events and the absence of
 * repeated ones.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Input;

public sealed class PointerEnterTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Records what the pointer does to one square of a row.</summary>
    private sealed class Square(string name, List<string> log) : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEvent e) => log.Add("down " + name);
        public void OnPointerEnter(PointerEvent e) => log.Add((e.IsPressing ? "held enter " : "enter ") + name);
        public void OnPointerUp(PointerEvent e) => log.Add("up " + name);
    }

    private List<string> Row(params string[] names)
    {
        var log = new List<string>();
        for (int i = 0; i < names.Length; i++)
        {
            // Squares are 200 wide and touch: a covers x 100 to 300, b 300 to 500 and c 500 to
            // 700.
            var node = _ui.Add(UiHarness.At(names[i], 100 + 200 * i, 100, 200, 200));
            node.AddBehaviour(new Image());
            node.AddBehaviour(new Square(names[i], log));
        }
        return log;
    }

    [Fact]
    public void A_drag_tells_each_square_it_enters_while_held_and_the_pressed_one_of_the_release()
    {
        var log = Row("a", "b", "c");
        // Starting outside the row makes the later move onto a count as an enter.
        _ui.Input.MoveTo(new Vector2(50, 50));
        _ui.Step();

        _ui.Input.MoveTo(new Vector2(200, 200)).Press();
        _ui.Step();
        _ui.Input.MoveTo(new Vector2(250, 200));   // still over a: no second enter
        _ui.Step();
        _ui.Input.MoveTo(new Vector2(400, 200));
        _ui.Step();
        // The move and the release share one step. The log still expects c to be entered as held,
        // and the up goes to a, where the press began.
        _ui.Input.MoveTo(new Vector2(600, 200)).Release();
        _ui.Step();

        Assert.Equal(["enter a", "down a", "held enter b", "held enter c", "up a"], log);
    }

    [Fact]
    public void Leaving_for_nothing_and_coming_back_enters_again()
    {
        var log = Row("a");
        // With a single square, x 900 is over nothing, so the third position has to enter afresh.
        foreach (var x in new[] { 200f, 900f, 200f })
        {
            _ui.Input.MoveTo(new Vector2(x, 200));
            _ui.Step();
        }
        Assert.Equal(["enter a", "enter a"], log);
    }
}
