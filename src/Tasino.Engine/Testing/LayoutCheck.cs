using System.Numerics;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Testing;

/// <summary>
/// Checks a laid-out screen the way a player sees it in a window: every shown label's glyphs lie inside its
/// node's rectangle, and the listed controls do not overlap. The logical surface is the same at every window
/// size; each size rounds it to its own pixels, so each is checked on its own pixel grid.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The window sizes a screen is checked at: the desktop window and a phone's full size.</summary>
    public static readonly Vector2[] WindowSizes = [new(540, 960), new(1080, 1920)];

    // Sums of advances land a hair off whole numbers; this much of a pixel is not a fault.
    private const float PixelSlack = 0.05f;

    /// <summary>What is wrong with the active trees at a window size, one line a fault; empty when nothing is.</summary>
    public static List<string> Faults(IReadOnlyList<Node> roots, MeasureGlyphs measure, Vector2 window, IReadOnlyList<Node> apart)
    {
        var logical = Node.SceneRootRect;
        float scale = MathF.Min(window.X / logical.Width, window.Y / logical.Height);
        string at = $"at {window.X:0} × {window.Y:0}";
        var faults = new List<string>();
        foreach (var root in roots)
            if (root.ActiveInHierarchy) LabelFaults(root, measure, scale, at, faults);
        var shown = apart.Where(n => n.ActiveInHierarchy && UiTree.EffectiveAlpha(n) > 0).ToList();
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (Overlap(Pixels(UiTree.VisualRect(shown[i]), scale), Pixels(UiTree.VisualRect(shown[j]), scale)))
                    faults.Add($"'{shown[i].Path}' {Show(UiTree.VisualRect(shown[i]))} overlaps '{shown[j].Path}' {Show(UiTree.VisualRect(shown[j]))} {at}");
        return faults;
    }

    private static void LabelFaults(Node node, MeasureGlyphs measure, float scale, string at, List<string> faults)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (node.GetBehaviour<CanvasGroup>() is { Enabled: true, Alpha: <= 0 }) return;
        if (node.GetBehaviour<Label>() is { IsActiveAndEnabled: true, Text.Length: > 0, Color.A: > 0 } label)
        {
            var rect = UiTree.VisualRect(node);
            var text = label.DrawnTextRect(rect, measure);
            if (!Inside(Ink(text, scale), Pixels(rect, scale)))
                faults.Add($"'{node.Path}' text \"{Short(label.Text)}\" {Show(text)} leaves its node {Show(rect)} {at}");
        }
        foreach (var child in node.Children) LabelFaults(child, measure, scale, at, faults);
    }

    // A node covers the pixels its edges round to; glyphs ink every pixel they touch.
    private static (int L, int T, int R, int B) Pixels(RectF r, float s) =>
        ((int)MathF.Round(r.X * s), (int)MathF.Round(r.Y * s), (int)MathF.Round(r.Right * s), (int)MathF.Round(r.Bottom * s));

    private static (int L, int T, int R, int B) Ink(RectF r, float s) =>
        ((int)MathF.Floor(r.X * s + PixelSlack), (int)MathF.Floor(r.Y * s + PixelSlack),
         (int)MathF.Ceiling(r.Right * s - PixelSlack), (int)MathF.Ceiling(r.Bottom * s - PixelSlack));

    private static bool Inside((int L, int T, int R, int B) a, (int L, int T, int R, int B) b) =>
        a.L >= b.L && a.T >= b.T && a.R <= b.R && a.B <= b.B;

    private static bool Overlap((int L, int T, int R, int B) a, (int L, int T, int R, int B) b) =>
        a.L < b.R && b.L < a.R && a.T < b.B && b.T < a.B;

    private static string Show(RectF r) => $"({r.X:0.#}, {r.Y:0.#}, {r.Width:0.#} × {r.Height:0.#})";

    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
