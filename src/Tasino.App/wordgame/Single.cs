/*
 * Turns pointer input on one grid square into drag messages and colours the square from the
 * replies. A press opens the drag on all enabled squares through GameEvents; each square then
 * reports itself once, and the screen decides whether it belongs to the line. Squares know nothing
 * of each other: their shared state is kept in step only by the events they subscribe to while
 * enabled.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>
/// One square of the word-search grid: a press opens a drag, squares join as the pointer enters them while
/// held, the release ends it. Its position is its place on the grid in squares, y pointing up.
/// </summary>
public sealed class Single : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Green = new(0, 255, 0);

    public string letter = "";
    public Label? text;
    public Image? _displayImage;
    public int _index = -1;
    /// <summary>
    /// _clicked means a drag is open, _selected that this square has already reported in it, and
    /// _correct that it belongs to a found name and stays green between drags.
    /// </summary>
    public bool _selected, _clicked, _correct;

    /// <summary>Grid units, y up: column from the left, minus the row from the top.</summary>
    public Vector3 Position { get; set; }

    protected override void Awake()
    {
        text ??= Node.GetBehaviourInChildren<Label>();
        _displayImage ??= Node.GetBehaviour<Image>();
    }

    protected override void OnEnable()
    {
        GameEvents.OnEnableSquareSelection += OnEnableSquareSelection;
        GameEvents.OnDisableSquareSelection += OnDisableSquareSelection;
        GameEvents.OnSelectSquare += OnSelectSquare;
        GameEvents.OnCorrectWord += CorrectWord;
    }

    protected override void OnDisable()
    {
        GameEvents.OnEnableSquareSelection -= OnEnableSquareSelection;
        GameEvents.OnDisableSquareSelection -= OnDisableSquareSelection;
        GameEvents.OnSelectSquare -= OnSelectSquare;
        GameEvents.OnCorrectWord -= CorrectWord;
    }

    public Color Colour => _displayImage?.Color ?? White;

    public void SetLetter(string value)
    {
        letter = value;
        if (text != null) text.Text = value;
    }

    public void SetSprite() => Paint(White);
    public void SetIndex(int index) => _index = index;
    public int GetIndex() => _index;

    /// <summary>
    /// The enabling event must come first, since CheckSquare does nothing while _clicked is false.
    /// The square paints itself because the screen sends no SelectSquare for the first square of a
    /// drag.
    /// </summary>
    public void OnPointerDown(PointerEvent e)
    {
        _selected = false;
        _clicked = true;
        GameEvents.EnableSquareSelectionMethod();
        CheckSquare();
        Paint(Red);
    }

    public void OnPointerEnter(PointerEvent e) => CheckSquare();

    public void OnPointerUp(PointerEvent e)
    {
        GameEvents.ClearSelectionMethod();
        GameEvents.DisableSquareSelectionMethod();
    }

    public void CheckSquare()
    {
        if (_selected || !_clicked) return;
        // Set before the event because the screen may announce a found name during that call, and
        // CorrectWord turns only selected squares green; set afterwards, the last letter would be
        // missed.
        _selected = true;
        GameEvents.CheckSquareMethod(letter, Position, _index);
    }

    private void OnEnableSquareSelection()
    {
        _selected = false;
        _clicked = true;
    }

    /// <summary>
    /// Ends the drag and wipes its red: squares of found names return to green, the others to
    /// white.
    /// </summary>
    private void OnDisableSquareSelection()
    {
        _selected = false;
        _clicked = false;
        Paint(_correct ? Green : White);
    }

    private void OnSelectSquare(Vector3 position)
    {
        if (Vector3.DistanceSquared(position, Position) < WordSearchRay.SamePointSquared) Paint(Red);
    }

    private void CorrectWord(string word, List<int> squareIndexes)
    {
        if (_selected && squareIndexes.Contains(_index))
        {
            _correct = true;
            Paint(Green);
        }
        // Done on every square, in the name or not, so a match closes the drag and nothing more is
        // reported until the next press.
        _selected = false;
        _clicked = false;
    }

    /// <summary>
    /// Sets _correct itself, as a square revealed by help need not have been selected; without it
    /// the end of the next drag would paint the square white.
    /// </summary>
    public void SetHelpSprite()
    {
        _correct = true;
        Paint(Green);
    }

    public void ShowAnswer() => Paint(Red);

    private void Paint(Color colour)
    {
        if (_displayImage != null) _displayImage.Color = colour;
    }
}
