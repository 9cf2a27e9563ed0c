using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Widgets;

/// <summary>The app's shared widget prefabs: every feature's panels draw their buttons and labels through these.</summary>
public static class AppWidgets
{
    /// <summary>A rounded button with its label, as every panel of the shell draws one.</summary>
    public static Node Button(string name, string text, Color color, Rect rect, out Button button, bool active = true, float size = 52, bool back = false) => new(name)
    {
        Rect = rect, Active = active,
        Behaviours = [new Image { Color = color, CornerRadius = 36 }, button = new Button { TakesBackKey = back }],
        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [Text(text, size, Color.White)] }],
    };

    public static Label Text(string text, float size, Color color) =>
        new() { Text = text, FontSize = size, Align = TextAlign.Center, Color = color };
}
