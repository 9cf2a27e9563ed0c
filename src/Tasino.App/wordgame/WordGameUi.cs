using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.WordGame;

/// <summary>The word game's look and the small pieces its screens are built from.</summary>
internal static class WordGameUi
{
    public static readonly Color Background = Palette.Background;
    public static readonly Color Card = Palette.Card;
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color Shade = Palette.Shade;
    public static readonly Color Go = Palette.ButtonColor;
    public static readonly Color HelpColour = new(70, 110, 210);
    public static readonly Color Key = new(54, 68, 124);
    public static readonly Color Slot = new(255, 255, 255, 26);
    public static readonly Color SlotOutline = new(255, 255, 255, 90);
    public static readonly Color Wrong = new(200, 60, 70);
    public static readonly Color Ink = new(30, 34, 52);

    public static readonly WordleTile.State EmptyTile = new(new(255, 255, 255, 18), new(255, 255, 255, 70));
    public static readonly WordleTile.State OccupiedTile = new(new(54, 68, 124), new(235, 238, 255));
    public static readonly WordleTile.State CorrectTile = new(new(60, 170, 95), new(60, 170, 95));
    public static readonly WordleTile.State WrongSpotTile = new(new(222, 170, 40), new(222, 170, 40));
    public static readonly WordleTile.State IncorrectTile = new(new(96, 100, 116), new(96, 100, 116));

    /// <summary>The logical screen's width, and the height of the countdown bar every stage leaves free.</summary>
    public const float Width = 1080, TopBar = 170;

    /// <summary>A full-width strip <paramref name="y"/> down from the top, inset from both sides.</summary>
    public static Rect Strip(float y, float height, float inset = 60) => Rect.FromStart(inset, y, Width - 2 * inset, height);

    /// <summary>Cell i of a grid that fills from the top right, row by row, centred in a parent of the given width.</summary>
    public static Rect Cell(int i, int columns, float size, float gap, float parentWidth)
    {
        float start = (parentWidth - (columns * size + (columns - 1) * gap)) / 2;
        return Rect.FromStart(start + i % columns * (size + gap), i / columns * (size + gap), size, size);
    }

    public static Label Text(string text, float size, TextAlign align = TextAlign.Center, Color? color = null) =>
        new() { Text = text, FontSize = size, Align = align, Color = color ?? Color.White };

    /// <summary>A full-screen opaque layer's background, which takes the pointer so only the top layer plays.</summary>
    public static Image LayerBackground() => new() { Color = Background };

    /// <summary>A layer with a title and a line of text on a card: the intros, end screens and the closing panel.</summary>
    public static Node Announcement(string name, string title, string text, Color titleColour, params Node[] more) => new(name)
    {
        Rect = Rect.Stretch,
        Behaviours = [LayerBackground()],
        Children =
        [
            new Node("Card")
            {
                Rect = Rect.Band(new(0.07f, 0.3f), new(0.93f, 0.66f)),
                Behaviours = [new Image { Color = Card, CornerRadius = 48 }],
                Children =
                [
                    new Node("Title") { Rect = Rect.Band(0.08f, 0.34f, margin: 40), Behaviours = [Text(title, 84, color: titleColour)] },
                    new Node("Text") { Rect = Rect.Band(0.38f, 0.92f, margin: 50), Behaviours = [Text(text, 48)] },
                ],
            },
            .. more,
        ],
    };

    /// <summary>A complete or over panel: a shade over the stage below the countdown, a card with the message; hidden until shown.</summary>
    public static Node StagePanel(string name, string title, string text, Color titleColour) => new(name)
    {
        Rect = Rect.Inset(0, TopBar, 0, 0),
        Active = false,
        Behaviours = [new Image { Color = Shade }],
        Children =
        [
            new Node("Card")
            {
                Rect = Rect.Band(new(0.1f, 0.34f), new(0.9f, 0.62f)),
                Behaviours = [new Image { Color = Card, CornerRadius = 44, BorderColor = titleColour, BorderThickness = 6 }],
                Children =
                [
                    new Node("Title") { Rect = Rect.Band(0.1f, 0.45f, margin: 30), Behaviours = [Text(title, 80, color: titleColour)] },
                    new Node("Text") { Rect = Rect.Band(0.5f, 0.9f, margin: 40), Behaviours = [Text(text, 46)] },
                ],
            },
        ],
    };

    /// <summary>A rounded button with a centred caption.</summary>
    public static Node Button(string name, string caption, Color colour, Rect rect, Button button) => new(name)
    {
        Rect = rect,
        Behaviours = [new Image { Color = colour, CornerRadius = rect.Size.Y / 2.6f }, button],
        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [Text(caption, rect.Size.Y * 0.4f)] }],
    };

    /// <summary>A square holding one letter (tiles, slots, letter buttons), with its behaviours.</summary>
    public static Node LetterBox(string name, Rect rect, Color fill, Color outline, float fontSize, Color? ink, params Behaviour[] behaviours) => new(name)
    {
        Rect = rect,
        Behaviours = [new Image { Color = fill, CornerRadius = rect.Size.X * 0.18f, BorderColor = outline, BorderThickness = outline.A == 0 ? 0 : 4 }, .. behaviours],
        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [Text("", fontSize, color: ink)] }],
    };

    /// <summary>A field on a card with an outline.</summary>
    public static Node Field(Rect rect, InputField input) => new("Input")
    {
        Rect = rect,
        Behaviours = [new Image { Color = Card, CornerRadius = 30, BorderColor = SlotOutline, BorderThickness = 4 }, input],
    };
}
