using System.Buffers;
using System.Runtime.InteropServices;

namespace Tasino.Engine.Text;

public static partial class TextLayout
{
    // Rounding in measured widths must not push a word that exactly fits to the next line.
    private const float FitTolerance = 0.01f;

    private readonly record struct DraftRun(int[] Codepoints, float X, float Width, CharStyle Style);

    private readonly record struct DraftLine(List<DraftRun> Runs, float Width, float Height);

    /// <summary>Wraps paragraphs into lines and lines into glyph runs, with scratch buffers rented once per layout.</summary>
    private sealed class Composer : IDisposable
    {
        private readonly List<int> _text;
        private readonly List<CharStyle> _styles;
        private readonly TextStyle _style;
        private readonly MeasureGlyphs _measure;
        private readonly float _wrapWidth;
        private readonly int[] _shaped, _lineShaped, _visual, _glyphs;
        private readonly byte[] _levels, _lineLevels;
        private readonly List<DraftLine> _lines = [];

        public Composer(List<int> text, List<CharStyle> styles, TextStyle style, MeasureGlyphs measure, float wrapWidth)
        {
            _text = text;
            _styles = styles;
            _style = style;
            _measure = measure;
            _wrapWidth = wrapWidth;
            int n = Math.Max(1, text.Count);
            _shaped = ArrayPool<int>.Shared.Rent(n);
            _lineShaped = ArrayPool<int>.Shared.Rent(n);
            _visual = ArrayPool<int>.Shared.Rent(n);
            _glyphs = ArrayPool<int>.Shared.Rent(n);
            _levels = ArrayPool<byte>.Shared.Rent(n);
            _lineLevels = ArrayPool<byte>.Shared.Rent(n);
        }

        public void Dispose()
        {
            ArrayPool<int>.Shared.Return(_shaped);
            ArrayPool<int>.Shared.Return(_lineShaped);
            ArrayPool<int>.Shared.Return(_visual);
            ArrayPool<int>.Shared.Return(_glyphs);
            ArrayPool<byte>.Shared.Return(_levels);
            ArrayPool<byte>.Shared.Return(_lineLevels);
        }

        private ReadOnlySpan<int> Text => CollectionsMarshal.AsSpan(_text);

        private ReadOnlySpan<CharStyle> Styles => CollectionsMarshal.AsSpan(_styles);

        public void Paragraph(int start, int end)
        {
            Bidi.ResolveLevels(Text[start..end], _levels.AsSpan(start, end - start));
            if (float.IsPositiveInfinity(_wrapWidth))
            {
                EmitLine(start, end);
                return;
            }
            ArabicShaper.Shape(Text[start..end], _shaped.AsSpan(start, end - start));
            Wrap(start, end);
        }

        // Greedy wrapping in logical order: break at spaces; a word wider than the line breaks between letters.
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

        // A letter with the marks over it and the alef a lam-alef ligature absorbed stay on one line.
        private int ClusterEnd(int k, int wordEnd)
        {
            var text = Text;
            int j = k + 1;
            while (j < wordEnd && (_shaped[j] == ArabicShaper.Removed || ArabicShaper.GetJoiningType(text[j]) == JoiningType.Transparent)) j++;
            return j;
        }

        // Width of a logical range by its paragraph-shaped glyphs, one measure call per font size.
        private float Measure(int start, int end)
        {
            var text = Text;
            var styles = Styles;
            float total = 0;
            int count = 0;
            float size = 0;
            for (int i = start; i < end; i++)
            {
                int glyph = _shaped[i];
                if (glyph == ArabicShaper.Removed || IsInvisible(text[i])) continue;
                if (count > 0 && styles[i].Size != size)
                {
                    total += _measure(_glyphs.AsSpan(0, count), size);
                    count = 0;
                }
                size = styles[i].Size;
                _glyphs[count++] = glyph;
            }
            if (count > 0) total += _measure(_glyphs.AsSpan(0, count), size);
            return total;
        }

        private void EmitLine(int start, int end)
        {
            var styles = Styles;
            var line = Text[start..end];
            int count = VisualLine(line, _levels.AsSpan(start, end - start), _lineShaped, _lineLevels, _visual);

            float tallest = 0;
            for (int i = start; i < end; i++) tallest = MathF.Max(tallest, styles[i].Size);
            if (tallest == 0) tallest = _style.FontSize;

            var runs = new List<DraftRun>();
            float x = 0;
            for (int k = 0; k < count;)
            {
                var runStyle = styles[start + _visual[k]];
                int j = k + 1;
                while (j < count && styles[start + _visual[j]] == runStyle) j++;
                var codepoints = new int[j - k];
                for (int q = 0; q < codepoints.Length; q++) codepoints[q] = _lineShaped[_visual[k + q]];
                float width = _measure(codepoints, runStyle.Size);
                runs.Add(new DraftRun(codepoints, x, width, runStyle));
                x += width;
                k = j;
            }
            _lines.Add(new DraftLine(runs, x, tallest * _style.LineSpacing));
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
                var runs = new GlyphRun[draft.Runs.Count];
                for (int r = 0; r < runs.Length; r++)
                {
                    var d = draft.Runs[r];
                    runs[r] = new GlyphRun(d.Codepoints, offset + d.X, d.Width, d.Style.Size, d.Style.Color, d.Style.Bold, d.Style.Underline);
                }
                lines[l] = new TextLine(runs, draft.Width, draft.Height);
            }
            return new LaidOutText(lines, widest, height);
        }
    }
}
