using System.Numerics;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>The word game's look and the small pieces its screens are built from.</summary>
internal static class WordGameUi
{
    public static readonly Color Background = Palette.Background;
    public static readonly Color Card = Palette.Card;
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color Shade = Palette.Shade;
    public static readonly Color Go = Palette.ButtonColor;
    public static readonly Color Help = new(70, 110, 210);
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

    public const float TopBar = 170;

    public static Node With(this Node node, params Behaviour[] behaviours)
    {
        foreach (var b in behaviours) node.AddBehaviour(b);
        return node;
    }

    public static Node Holding(this Node node, params Node[] children)
    {
        foreach (var c in children) node.AddChild(c);
        return node;
    }

    public static Node Hidden(this Node node)
    {
        node.SetActive(false);
        return node;
    }

    /// <summary>A node at a rectangle of its parent in logical units from the parent's top-left corner.</summary>
    public static Node At(string name, float x, float y, float w, float h) => new(name)
    {
        AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Position = new(x, y), Size = new(w, h),
    };

    /// <summary>A band across the parent's width, inset from both sides.</summary>
    public static Node Band(string name, float y, float h, float inset = 60) => new(name)
    {
        AnchorMin = Vector2.Zero, AnchorMax = new(1, 0), Pivot = Vector2.Zero, Position = new(inset, y), Size = new(-2 * inset, h),
    };

    /// <summary>Cell i of a grid that fills from the top right, row by row; centred in a parent of the given width.</summary>
    public static Node Cell(string name, int i, int columns, float size, float gap, float parentWidth)
    {
        float rowWidth = columns * size + (columns - 1) * gap;
        float right = (parentWidth + rowWidth) / 2;
        int column = i % columns, row = i / columns;
        return At(name, right - (column + 1) * size - column * gap, row * (size + gap), size, size);
    }

    public static Label Text(string text, float size, TextAlign align = TextAlign.Center, Color? color = null) =>
        new() { Text = text, FontSize = size, Align = align, Color = color ?? Color.White };

    /// <summary>A full-screen opaque layer that takes the pointer, so only the top one plays.</summary>
    public static Node Layer(string name) => new Node(name).Stretch().With(new Image { Color = Background });

    /// <summary>A layer with a title and a line of text in the middle: the intros and end screens.</summary>
    public static Node Announcement(string name, string title, string text, Color titleColor) => Layer(name).Holding(
        new Node("Card") { AnchorMin = new(0.07f, 0.3f), AnchorMax = new(0.93f, 0.66f), Size = Vector2.Zero }
            .With(new Image { Color = Card, CornerRadius = 48 })
            .Holding(
                new Node("Title") { AnchorMin = new(0, 0.08f), AnchorMax = new(1, 0.34f), Size = new(-80, 0) }.With(Text(title, 84, color: titleColor)),
                new Node("Text") { AnchorMin = new(0, 0.38f), AnchorMax = new(1, 0.92f), Size = new(-100, 0) }.With(Text(text, 48))));

    public static Node Button(string name, string caption, Color colour, float x, float y, float w, float h, out Button button)
    {
        button = new Button();
        return At(name, x, y, w, h).With(new Image { Color = colour, CornerRadius = h / 2.6f }, button)
            .Holding(new Node("Text").Stretch().With(Text(caption, h * 0.4f)));
    }

    /// <summary>A complete or over panel of a stage: shade over the stage, a card with the message; hidden until shown.</summary>
    public static Node StagePanel(string name, string title, string text, Color titleColor) =>
        new Node(name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = new(0, -TopBar), Position = new(0, TopBar / 2) }
            .With(new Image { Color = Shade })
            .Holding(new Node("Card") { AnchorMin = new(0.1f, 0.34f), AnchorMax = new(0.9f, 0.62f), Size = Vector2.Zero }
                .With(new Image { Color = Card, CornerRadius = 44, BorderColor = titleColor, BorderThickness = 6 })
                .Holding(
                    new Node("Title") { AnchorMin = new(0, 0.1f), AnchorMax = new(1, 0.45f), Size = new(-60, 0) }.With(Text(title, 80, color: titleColor)),
                    new Node("Text") { AnchorMin = new(0, 0.5f), AnchorMax = new(1, 0.9f), Size = new(-80, 0) }.With(Text(text, 46))))
            .Hidden();

    /// <summary>A square holding one letter: tiles, slots and letter buttons.</summary>
    public static Node LetterBox(Node node, Color fill, Color outline, float fontSize, Color? ink = null) => node
        .With(new Image { Color = fill, CornerRadius = node.Size.X * 0.18f, BorderColor = outline, BorderThickness = outline.A == 0 ? 0 : 4 })
        .Holding(new Node("Text").Stretch().With(Text("", fontSize, color: ink)));
}
