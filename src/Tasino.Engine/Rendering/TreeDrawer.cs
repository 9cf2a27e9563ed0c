using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Rendering;

/// <summary>
/// Draws node trees through a renderer: parents before children, siblings in order (later ones on top),
/// canvas-group alpha multiplied down, masks clipping their subtree. Under a mask, widgets wholly
/// outside the clip are skipped (the rows of a long list). A widget whose drawing throws is logged once and
/// skipped. Allocates nothing per frame.
/// </summary>
public sealed class TreeDrawer
{
    private readonly DrawContext _ctx;
    private readonly Stack<RectF> _clips = new();

    public TreeDrawer(IRenderer renderer)
    {
        Renderer = renderer;
        _ctx = new DrawContext(renderer);
    }

    public IRenderer Renderer { get; }
    public MeasureGlyphs Measure => _ctx.Measure;
    public Color Background { get; set; } = new(18, 24, 38);

    /// <summary>One whole frame: clears, draws every root in order, then finishes the frame.</summary>
    public void DrawFrame(IReadOnlyList<Node> roots, float time)
    {
        Renderer.BeginFrame(Background);
        DrawRoots(roots, time);
        Renderer.EndFrame();
    }

    public void DrawRoots(IReadOnlyList<Node> roots, float time)
    {
        _ctx.Time = time;
        _clips.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy) continue;
            var parentRect = root.Parent is null ? Node.SceneRootRect : UiTree.VisualRect(root.Parent);
            Draw(root, parentRect, VisualTransform.Identity, root.Parent is null ? 1 : UiTree.EffectiveAlpha(root.Parent));
        }
    }

    // one widget that fails to draw must not cost the frame the rest of the screen
    private void DrawWidget(Widget w)
    {
        try { w.Draw(_ctx); }
        catch (Exception e)
        {
            if (!w.FailureLogged) Log.Error($"{w.GetType().Name} on '{w.Node.Path}' failed to draw", e);
            w.FailureLogged = true;
        }
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private void Draw(Node node, RectF parentRect, VisualTransform parentTransform, float parentAlpha)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var rect = UiTree.RectIn(node, parentRect);
        var transform = parentTransform.Then(node, rect);
        float alpha = parentAlpha;
        bool masked = false;
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled) continue;
            if (b is CanvasGroup g) alpha *= Math.Clamp(g.Alpha, 0, 1);
            else if (b is Mask) masked = true;
        }
        if (alpha <= 0) return;

        var visual = transform.Apply(rect);
        bool culled = _clips.Count > 0 && !Overlaps(_clips.Peek(), visual);
        for (int i = 0; i < behaviours.Count && !culled; i++)
            if (behaviours[i] is Widget w && w.Enabled && !w.Destroyed) { _ctx.Rect = visual; _ctx.Alpha = alpha; DrawWidget(w); }

        if (masked)
        {
            Renderer.PushClip(visual);
            _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(visual) : visual);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Draw(children[i], rect, transform, alpha);
        if (masked)
        {
            _clips.Pop();
            Renderer.PopClip();
        }
    }
}
