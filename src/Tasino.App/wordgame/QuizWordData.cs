using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>A slot or letter button of the letter quiz; a button's press goes to the screen's <c>instance</c>.</summary>
public sealed class QuizWordData : Behaviour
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

    private void WordSelected() => FamilyNameGame.instance?.QuizSelectedOption(this);

    public void SetWord(char value)
    {
        wordValue = value;
        if (wordText != null) wordText.Text = value.ToString();
    }
}
