/*
 * Carries the word-search messages synchronously between parties that hold no reference to each
 * other. A press sends EnableSquareSelection and then CheckSquare; the screen answers with
 * SelectSquare or CorrectWord while that call is still running, and the release sends
 * ClearSelection, then DisableSquareSelection. The events are static, so they reach every current
 * subscriber and keep it referenced until it unsubscribes. Raising one without subscribers does
 * nothing.
 */
using System.Numerics;

namespace Tasino.App.WordGame;

/// <summary>The class-wide events by which the word-search squares, the word labels and the screen talk.</summary>
public static class GameEvents
{
    public delegate void EnableSquareSelection();
    public delegate void DisableSquareSelection();
    public delegate void SelectSquare(Vector3 position);
    public delegate void CheckSquare(string letter, Vector3 position, int squareIndex);
    public delegate void ClearSelection();
    public delegate void CorrectWord(string word, List<int> squareIndexes);

    public static event EnableSquareSelection? OnEnableSquareSelection;
    public static event DisableSquareSelection? OnDisableSquareSelection;
    public static event SelectSquare? OnSelectSquare;
    public static event CheckSquare? OnCheckSquare;
    public static event ClearSelection? OnClearSelection;
    /// <summary>
    /// Raised for names found by dragging and by help alike; all handlers of one call receive the
    /// same list instance.
    /// </summary>
    public static event CorrectWord? OnCorrectWord;

    public static void EnableSquareSelectionMethod() => OnEnableSquareSelection?.Invoke();
    public static void DisableSquareSelectionMethod() => OnDisableSquareSelection?.Invoke();
    public static void SelectSquareMethod(Vector3 position) => OnSelectSquare?.Invoke(position);
    public static void CheckSquareMethod(string letter, Vector3 position, int squareIndex) => OnCheckSquare?.Invoke(letter, position, squareIndex);
    public static void ClearSelectionMethod() => OnClearSelection?.Invoke();
    public static void OnCorrectWordMethod(string word, List<int> squareIndexes) => OnCorrectWord?.Invoke(word, squareIndexes);
}
