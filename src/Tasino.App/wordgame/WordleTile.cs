using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>One letter tile of the guess-the-word board: its letter and its state's fill and outline.</summary>
public sealed class WordleTile : Behaviour
{
    public char letter;
    public State? state;
    public Image? fill;
    public Label? text;

    protected override void Awake()
    {
        fill ??= Node.GetBehaviour<Image>();
        text ??= Node.GetBehaviourInChildren<Label>();
    }

    /// <summary>Shows the letter as a one-character text; code 0 shows nothing.</summary>
    public void SetLetter(char value)
    {
        letter = value;
        if (text != null) text.Text = value == '\0' ? "" : value.ToString();
    }

    public void SetState(State value)
    {
        state = value;
        if (fill is null) return;
        fill.Color = value.fillColor;
        fill.BorderColor = value.outlineColor;
    }

    /// <summary>A tile state's look; states are told apart by identity.</summary>
    public sealed class State(Color fillColor, Color outlineColor)
    {
        public readonly Color fillColor = fillColor;
        public readonly Color outlineColor = outlineColor;
    }
}
