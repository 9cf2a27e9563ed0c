using Raylib_cs;
using Tasino.Engine.Text;

namespace Tasino.Engine.Rendering;

/// <summary>
/// Glyphs rasterised once per (font, glyph, pixel size, embolden) and packed in shelves into atlas textures,
/// a new page when one is full. Lookups of glyphs already in the atlas allocate nothing.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int PageSize = 1024;

    public readonly record struct Key(FontFace Face, int Glyph, int PixelSize, bool Embolden);

    /// <summary>Where a glyph is in the atlas; an empty one (a space) draws nothing.</summary>
    public readonly record struct Entry(Texture2D Texture, Rectangle Source, int Left, int Top)
    {
        public bool IsEmpty => Source.Width <= 0;
    }

    private readonly Dictionary<Key, Entry> _entries = [];
    private readonly List<Texture2D> _pages = [];
    private int _x, _y, _shelfHeight;

    public int PageCount => _pages.Count;

    public Entry Get(in Key key)
    {
        if (_entries.TryGetValue(key, out var entry)) return entry;
        entry = Add(GlyphRasterizer.Rasterize(key.Face, key.Glyph, key.PixelSize, key.Embolden));
        _entries[key] = entry;
        return entry;
    }

    private Entry Add(GlyphBitmap bitmap)
    {
        if (bitmap.Width == 0 || bitmap.Width > PageSize || bitmap.Height > PageSize) return default;
        if (_pages.Count == 0) NewPage();
        if (_x + bitmap.Width > PageSize)
        {
            _x = 0;
            _y += _shelfHeight;
            _shelfHeight = 0;
        }
        if (_y + bitmap.Height > PageSize) NewPage();
        var page = _pages[^1];
        var source = new Rectangle(_x, _y, bitmap.Width, bitmap.Height);
        fixed (byte* pixels = bitmap.Pixels) Raylib.UpdateTextureRec(page, source, pixels);
        _x += bitmap.Width;
        _shelfHeight = Math.Max(_shelfHeight, bitmap.Height);
        return new Entry(page, source, bitmap.Left, bitmap.Top);
    }

    private void NewPage()
    {
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _pages.Add(texture);
        _x = _y = _shelfHeight = 0;
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page);
        _pages.Clear();
        _entries.Clear();
    }
}
