using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Tests.Text;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Widgets;

/// <summary>
/// The caret over text shaped with real fonts: it stands between clusters only, never between a letter and its
/// mark, inside a lam-alef ligature or inside an emoji with its skin tone.
/// </summary>
public sealed class InputFieldClusterTests : IDisposable
{
    private readonly UiHarness _ui = new(InstalledFonts.NotoSansArabic);

    public void Dispose() => _ui.Dispose();

    private InputField AddField()
    {
        var node = _ui.Add(UiHarness.At("Name", 100, 300, 800, 120));
        node.AddBehaviour(new Image { Color = new Color(30, 30, 30) });
        return node.AddBehaviour(new InputField());
    }

    /// <summary>Text typed, then one key a frame. Persian runs right to left: → goes towards the start.</summary>
    [NotoTheory]
    [InlineData("a lam-alef ligature is one place for the arrows", "سلام", "Right Right Backspace", "لام", 0)]
    [InlineData("→ steps over a letter with its mark", "بَب", "Right Right", "بَب", 0)]
    [InlineData("← steps over it the other way", "بَب", "Home Left", "بَب", 2)]
    [InlineData("Backspace after a mark takes the mark alone", "بَب", "Right Backspace", "بب", 1)]
    [InlineData("Delete takes a letter with its mark", "بَب", "Home Delete", "ب", 0)]
    [InlineData("Delete takes an emoji with its skin tone", "👍🏽ب", "Home Delete", "ب", 0)]
    [InlineData("an emoji with a skin tone is one place", "👍🏽ب", "Home Left", "👍🏽ب", 2)]
    public void The_caret_moves_by_clusters(string name, string typed, string keys, string expectedText, int expectedCaret)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var field = AddField();
        _ui.Test.Click(field.Node);
        _ui.Test.Type(typed);
        foreach (var key in keys.Split(' ')) _ui.Test.PressKey(Enum.Parse<Key>(key));
        Assert.Equal(expectedText, field.Text);
        Assert.Equal(expectedCaret, field.CaretPosition);
    }

    [NotoFact]
    public void A_press_anywhere_on_the_line_puts_the_caret_between_clusters()
    {
        var field = AddField();
        field.Text = "خانهٔ بَ لّا";           // marks after characters 3, 7 and 9
        _ui.Step();
        var reached = new HashSet<int>();
        for (float x = 100; x <= 900; x += 3)
        {
            _ui.Test.ClickAt(new Vector2(x, 360));
            reached.Add(field.CaretPosition);
        }
        Assert.Equal([0, 1, 2, 3, 5, 6, 8, 9, 12], reached.Order());
    }
}
