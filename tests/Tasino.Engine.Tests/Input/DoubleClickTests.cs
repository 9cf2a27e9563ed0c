using System.Numerics;
using Tasino.Engine.Input;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Input;

/// <summary>
/// A press that swaps the control under the pointer (join becomes withdraw, accept becomes promote): the second half
/// of a quick double click must not press the control that took the first one's place.
/// </summary>
public sealed class DoubleClickTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    public static TheoryData<string, bool, double, float, string> Cases => new()
    {
        // case, the first press swaps the buttons, seconds between the clicks, how far the second is, presses seen
        { "a swap then a quick second click at the same place", true, 0, 0, "join" },
        { "a swap then a quick second click a few units off", true, 0, 8, "join" },
        { "a swap then a second click after a pause", true, 0.4, 0, "join withdraw" },
        { "a quick second click on the same button", false, 0, 0, "join join" },
        { "a quick click on another button elsewhere", true, 0, 400, "join other" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_second_half_of_a_double_click_presses_only_what_the_first_pressed(string name, bool swaps, double pause, float offset, string expected)
    {
        Assert.False(string.IsNullOrEmpty(name));
        _ui.Events.DoubleClickSeconds = EventSystem.PersonDoubleClickSeconds;
        var pressed = new List<string>();
        var (joinNode, join) = _ui.AddButton("Join", 100, 100, 300, 200);
        var (withdrawNode, withdraw) = _ui.AddButton("Withdraw", 100, 100, 300, 200);
        var (_, other) = _ui.AddButton("Other", 500, 100, 300, 200);
        withdrawNode.SetActive(false);
        join.Click += () =>
        {
            pressed.Add("join");
            if (!swaps) return;
            joinNode.SetActive(false);
            withdrawNode.SetActive(true);
        };
        withdraw.Click += () => pressed.Add("withdraw");
        other.Click += () => pressed.Add("other");

        var at = new Vector2(250, 200);
        _ui.Test.ClickAt(at);
        _ui.StepSeconds(pause);
        _ui.Test.ClickAt(at + new Vector2(offset, 0));

        Assert.Equal(expected, string.Join(' ', pressed));
    }
}
