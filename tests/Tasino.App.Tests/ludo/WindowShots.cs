using System.Numerics;
using Tasino.Engine;
using Raylib_cs;
using Tasino.App.Ludo;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Rendering;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;
using Color = Tasino.Engine.Color;

namespace Tasino.App.Tests.Ludo;

/// <summary>Runs a drawing in a hidden real window on its own thread (the window and its frames belong to one thread).</summary>
internal static class WindowShots
{
    public static string PathOf(string fileName)
    {
        Directory.CreateDirectory(WordGameWindowTests.ShotFolder);
        return Path.Combine(WordGameWindowTests.ShotFolder, fileName);
    }

    public static void Run(string title, Action<RaylibRenderer> draw)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, title);
                try
                {
                    using var window = new RaylibRenderer(WindowHost.LogicalSize);
                    draw(window);
                }
                finally
                {
                    Raylib.CloseWindow();
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "the window run did not end");
        Assert.Null(failure);
    }
}

/// <summary>What a window picture must show where: colours the screen's own palette gives, and glyph ink in labels.</summary>
internal static class WindowLooks
{
    private const int Tolerance = 28;

    public static void Shows(ScreenPicture picture, Vector2 at, Color expected, string what)
    {
        var seen = picture.At(at);
        Assert.True(ScreenPicture.Near(seen, expected, Tolerance), $"{what} at {at} shows {seen}, not {expected}");
    }

    /// <summary>The label's glyphs put ink of its colour inside its node.</summary>
    public static void Inked(ScreenPicture picture, Node label, int minPixels = 20)
    {
        var ink = picture.InkOf(label);
        Assert.True(ink >= minPixels, $"'{label.Path}' (\"{label.GetBehaviour<Label>()!.Text}\") shows {ink} pixels of its text colour");
    }

    /// <summary>A piece's ring, between its light middle and dark rim, is its seat's colour.</summary>
    public static void PieceShowsItsSeat(ScreenPicture picture, Node piece, int seat)
    {
        var rect = UiTree.VisualRect(piece);
        var radius = MathF.Min(rect.Width, rect.Height) / 2;
        Shows(picture, rect.Center + new Vector2(radius * 0.6f, 0), LudoColors.Seat[seat], $"'{piece.Path}' of seat {seat}");
    }

    /// <summary>Most cells of the ring show the plain cell colour at their centre (the others are coloured or hold a piece).</summary>
    public static void RingCellsShow(ScreenPicture picture, Node board, int atLeast = 20)
    {
        var cells = board.Children.Where(c => c.Name.StartsWith("Cell", StringComparison.Ordinal)).ToList();
        var plain = cells.Count(c => ScreenPicture.Near(picture.At(c), LudoColors.Cell, Tolerance));
        Assert.True(plain >= atLeast, $"{plain} of {cells.Count} cells show the cell colour");
    }

    /// <summary>At least so many shown labels put ink of their colour inside their nodes (the picture holds the screen's text where it lies).</summary>
    public static void LabelsInked(ScreenPicture picture, IEnumerable<Node> roots, int atLeast)
    {
        var labels = roots.SelectMany(Shown).Where(n => n.GetBehaviour<Label>() is { IsActiveAndEnabled: true, Text.Length: > 1, Color.A: 255 }).ToList();
        var inked = labels.Count(n => picture.InkOf(n) >= 20);
        Assert.True(inked >= atLeast, $"{inked} of {labels.Count} shown labels show their text");
    }

    private static IEnumerable<Node> Shown(Node node) =>
        !node.ActiveSelf || node.GetBehaviour<CanvasGroup>() is { Enabled: true, Alpha: <= 0 } ? [] : node.Children.SelectMany(Shown).Prepend(node);
}
