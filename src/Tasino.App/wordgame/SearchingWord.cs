using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>One name to find: its text object stays hidden until the name is found.</summary>
public sealed class SearchingWord : Behaviour
{
    public Label? displayText;
    /// <summary>What stands in the name's place until it is found: a dot per letter.</summary>
    public Label? hiddenText;

    public const char HiddenLetter = '•';
    public string _word = "";

    protected override void OnEnable() => GameEvents.OnCorrectWord += CorrectWord;
    protected override void OnDisable() => GameEvents.OnCorrectWord -= CorrectWord;

    public void SetWord(string word)
    {
        _word = word;
        if (displayText != null) displayText.Text = word;
        if (hiddenText != null) hiddenText.Text = string.Join(" ", Enumerable.Repeat(HiddenLetter, word.Length));
    }

    public bool IsShown => displayText?.Node.ActiveSelf == true;

    private void CorrectWord(string word, List<int> squareIndexes)
    {
        if (word != _word) return;
        displayText?.Node.SetActive(true);
        hiddenText?.Node.SetActive(false);
    }
}
