using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>
/// The countdown's label: holds the text "SS:MM" and draws its fields right to left (the first field on the right),
/// so a reader going left to right sees minutes, then seconds.
/// </summary>
public sealed class CountdownText(Label firstField, Label secondField) : Behaviour
{
    public const char Separator = ':';

    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            int at = _text.IndexOf(Separator);
            firstField.Text = at < 0 ? _text : _text[..at];
            secondField.Text = at < 0 ? "" : _text[(at + 1)..];
        }
    }
}
