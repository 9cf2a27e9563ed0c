using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>The small pieces every menu draws with: a rounded button with its caption, and a centred text.</summary>
public static class Ui
{
    public static Node Button(string name, string text, Color color, Rect rect, out Button button, bool active = true, float size = 52) => new(name)
    {
        Rect = rect, Active = active,
        Behaviours = [new Image { Color = color, CornerRadius = 36 }, button = new Button()],
        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [Text(text, size, Color.White)] }],
    };

    public static Label Text(string text, float size, Color color) =>
        new() { Text = text, FontSize = size, Align = TextAlign.Center, Color = color };
}
