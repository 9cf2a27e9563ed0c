/*
 * Acts as answer slot or letter button in the scramble. A button's number is its index in the
 * game's option list, so undo can find the button again from the number alone.
 */
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>A slot or letter button of the letter scramble; a button's press goes to the screen's <c>instance</c>.</summary>
public sealed class Alphabet : LetterHolder
{
    public static readonly Color LockedTint = new(255, 0, 0);

    public Image? alphabetBtn;
    public int alphabetNumber;

    protected override void Awake()
    {
        alphabetBtn ??= Node.GetBehaviour<Image>();
        base.Awake();
    }

    protected override void WordSelected() => FamilyNameGame.instance?.ScrambleSelectedOption(this);

    public string GetWord() => wordText?.Text ?? "";

    /// <summary>
    /// Empties only the shown text and leaves wordValue alone, so a caller freeing a slot must also
    /// overwrite wordValue.
    /// </summary>
    public void ClearChar()
    {
        if (wordText != null) wordText.Text = "";
    }

    public void SetColor()
    {
        if (alphabetBtn != null) alphabetBtn.Color = LockedTint;
    }

    public void SetNumber(int number) => alphabetNumber = number;
    public int GetNumber() => alphabetNumber;
}
