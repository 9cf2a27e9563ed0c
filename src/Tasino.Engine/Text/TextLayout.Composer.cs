using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;

namespace Tasino.Engine.Text;

public static partial class TextLayout
{
    // Rounding in measured widths must not push a word that exactly fits to the next line.
    private const float FitTolerance = 0.01f;

    private readonly record struct DraftLine(List<GlyphRun> Runs, float Width, float Height);

    /// <summary>Wraps paragraphs into lines and lines into shaped runs, with scratch buffers rented once per layout.</summary>
    private sealed class Composer : IDisposable
    {
        private readonly List<int> _text;
        private readonly List<CharStyle> _styles;
        private readonly TextStyle _style;
        private readonly TextShaper _shaper;
        private readonly float _wrapWidth;
        private readonly byte[] _levels, _lineLevels;
        private readonly int[] _visual;
        private readonly float[] _advance;
        private readonly bool[] _clusterStart;
        // scratch kept per thread: a layout never starts another on its thread, and tests lay out on several
        [ThreadStatic] private static List<ShapedGlyph>? t_glyphs;
        [ThreadStatic] private static LineShaper? t_lineShaper;

        private readonly List<ShapedGlyph> _glyphs = t_glyphs ??= [];
        private readonly LineShaper _lineShaper = t_lineShaper ??= new();
        private readonly List<DraftLine> _lines = [];
        private int _shapedStart = -1, _shapedEnd = -1;

        public Composer(List<int> text, List<CharStyle> styles, TextStyle style, TextShaper shaper, float wrapWidth)
        {
            _text = text;
            _styles = styles;
            _style = style;
            _shaper = shaper;
            _wrapWidth = wrapWidth;
            int n = Math.Max(1, text.Count);
            _levels = ArrayPool<byte>.Shared.Rent(n);
            _lineLevels = ArrayPool<byte>.Shared.Rent(n);
            _visual = ArrayPool<int>.Shared.Rent(n);
            _advance = ArrayPool<float>.Shared.Rent(n);
            _clusterStart = ArrayPool<bool>.Shared.Rent(n + 1);
        }

        public void Dispose()
        {
            ArrayPool<byte>.Shared.Return(_levels);
            ArrayPool<byte>.Shared.Return(_lineLevels);
            ArrayPool<int>.Shared.Return(_visual);
            ArrayPool<float>.Shared.Return(_advance);
            ArrayPool<bool>.Shared.Return(_clusterStart);
        }

        private ReadOnlySpan<int> Text => CollectionsMarshal.AsSpan(_text);

        private ReadOnlySpan<CharStyle> Styles => CollectionsMarshal.AsSpan(_styles);

        public void Paragraph(int start, int end)
        {
            Bidi.ResolveLevels(Text[start..end], _levels.AsSpan(start, end - start));
            ShapeLine(start, end);
            if (float.IsPositiveInfinity(_wrapWidth))
            {
                EmitLine(start, end);
                return;
            }
            // Widths for wrapping come from the paragraph shaped as one line: each cluster's advance at its first character.
            float width = 0;
            foreach (var g in _glyphs) width += g.Advance;
            // most labels fit on one line: their shaping is the line's (trailing spaces would be dropped by wrapping)
            if (width <= _wrapWidth + FitTolerance && (end == start || Text[end - 1] != ' '))
            {
                EmitLine(start, end);
                return;
            }
            _advance.AsSpan(start, end - start).Clear();
            _clusterStart.AsSpan(start, end - start + 1).Clear();
            _clusterStart[start] = true;
            foreach (var g in _glyphs)
            {
                _advance[start + g.Cluster] += g.Advance;
                _clusterStart[start + g.Cluster] = true;
            }
            Wrap(start, end);
        }

        /// <summary>Shapes a line on its own (a line break ends joining) into the glyph list, with the line's bidirectional rules applied.</summary>
        private void ShapeLine(int start, int end)
        {
            int n = end - start;
            var levels = _lineLevels.AsSpan(0, n);
            _levels.AsSpan(start, n).CopyTo(levels);
            Bidi.ReorderLine(Text[start..end], levels, _visual); // for its line rules: trailing spaces go to the paragraph's level
            _glyphs.Clear();
            _lineShaper.Shape(_shaper, Text, Styles, start, end, levels, _glyphs);
            _shapedStart = start;
            _shapedEnd = end;
        }

        // Greedy wrapping in logical order: break at spaces; a word wider than the line breaks between clusters.
        private void Wrap(int start, int end)
        {
            var text = Text;
            int lineStart = start, lineEnd = start;
            float width = 0;
            bool hasWord = false, firstLine = true;
            for (int pos = start; pos < end;)
            {
                int spaceStart = pos;
                while (pos < end && text[pos] == ' ') pos++;
                int wordStart = pos;
                while (pos < end && text[pos] != ' ') pos++;
                int wordEnd = pos;
                float spaceWidth = Measure(spaceStart, wordStart);
                float wordWidth = Measure(wordStart, wordEnd);

                if (hasWord)
                {
                    if (wordStart == wordEnd) break; // trailing spaces draw nothing useful
                    if (width + spaceWidth + wordWidth <= _wrapWidth + FitTolerance)
                    {
                        lineEnd = wordEnd;
                        width += spaceWidth + wordWidth;
                        continue;
                    }
                    EmitLine(lineStart, lineEnd);
                    firstLine = false;
                    lineStart = lineEnd = wordStart;
                    width = 0;
                }
                else if (firstLine)
                {
                    // Leading spaces of a paragraph are meant as indentation; after a break they are dropped.
                    lineStart = spaceStart;
                    lineEnd = wordStart;
                    width = spaceWidth;
                }
                else lineStart = lineEnd = wordStart;

                if (wordStart == wordEnd) continue;
                hasWord = true;
                if (width + wordWidth <= _wrapWidth + FitTolerance)
                {
                    lineEnd = wordEnd;
                    width += wordWidth;
                    continue;
                }
                for (int k = wordStart; k < wordEnd;)
                {
                    int clusterEnd = ClusterEnd(k, wordEnd);
                    float clusterWidth = Measure(k, clusterEnd);
                    if (lineEnd > lineStart && width + clusterWidth > _wrapWidth + FitTolerance)
                    {
                        EmitLine(lineStart, lineEnd);
                        firstLine = false;
                        lineStart = lineEnd = k;
                        width = 0;
                    }
                    lineEnd = clusterEnd;
                    width += clusterWidth;
                    k = clusterEnd;
                }
            }
            EmitLine(lineStart, lineEnd);
        }

        // A letter with its marks, a ligature's letters, an emoji sequence: the shaper's cluster stays on one line.
        private int ClusterEnd(int k, int wordEnd)
        {
            int j = k + 1;
            while (j < wordEnd && !_clusterStart[j]) j++;
            return j;
        }

        private float Measure(int start, int end)
        {
            float total = 0;
            for (int i = start; i < end; i++) total += _advance[i];
            return total;
        }

        /// <summary>Cuts a line's glyphs into runs of one style, shaping the line first unless it was the last shaped.</summary>
        private void EmitLine(int start, int end)
        {
            int n = end - start;
            if (_shapedStart != start || _shapedEnd != end) ShapeLine(start, end);

            var styles = Styles;
            float tallest = 0;
            for (int i = start; i < end; i++) tallest = MathF.Max(tallest, styles[i].Size);
            if (tallest == 0) tallest = _style.FontSize;

            var starts = _clusterStart.AsSpan(start, n + 1);
            starts.Clear();
            starts[0] = true;
            starts[n] = true;
            foreach (var g in _glyphs) starts[g.Cluster] = true;

            var runs = new List<GlyphRun>();
            float x = 0;
            var glyphs = CollectionsMarshal.AsSpan(_glyphs);
            for (int k = 0; k < glyphs.Length;)
            {
                var runStyle = styles[start + glyphs[k].Cluster];
                int j = k + 1;
                while (j < glyphs.Length && styles[start + glyphs[j].Cluster] == runStyle) j++;
                var runGlyphs = new ShapedGlyph[j - k];
                float width = 0;
                for (int q = 0; q < runGlyphs.Length; q++)
                {
                    var g = glyphs[k + q];
                    runGlyphs[q] = g with { Cluster = start + g.Cluster };
                    width += g.Advance;
                }
                runs.Add(new GlyphRun(runGlyphs, RunText(runGlyphs, starts, start), x, width, runStyle.Size, runStyle.Color, runStyle.Bold, runStyle.Underline));
                x += width;
                k = j;
            }
            _lines.Add(new DraftLine(runs, x, tallest * _style.LineSpacing));
        }

        /// <summary>The characters of a run's clusters in logical order (a cluster runs to the next one's first character).</summary>
        private string RunText(ShapedGlyph[] glyphs, ReadOnlySpan<bool> starts, int lineStart)
        {
            var clusters = new int[glyphs.Length];
            for (int k = 0; k < glyphs.Length; k++) clusters[k] = glyphs[k].Cluster - lineStart;
            Array.Sort(clusters);
            var text = Text;
            var sb = new StringBuilder(glyphs.Length + 4);
            for (int k = 0; k < clusters.Length; k++)
            {
                int c = clusters[k];
                if (k > 0 && clusters[k - 1] == c) continue;
                for (int i = c; i == c || (i < starts.Length - 1 && !starts[i]); i++)
                    if (Rune.IsValid(text[lineStart + i])) sb.Append(new Rune(text[lineStart + i]));
            }
            return sb.ToString();
        }

        /// <summary>Places the lines inside boxWidth (NaN: the widest line) by the alignment.</summary>
        public LaidOutText Finish(float boxWidth)
        {
            float widest = 0, height = 0;
            foreach (var line in _lines)
            {
                widest = MathF.Max(widest, line.Width);
                height += line.Height;
            }
            if (float.IsNaN(boxWidth)) boxWidth = widest;

            var lines = new TextLine[_lines.Count];
            for (int l = 0; l < lines.Length; l++)
            {
                var draft = _lines[l];
                float offset = _style.Align switch
                {
                    TextAlign.Left => 0,
                    TextAlign.Center => (boxWidth - draft.Width) / 2,
                    _ => boxWidth - draft.Width, // right to left: justified text also rests on the right edge
                };
                var runs = draft.Runs;
                for (int r = 0; r < runs.Count; r++) runs[r] = runs[r] with { X = runs[r].X + offset };
                lines[l] = new TextLine(runs, draft.Width, draft.Height);
            }
            return new LaidOutText(lines, widest, height);
        }
    }
}
