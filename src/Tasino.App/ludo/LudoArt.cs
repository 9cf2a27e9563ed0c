using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Rendering.Art;
using Tasino.Engine.Widgets;
using Tasino.Ludo;

namespace Tasino.App.Ludo;

/// <summary>The seat colours of the board and the shades drawn from them.</summary>
public static class LudoColors
{
    public static readonly Color[] Seat =
    [
        FromUnit(0.781132f, 0.1341189f, 0.1593271f),
        FromUnit(0f, 0.5882354f, 1f),
        FromUnit(0.3820242f, 0.8490566f, 0.004805911f),
        FromUnit(0.4863465f, 0.007843132f, 0.6509804f),
    ];

    public static readonly Color Wood = new(46, 34, 72);
    public static readonly Color Cell = new(250, 246, 236);
    public static readonly Color CellLine = new(196, 186, 170);

    public static Color Light(int seat, float t = 0.55f) => Color.Lerp(Seat[seat], Color.White, t);

    public static Color Dark(int seat, float t = 0.35f) => Color.Lerp(Seat[seat], Color.Black, t);

    private static Color FromUnit(float r, float g, float b) => new((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
}

/// <summary>The table behind the board: a deep violet that lightens towards the board's middle.</summary>
public sealed class LudoBackdropArt : Widget
{
    private const int Bands = 64;
    private static readonly Color Edge = new(22, 16, 40);
    private static readonly Color Middle = new(64, 48, 110);
    // the bands are drawn once into a layer and shown from it
    private readonly RenderLayer _layer = new(DrawBands);

    protected override void Draw(DrawContext ctx) => ctx.Renderer.DrawLayer(_layer, ctx.Rect, ctx.Fade(Color.White));

    private static void DrawBands(IRenderer r, RectF rect)
    {
        var band = rect.Height / Bands;
        for (var i = 0; i < Bands; i++)
        {
            var t = 1 - MathF.Abs((i + 0.5f) / Bands - 0.47f) * 2;
            r.FillRect(new RectF(rect.X, rect.Y + i * band, rect.Width, band + 1), Color.Lerp(Edge, Middle, MathF.Max(0, t) * MathF.Max(0, t)));
        }
    }
}

/// <summary>
/// The board itself, drawn from shapes: the ring, the coloured home stretches, the yards and the centre. All but the
/// turning stars of the start cells is still: it is drawn once into a layer and shown from it.
/// </summary>
public sealed class LudoBoardArt : Widget
{
    // the wood's rim reaches this far outside the board's rectangle
    private const float Rim = 14;
    private static readonly int[] StartCells = [1, 25, 13, 37];
    private static readonly float[] Towards = [270, 90, 0, 180];
    private static readonly float[] YardSpots = [1.6f, 3.4f];
    private readonly LudoLayout _layout;
    private readonly KeyValuePair<int, Vector2>[] _cells;
    private readonly Vector2[] _startCentres;
    private readonly RenderLayer _layer;

    public LudoBoardArt(LudoLayout layout)
    {
        _layout = layout;
        _cells = [.. layout.Cells];
        _startCentres = [.. StartCells.Select(cell => layout.Cells[cell])];
        _layer = new RenderLayer(DrawStill);
    }

    public override bool RaycastTarget => false;

    protected override void Draw(DrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        r.DrawLayer(_layer, new RectF(rect.X - Rim, rect.Y - Rim, rect.Width + 2 * Rim, rect.Height + 2 * Rim), ctx.Fade(Color.White));
        var unit = rect.Width / _layout.Grid;
        var angle = LudoLoops.Angle(ctx.Time);
        foreach (var centre in _startCentres)
            DrawStar(r, ctx, new Vector2(rect.X + centre.X * unit, rect.Y + centre.Y * unit), unit * 0.3f, Color.White, angle);
    }

    private void DrawStill(IRenderer r, RectF bounds)
    {
        var rect = new RectF(bounds.X + Rim, bounds.Y + Rim, bounds.Width - 2 * Rim, bounds.Height - 2 * Rim);
        var unit = rect.Width / _layout.Grid;
        Vector2 Px(Vector2 grid) => new(rect.X + grid.X * unit, rect.Y + grid.Y * unit);

        r.FillRect(bounds, LudoColors.Wood, 36);
        r.FillRect(rect, new Color(236, 228, 212), 18);

        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            DrawYard(r, Px(_layout.Yards[seat]), unit, seat);

        foreach (var (cell, centre) in _cells)
        {
            if (cell >= LudoLayout.FirstBaseSlot)
                continue;
            var fill = LudoColors.Cell;
            var stretchSeat = cell >= LudoLayout.FirstStretchCell ? (cell - LudoLayout.FirstStretchCell) / 5 : -1;
            var startSeat = Array.IndexOf(StartCells, cell);
            if (stretchSeat >= 0)
                fill = LudoColors.Light(stretchSeat, 0.15f);
            else if (startSeat >= 0)
                fill = LudoColors.Light(startSeat, 0.25f);
            var c = Px(centre);
            var box = new RectF(c.X - unit / 2 + 3, c.Y - unit / 2 + 3, unit - 6, unit - 6);
            r.FillRect(box, fill, unit * 0.18f);
            r.StrokeRect(box, LudoColors.CellLine, 2, unit * 0.18f);
            if (stretchSeat >= 0 && (cell - LudoLayout.FirstStretchCell) % 5 == 4)
                r.FillCircle(c, unit * 0.16f, Color.White.WithAlpha(0.8f));
        }

        // the centre square: a coloured quarter towards each home stretch
        var mid = Px(new Vector2(_layout.Grid / 2f));
        var half = unit / 2;
        r.PushClip(new RectF(mid.X - half, mid.Y - half, unit, unit));
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            r.FillSector(mid, unit, Towards[seat] - 45, Towards[seat] + 45, LudoColors.Seat[seat]);
        r.PopClip();
        DrawStar(r, mid, unit * 0.28f, new Color(255, 226, 120), 0);
    }

    private static void DrawYard(IRenderer r, Vector2 topLeft, float unit, int seat)
    {
        var outer = new RectF(topLeft.X + 4, topLeft.Y + 4, unit * 5 - 8, unit * 5 - 8);
        r.FillRect(outer, LudoColors.Seat[seat], unit * 0.5f);
        var inner = new RectF(outer.X + unit * 0.55f, outer.Y + unit * 0.55f, outer.Width - unit * 1.1f, outer.Height - unit * 1.1f);
        r.FillRect(inner, Color.White.WithAlpha(0.92f), unit * 0.35f);
        foreach (var dx in YardSpots)
            foreach (var dy in YardSpots)
            {
                var c = new Vector2(topLeft.X + dx * unit, topLeft.Y + dy * unit);
                r.FillCircle(c, unit * 0.42f, LudoColors.Light(seat, 0.6f));
                r.FillCircle(c, unit * 0.3f, LudoColors.Light(seat, 0.8f));
            }
    }

    private const int StarTextureSize = 96;
    private static readonly Dictionary<IRenderer, ITexture> Stars = [];

    /// <summary>A five-pointed star (a texture drawn once, tinted), turned by <paramref name="degrees"/>.</summary>
    public static void DrawStar(IRenderer r, DrawContext ctx, Vector2 centre, float radius, Color color, float degrees = 0)
        => DrawStar(r, centre, radius, ctx.Fade(color), degrees);

    private static void DrawStar(IRenderer r, Vector2 centre, float radius, Color color, float degrees)
    {
        if (!Stars.TryGetValue(r, out var star))
            Stars[r] = star = r.CreateTexture(StarImage(StarTextureSize));
        var d = radius * 2;
        r.DrawTexture(star, new RectF(0, 0, star.Width, star.Height), new RectF(centre.X - radius, centre.Y - radius, d, d), color, degrees);
    }

    /// <summary>The star's coverage, 4 × 4 samples a pixel: white, for tinting.</summary>
    public static PixelImage StarImage(int size)
    {
        var image = new PixelImage(size, size);
        Span<Vector2> points = stackalloc Vector2[10];
        var centre = new Vector2(size / 2f);
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI * i / 5 - MathF.PI / 2;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? size / 2f : size * 0.225f);
        }
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < 4; sy++)
                    for (var sx = 0; sx < 4; sx++)
                        if (Inside(points, new Vector2(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4)))
                            inside++;
                image.Blend(x, y, Color.White, inside / 16f);
            }
        return image;
    }

    private static bool Inside(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y)
                && p.X < (polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        return inside;
    }
}

/// <summary>A round avatar: a head and shoulders on a disc of the seat's colour; an empty place is a faint disc.</summary>
public sealed class LudoAvatarArt : Widget
{
    /// <summary>The seat is in turn: a border turns around the avatar.</summary>
    public bool Turning { get; set; }

    public Color Background { get; set; } = new(255, 200, 60);
    public bool Empty { get; set; }

    protected override void Draw(DrawContext ctx)
    {
        var r = ctx.Renderer;
        var c = ctx.Rect.Center;
        var radius = MathF.Min(ctx.Rect.Width, ctx.Rect.Height) / 2;
        if (Empty)
        {
            r.FillCircle(c, radius, ctx.Fade(new Color(255, 255, 255, 28)));
            r.FillCircle(c, radius * 0.2f, ctx.Fade(new Color(255, 255, 255, 60)));
            return;
        }
        if (Turning)
            DrawTurningBorder(r, ctx, c, radius * 1.12f, Color.Lerp(Background, Color.White, 0.6f));
        r.FillCircle(c, radius, ctx.Fade(Color.White));
        r.FillCircle(c, radius * 0.92f, ctx.Fade(Background));
        var figure = ctx.Fade(Color.Lerp(Background, Color.White, 0.7f));
        r.FillCircle(c - new Vector2(0, radius * 0.18f), radius * 0.3f, figure);
        // the shoulders: a dome cut level where it still lies inside the disc
        r.PushClip(new RectF(c.X - radius, c.Y - radius, radius * 2, radius * 1.8f));
        r.FillSector(c + new Vector2(0, radius * 0.95f), radius * 0.6f, -90, 90, figure);
        r.PopClip();
    }

    /// <summary>Two opposite arcs that turn half a turn a second: the border of a seat in turn or a piece to pick.</summary>
    public static void DrawTurningBorder(IRenderer r, DrawContext ctx, Vector2 centre, float radius, Color color)
    {
        var angle = LudoLoops.Angle(ctx.Time);
        r.FillSector(centre, radius, angle, angle + 100, ctx.Fade(color));
        r.FillSector(centre, radius, angle + 180, angle + 280, ctx.Fade(color));
    }
}

/// <summary>The board's looping decorations: one cycle a second, linear, each starting again from its first state.</summary>
public static class LudoLoops
{
    /// <summary>A turning border: half a turn (−180°) a cycle.</summary>
    public const float TurnDegrees = -180;
    /// <summary>A growing die: to 1.5 times its size a cycle.</summary>
    public const float GrowTo = 1.5f;

    public static float Cycle(float time) => time - MathF.Floor(time);

    public static float Angle(float time) => TurnDegrees * Cycle(time);

    public static float Growth(float time) => 1 + (GrowTo - 1) * Cycle(time);
}

/// <summary>A piece seen from above: a glossy disc in its colour; a pulsing ring when it may be picked.</summary>
public sealed class LudoPieceArt : Widget
{
    public int Seat { get; set; }
    public bool Highlighted { get; set; }
    /// <summary>The character of the cosmetic shop the seat's player chose; −1 draws the plain piece.</summary>
    public int Look { get; set; } = -1;

    protected override void Draw(DrawContext ctx)
    {
        var r = ctx.Renderer;
        var c = ctx.Rect.Center;
        var radius = MathF.Min(ctx.Rect.Width, ctx.Rect.Height) / 2;
        if (Highlighted)
        {
            var pulse = 0.5f + 0.5f * MathF.Sin(ctx.Time * 8);
            r.FillCircle(c, radius * (1.3f + 0.12f * pulse), ctx.Fade(new Color(255, 236, 120, (byte)(160 + 90 * pulse))));
            LudoAvatarArt.DrawTurningBorder(r, ctx, c, radius * 1.22f, new Color(255, 150, 30));
            r.FillCircle(c, radius * 1.08f, ctx.Fade(Color.White));
        }
        r.FillCircle(c + new Vector2(0, radius * 0.12f), radius * 0.92f, ctx.Fade(new Color(0, 0, 0, 70)));
        r.FillCircle(c, radius * 0.9f, ctx.Fade(LudoColors.Dark(Seat)));
        r.FillCircle(c, radius * 0.76f, ctx.Fade(LudoColors.Seat[Seat]));
        if (Look >= 0)
        {
            Shop.AssetLooks.DrawCharacter(r, c, radius * 0.9f, Look, ctx.Fade);
            return;
        }
        r.FillCircle(c, radius * 0.42f, ctx.Fade(LudoColors.Light(Seat, 0.35f)));
        r.FillCircle(c - new Vector2(radius * 0.25f, radius * 0.3f), radius * 0.16f, ctx.Fade(Color.White.WithAlpha(0.75f)));
    }
}

/// <summary>
/// A die in a seat's skin: the resting face, or a tumbling die while it rolls; behind it, for the seat in turn, the
/// turn ring's remaining time.
/// </summary>
public sealed class LudoDieArt : Widget
{
    private static readonly (Color Face, Color Pip)[] Skins =
    [
        (Color.White, new Color(40, 40, 48)),
        (new Color(255, 214, 90), new Color(120, 60, 0)),
        (new Color(40, 44, 60), Color.White),
        (new Color(220, 40, 60), Color.White),
    ];

    private static readonly Dictionary<(IRenderer, int, int), ITexture> Faces = [];

    public int Seat { get; set; }
    public int Face { get; set; } = 6;
    public int Skin { get; set; }
    public bool Rolling { get; set; }
    public bool Dimmed { get; set; }
    /// <summary>0..1 of the turn left, drawn as a ring; negative draws none.</summary>
    public float Ring { get; set; } = -1;
    public float RingAlpha { get; set; } = 0.7f;
    /// <summary>The die waits for the local player's roll: a glow behind it grows to 1.5 times its size each second.</summary>
    public bool Pulse { get; set; }

    protected override void Draw(DrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        var size = MathF.Min(rect.Width, rect.Height);
        if (Ring >= 0)
        {
            r.FillCircle(rect.Center, size * 0.72f, ctx.Fade(new Color(255, 255, 255, 60)));
            r.FillSector(rect.Center, size * 0.72f, 0, 360 * Ring, ctx.Fade(LudoColors.Seat[Seat].WithAlpha(RingAlpha)));
            r.FillCircle(rect.Center, size * 0.6f, ctx.Fade(LudoColors.Wood));
        }
        if (Pulse && !Rolling)
            r.FillCircle(rect.Center, size * 0.5f * LudoLoops.Growth(ctx.Time), ctx.Fade(Color.White.WithAlpha(0.45f * (1 - LudoLoops.Cycle(ctx.Time)))));
        var face = Face;
        var angle = 0f;
        var scale = 1f;
        if (Rolling)
        {
            face = 1 + (int)(ctx.Time * 14) % 6;
            angle = ctx.Time * 540 % 360;
            scale = 0.85f + 0.15f * MathF.Abs(MathF.Sin(ctx.Time * 12));
        }
        if (face is < 1 or > 6)
            return;
        var d = size * scale;
        var dest = new RectF(rect.Center.X - d / 2, rect.Center.Y - d / 2, d, d);
        var tint = Dimmed ? new Color(255, 255, 255, 128) : Color.White;
        if (!Rolling)
        {
            // the resting die in the look the seat's player chose in the cosmetic shop
            Shop.AssetLooks.DrawDie(r, dest, Skin, face, c => ctx.Fade(Dimmed ? c.WithAlpha(0.5f) : c));
            return;
        }
        var tex = FaceTexture(r, Skin, face);
        r.DrawTexture(tex, new RectF(0, 0, tex.Width, tex.Height), dest, ctx.Fade(tint), angle);
    }

    private static ITexture FaceTexture(IRenderer r, int skin, int face)
    {
        var key = (r, ((skin % Skins.Length) + Skins.Length) % Skins.Length, face);
        if (!Faces.TryGetValue(key, out var tex))
        {
            var (fill, pip) = Skins[key.Item2];
            Faces[key] = tex = r.CreateTexture(ArtImages.DiceFace(128, face, fill, pip));
        }
        return tex;
    }
}
