/*
 * Feeds pairs of frames made of filled rectangles to a FrameRecorder and replays the second onto a
 * target that only takes notes. The recorder compares the frame being replayed with the one
 * recorded before it, limits the target to the areas that differ, and sends the calls that reach
 * them. Tests then compare the noted areas and rectangles with what had to change and what had to
 * stay. One test uses FrameDamage alone, to check how it merges many areas.
 */
using System.Numerics;
using Tasino.Engine.Rendering;
using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Rendering;

/// <summary>Which parts of a kept picture a changed frame draws again, and which calls it draws there.</summary>
public class FrameDamageTests
{
    /// <summary>Keeps its picture; notes the areas redrawn and the rects drawn into them.</summary>
    private sealed class KeptTarget : IRenderer
    {
        /// <summary>
        /// Areas collects each RedrawOnly call and Drawn each FillRect. The other drawing calls are
        /// ignored, because these tests record filled rectangles only.
        /// </summary>
        public readonly List<RectF> Areas = [], Drawn = [];
        public Vector2 LogicalSize => new(1080, 1920);
        public TextShaper Shaper => HeadlessRenderer.FixedAdvances;
        public void BeginFrame(Color clear) { }
        /// <summary>
        /// True reports that the last picture is still there to be drawn over.
        /// </summary>
        public bool BeginFrameOverLast(Color clear) => true;
        public void RedrawOnly(RectF area) => Areas.Add(area);
        public void EndFrame() { }
        public void KeepFrame() { }
        public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Drawn.Add(rect);
        public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void DrawTexture(ITexture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0) { }
        public void DrawTextureSector(ITexture texture, RectF source, RectF dest, float startAngle, float endAngle, Color tint) { }
        public void DrawLayer(RenderLayer layer, RectF dest, Color tint) { }
        public void DrawGlyphs(GlyphRun run, Vector2 origin, float scale, Color color) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public ITexture CreateTexture(PixelImage image) => throw new NotSupportedException();
    }

    /// <summary>
    /// The three do not overlap: Left ends at (300, 300), Middle covers 400 to 500 by 900 to 1000,
    /// and FarCorner starts at (800, 1600).
    /// </summary>
    private static readonly RectF Left = new(100, 100, 200, 200), FarCorner = new(800, 1600, 200, 200), Middle = new(400, 900, 100, 100);
    private static readonly Color Grey = new(90, 90, 90);

    /// <summary>
    /// In "added between", Middle takes index 1 and pushes FarCorner to 2, yet FarCorner must not
    /// count as changed. In "two far apart", one box around both changes would reach from (100,
    /// 100) to (1000, 1840) and include Middle, so the areas have to stay separate.
    /// </summary>
    public static TheoryData<string, RectF[], RectF[], RectF[], RectF[]> Cases => new()
    {
        // name, last frame, this frame, areas that must be redrawn, rects that must not be drawn again
        { "moved: old and new place", [Left, FarCorner], [Left with { X = 250 }, FarCorner], [Left, Left with { X = 250 }], [FarCorner] },
        { "added between: only it", [Left, FarCorner], [Left, Middle, FarCorner], [Middle], [Left, FarCorner] },
        { "removed: where it was", [Left, Middle, FarCorner], [Left, FarCorner], [Middle], [Left, FarCorner] },
        { "two far apart: two parts", [Left, Middle, FarCorner], [Left with { Y = 140 }, Middle, FarCorner with { Y = 1640 }], [Left, FarCorner with { Y = 1640 }], [Middle] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_changed_frame_redraws_where_it_changed_and_only_the_calls_that_reach_there(string name, RectF[] last, RectF[] now, RectF[] redrawn, RectF[] untouched)
    {
        var target = new KeptTarget();
        var recorder = new FrameRecorder(target);
        // The first frame is only recorded, as the one to compare with; it is not replayed to the
        // target.
        Draw(recorder, last);
        Draw(recorder, now);
        target.BeginFrameOverLast(Grey);
        recorder.Replay(overLast: true);

        // An intersection equal to r means that a single area contains r whole; being covered by
        // several areas together does not count.
        foreach (var r in redrawn)
            Assert.True(target.Areas.Any(a => a.Intersect(r) == r), $"{name}: {r} not redrawn");
        foreach (var r in untouched)
        {
            Assert.DoesNotContain(r, target.Drawn);
            // A width or height of zero or less means no overlap, so an area that merely touches
            // the edge is allowed.
            Assert.True(target.Areas.All(a => a.Intersect(r).Width <= 0 || a.Intersect(r).Height <= 0), $"{name}: {r} redrawn");
        }
    }

    [Fact]
    public void A_change_over_most_of_the_surface_redraws_it_whole_and_a_frame_not_over_the_last_draws_everything()
    {
        var target = new KeptTarget();
        var recorder = new FrameRecorder(target);
        Draw(recorder, [Left]);
        // The new rectangle covers 1500 of 1920 rows, about 78 percent, and the whole surface is
        // expected as one area.
        Draw(recorder, [new RectF(0, 0, 1080, 1500), Left]);
        recorder.Replay(overLast: true);
        Assert.Equal([new RectF(0, 0, 1080, 1920)], target.Areas);

        target.Areas.Clear();
        target.Drawn.Clear();
        Draw(recorder, [Left with { X = 0 }, FarCorner]);
        // When not drawn over the last picture, the replay names no areas and sends both
        // rectangles in the order they were recorded.
        recorder.Replay(overLast: false);
        Assert.Empty(target.Areas);
        Assert.Equal([Left with { X = 0 }, FarCorner], target.Drawn);
    }

    [Fact]
    public void Many_small_changes_merge_into_a_few_parts_that_still_cover_them()
    {
        var damage = new FrameDamage();
        // A grid of five columns 200 apart and four rows 400 apart, using whole-number division: i
        // = 7 gives (400, 400).
        var spots = Enumerable.Range(0, 20).Select(i => new RectF(i % 5 * 200, i / 5 * 400, 20, 20)).ToArray();
        foreach (var s in spots) damage.Add(s);
        Assert.InRange(damage.Count, 1, FrameDamage.MaxRects);
        var parts = Enumerable.Range(0, damage.Count).Select(i => damage[i]).ToArray();
        // Merging may enlarge a part but must not lose a spot, so each spot has to lie whole
        // within one part.
        Assert.All(spots, s => Assert.Contains(parts, p => p.Intersect(s) == s));
    }

    /// <summary>
    /// Starts a new recorded frame, which makes the one before it the last frame. Nothing is
    /// replayed from here.
    /// </summary>
    private static void Draw(FrameRecorder recorder, RectF[] rects)
    {
        recorder.BeginFrame(Grey);
        foreach (var r in rects) recorder.FillRect(r, Color.White);
    }
}
