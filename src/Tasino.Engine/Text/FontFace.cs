using HarfBuzzSharp;
using SkiaSharp;

namespace Tasino.Engine.Text;

/// <summary>
/// One installed font: the typeface SkiaSharp rasterises from and the same bytes loaded into HarfBuzz,
/// which shapes in font units (the scale is the font's units per em).
/// </summary>
public sealed class FontFace
{
    private static readonly Tag[] ColourTables = [Tag.Parse("CBDT"), Tag.Parse("COLR"), Tag.Parse("sbix"), Tag.Parse("SVG ")];

    // kept alive for HarfBuzz, whose blob points into it
    private readonly SKData _data;
    private readonly Blob _blob;
    private readonly Face _face;

    private FontFace(string name, SKTypeface typeface, SKData data, int index)
    {
        Name = name;
        Typeface = typeface;
        _data = data;
        _blob = new Blob(data.Data, (int)data.Size, MemoryMode.ReadOnly);
        _face = new Face(_blob, index);
        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        Font = new Font(_face);
        Font.SetFunctionsOpenType();
        Font.SetScale(UnitsPerEm, UnitsPerEm);
        var tables = _face.Tables;
        IsColor = Array.Exists(ColourTables, t => Array.IndexOf(tables, t) >= 0);
        IsBold = typeface.FontWeight >= (int)SKFontStyleWeight.SemiBold;
        if (Font.TryGetHorizontalFontExtents(out var extents) && extents.Ascender - extents.Descender > 0)
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
        }
    }

    /// <summary>The file's name where it was opened from a file, else the font's PostScript name.</summary>
    public string Name { get; }
    public string FamilyName => Typeface.FamilyName;
    public SKTypeface Typeface { get; }
    internal Font Font { get; }
    public int UnitsPerEm { get; }
    /// <summary>Above the baseline, as a share of the em.</summary>
    public float Ascent { get; } = 0.8f;
    /// <summary>Below the baseline, as a share of the em (positive).</summary>
    public float Descent { get; } = 0.2f;
    /// <summary>Draws its own colours (emoji): drawn untinted.</summary>
    public bool IsColor { get; }
    public bool IsBold { get; }

    public bool Has(int codepoint) => Font.TryGetNominalGlyph(codepoint, out uint glyph) && glyph != 0;

    /// <summary>Loads a typeface the font manager found; null when its bytes cannot be read.</summary>
    public static FontFace? Load(SKTypeface? typeface)
    {
        if (typeface is null) return null;
        using var stream = typeface.OpenStream(out int index);
        var data = stream?.GetData();
        if (data is null || data.Size == 0) return null;
        return new FontFace(string.IsNullOrEmpty(typeface.PostScriptName) ? typeface.FamilyName : typeface.PostScriptName, typeface, data, index);
    }

    /// <summary>Loads a font file; null when it is missing or not a font.</summary>
    public static FontFace? FromFile(string path)
    {
        if (!File.Exists(path)) return null;
        var typeface = SKTypeface.FromFile(path);
        if (typeface is null) return null;
        var data = SKData.Create(path);
        if (data is null) return null;
        return new FontFace(Path.GetFileName(path), typeface, data, 0);
    }

    public override string ToString() => Name;
}
