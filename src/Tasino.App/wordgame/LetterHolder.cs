using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>A slot or letter button of the letter stages: the letter it holds, its label and, on a button, its press.</summary>
public abstract class LetterHolder : Behaviour
{
    public Label? wordText;
    public char wordValue;
    public Button? buttonComponent;

    protected override void Awake()
    {
        wordText ??= Node.GetBehaviourInChildren<Label>();
        buttonComponent ??= Node.GetBehaviour<Button>();
        if (buttonComponent != null) buttonComponent.Click += WordSelected;
    }

    protected override void OnDestroy()
    {
        if (buttonComponent != null) buttonComponent.Click -= WordSelected;
    }

    /// <summary>A press of the button, passed to the screen's <c>instance</c>.</summary>
    protected abstract void WordSelected();

    /// <summary>Stores a letter and shows it as a one-character text.</summary>
    public void SetWord(char value)
    {
        wordValue = value;
        if (wordText != null) wordText.Text = value.ToString();
    }
}
