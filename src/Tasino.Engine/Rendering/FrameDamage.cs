namespace Tasino.Engine.Rendering;

/// <summary>
/// The parts of the surface a frame changed, as a few rectangles (logical units): what overlaps merges, and past
/// <see cref="MaxRects"/> the two whose union grows least merge. Reused from frame to frame without allocating.
/// </summary>
public sealed class FrameDamage
{
    public const int MaxRects = 6;
    // over this share of the surface one pass over the whole is cheaper than several over parts
    private const float WholeShare = 0.6f;

    private readonly RectF[] _rects = new RectF[MaxRects + 1];

    public int Count { get; private set; }
    public RectF this[int index] => _rects[index];

    public void Clear() => Count = 0;

    public void Add(RectF rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        _rects[Count++] = rect;
        MergeOverlaps();
        if (Count > MaxRects) MergeCheapestPair();
    }

    /// <summary>Whether the rectangles cover so much of the surface that it is better drawn whole.</summary>
    public bool MostOf(RectF surface)
    {
        double area = 0;
        for (int i = 0; i < Count; i++) area += (double)_rects[i].Width * _rects[i].Height;
        return area > WholeShare * surface.Width * surface.Height;
    }

    private void MergeOverlaps()
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < Count && !merged; i++)
                for (int j = i + 1; j < Count && !merged; j++)
                    if (Overlap(_rects[i], _rects[j])) { Merge(i, j); merged = true; }
        }
    }

    private void MergeCheapestPair()
    {
        int bestI = 0, bestJ = 1;
        double best = double.MaxValue;
        for (int i = 0; i < Count; i++)
            for (int j = i + 1; j < Count; j++)
            {
                double growth = Area(Union(_rects[i], _rects[j])) - Area(_rects[i]) - Area(_rects[j]);
                if (growth < best) (best, bestI, bestJ) = (growth, i, j);
            }
        Merge(bestI, bestJ);
        MergeOverlaps();
    }

    private void Merge(int i, int j)
    {
        _rects[i] = Union(_rects[i], _rects[j]);
        _rects[j] = _rects[--Count];
    }

    private static bool Overlap(RectF a, RectF b) => a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;
    private static double Area(RectF r) => (double)r.Width * r.Height;

    public static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
