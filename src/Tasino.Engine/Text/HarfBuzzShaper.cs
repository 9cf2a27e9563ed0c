using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Tasino.Engine.Text;

/// <summary>
/// Shapes with each font's own OpenType tables through HarfBuzz: a run is cut where the font that has its
/// clusters changes (fallback per cluster) or its script does, and each piece is shaped with the run's
/// direction, script arab and language fa for Persian, and the text around it as context.
/// </summary>
public sealed class HarfBuzzShaper(FontLibrary library) : TextShaper
{
    private static readonly Language Persian = new("fa");
    private static readonly UnicodeFunctions Unicode = UnicodeFunctions.Default;
    private static readonly Lazy<HarfBuzzShaper> InstalledFonts = new(() => new HarfBuzzShaper(FontLibrary.Installed));

    private readonly record struct Piece(int Start, int End, FontFace? Face, Script Script);

    // one per thread: tests lay out text in parallel; the app uses one
    [ThreadStatic] private static Buffer? t_buffer;
    [ThreadStatic] private static List<Piece>? t_pieces;

    /// <summary>The shaper over the fonts installed on this machine, made once.</summary>
    public static HarfBuzzShaper Installed => InstalledFonts.Value;

    public FontLibrary Library { get; } = library;

    public override FontFace? PrimaryFace => Library.Primary;

    public override void Shape(ReadOnlySpan<int> text, int start, int end, bool rightToLeft, float fontSize, bool bold, List<ShapedGlyph> output)
    {
        var pieces = t_pieces ??= [];
        pieces.Clear();
        Split(text, start, end, bold, pieces);
        // pieces are in logical order: a right-to-left run draws its last piece leftmost
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[rightToLeft ? pieces.Count - 1 - p : p];
            if (piece.Face is null) Boxes(text, piece, rightToLeft, fontSize, output);
            else ShapePiece(text, piece, rightToLeft, fontSize, output);
        }
    }

    // Font fallback runs per cluster: a letter's marks, an emoji's selectors, skin tones and the rest of its sequence
    // are drawn from the font the cluster is drawn from.
    private void Split(ReadOnlySpan<int> text, int start, int end, bool bold, List<Piece> pieces)
    {
        int pieceStart = start;
        FontFace? face = null;
        var script = Script.Common;
        for (int i = start, next; i < end; i = next)
        {
            next = ClusterEnd(text, i, end);
            var charScript = Unicode.GetScript(text[i]);
            bool realScript = charScript != Script.Common && charScript != Script.Inherited && charScript != Script.Unknown;
            var cluster = text[i..next];
            var clusterFace = i > start && Stays(cluster, face) ? face : FaceFor(cluster, bold);
            bool newScript = realScript && script != Script.Common && charScript != script;
            if (i > start && (clusterFace != face || newScript))
            {
                pieces.Add(new Piece(pieceStart, i, face, script));
                pieceStart = i;
                script = Script.Common;
            }
            face = clusterFace;
            if (realScript && script == Script.Common) script = charScript;
        }
        if (end > start) pieces.Add(new Piece(pieceStart, end, face, script));
    }

    // What draws nothing stays in the piece, and neutral signs with the font before them, where that font has them.
    private static bool Stays(ReadOnlySpan<int> cluster, FontFace? face)
    {
        int cp = cluster[0];
        if (IsInvisible(cp)) return true;
        if (face is null || WantsEmoji(cluster)) return false;
        if (face.IsColor) return false; // a colour font's digits and spaces are keycap and emoji parts
        var script = Unicode.GetScript(cp);
        return (script == Script.Common || script == Script.Inherited) && FontLibrary.HasAll(face, cluster);
    }

    private FontFace? FaceFor(ReadOnlySpan<int> cluster, bool bold)
    {
        var face = Library.FaceFor(cluster, WantsEmoji(cluster));
        return face is not null && bold ? Library.BoldOf(face) : face;
    }

    private static bool WantsEmoji(ReadOnlySpan<int> cluster)
        => !(cluster.Length > 1 && cluster[1] == 0xFE0E) && IsEmoji(cluster, 0, cluster.Length);

    private static void ShapePiece(ReadOnlySpan<int> text, Piece piece, bool rightToLeft, float fontSize, List<ShapedGlyph> output)
    {
        var face = piece.Face!;
        var buffer = t_buffer ??= new Buffer();
        buffer.ClearContents();
        buffer.AddCodepoints(text, piece.Start, piece.End - piece.Start);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = piece.Script == Script.Common ? (rightToLeft ? Script.Arabic : Script.Latin) : piece.Script;
        if (buffer.Script == Script.Arabic) buffer.Language = Persian;
        face.Font.Shape(buffer);

        float scale = fontSize / face.UnitsPerEm;
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (int g = 0; g < infos.Length; g++)
        {
            var pos = positions[g];
            int glyph = (int)infos[g].Codepoint;
            int cluster = (int)infos[g].Cluster;
            float advance = glyph == 0 && !IsInvisible(text[cluster]) ? MissingAdvance * fontSize : pos.XAdvance * scale;
            output.Add(new ShapedGlyph(face, glyph, cluster, advance, pos.XOffset * scale, -pos.YOffset * scale));
        }
    }

    // No installed font has these characters: one box each, none for those that draw nothing anyway.
    private static void Boxes(ReadOnlySpan<int> text, Piece piece, bool rightToLeft, float fontSize, List<ShapedGlyph> output)
    {
        for (int k = 0; k < piece.End - piece.Start; k++)
        {
            int i = rightToLeft ? piece.End - 1 - k : piece.Start + k;
            if (!IsInvisible(text[i])) output.Add(new ShapedGlyph(null, 0, i, MissingAdvance * fontSize, 0, 0));
        }
    }
}
