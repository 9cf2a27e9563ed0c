namespace Tasino.Engine.Text;

/// <summary>
/// Shapes one line: cuts it into runs of one embedding level, font size and weight, puts the runs in visual
/// order (the bidirectional reordering rule applied to whole runs) and shapes each with the line as its context.
/// </summary>
internal sealed class LineShaper
{
    private readonly record struct Item(int Start, int End, byte Level);

    private readonly List<Item> _items = [];
    private readonly List<int> _order = [];

    /// <summary>Appends the line's glyphs left to right; clusters are indices into the line.</summary>
    public void Shape(TextShaper shaper, ReadOnlySpan<int> text, ReadOnlySpan<CharStyle> styles, int start, int end, ReadOnlySpan<byte> levels, List<ShapedGlyph> output)
    {
        var line = text[start..end];
        _items.Clear();
        _order.Clear();
        byte highest = 0;
        for (int i = 0, itemStart = 0; i < line.Length; i++)
        {
            bool last = i + 1 == line.Length;
            if (!last && levels[i + 1] == levels[i] && SameFont(styles[start + i + 1], styles[start + i])) continue;
            _items.Add(new Item(itemStart, i + 1, levels[i]));
            _order.Add(_order.Count);
            highest = Math.Max(highest, levels[i]);
            itemStart = i + 1;
        }
        for (int level = highest; level >= Bidi.ParagraphLevel; level--)
        {
            for (int i = 0; i < _order.Count;)
            {
                if (_items[_order[i]].Level < level) { i++; continue; }
                int j = i;
                while (j < _order.Count && _items[_order[j]].Level >= level) j++;
                _order.Reverse(i, j - i);
                i = j;
            }
        }
        foreach (int index in _order)
        {
            var item = _items[index];
            var style = styles[start + item.Start];
            shaper.Shape(line, item.Start, item.End, (item.Level & 1) == 1, style.Size, style.Bold, output);
        }
    }

    // colour and underline change only how glyphs are drawn, so they never cut a run's shaping
    private static bool SameFont(CharStyle a, CharStyle b) => a.Size == b.Size && a.Bold == b.Bold;
}
