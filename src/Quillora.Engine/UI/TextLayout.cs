/*
 * Lays out text in two passes. The first cuts each run into words with their trailing spaces,
 * measures them and gathers them into lines, with EndLine closing a line at a newline, at a wrap
 * or at the end. The second needs the total height and line widths from the first to align the
 * block, then writes one Piece per stretch of a run on a line. Y grows upwards, so lines are
 * placed from the top down by subtracting their heights.
 */
using System.Numerics;

namespace Quillora.Engine;

/// <summary>Breaks styled runs into lines inside a box and places them by the alignment.</summary>
internal static class TextLayout
{
    private struct LinePiece
    {
        public int Run, Start, Length;
        public float Width;
    }

    /// <summary>
    /// Scratch lists kept per thread to save allocations, and created in Lay because a field
    /// initializer would run for one thread only. Lay must not be entered again on the same thread
    /// while it is running, as both calls would share them.
    /// </summary>
    [ThreadStatic] private static List<(int First, int Count, float Width, float Height)>? t_lines;
    [ThreadStatic] private static List<LinePiece>? t_all;

    /// <summary>
    /// The pieces array may be replaced by a larger one, and only its first count entries are
    /// valid. The preferred width leaves out spaces at line ends; the preferred height includes the
    /// line spacing.
    /// </summary>
    public static void Lay(List<TextRun> runs, IFontMetrics fm, Rect box, TextAnchor align, bool wrap, float spacing, float baseSize,
        ref Text.Piece[] pieces, out int count, out float prefW, out float prefH)
    {
        var all = t_all ??= new List<LinePiece>();
        var lines = t_lines ??= new();
        all.Clear();
        lines.Clear();
        int lineFirst = 0;
        float x = 0, lineH = 0;
        float maxW = box.width;

        void EndLine()
        {
            // trailing spaces do not count for alignment
            float w = 0;
            for (int i = lineFirst; i < all.Count; i++) w += all[i].Width;
            if (all.Count > lineFirst)
            {
                var last = all[^1];
                var t = runs[last.Run].Text.AsSpan(last.Start, last.Length);
                int trimmed = t.Length - t.TrimEnd(' ').Length;
                if (trimmed > 0) w -= fm.Measure(t[^trimmed..], runs[last.Run].Size, runs[last.Run].Bold);
            }
            // A line that met no word or newline has no height yet and takes that of the base
            // size, so empty text is still one line tall.
            lines.Add((lineFirst, all.Count - lineFirst, w, (lineH > 0 ? lineH : fm.LineHeight(baseSize)) * spacing));
            lineFirst = all.Count;
            x = 0;
            lineH = 0;
        }

        for (int ri = 0; ri < runs.Count; ri++)
        {
            var run = runs[ri];
            var s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    // A newline counts towards the height, so a blank line is as tall as the run
                    // that holds its newline.
                    lineH = MathF.Max(lineH, fm.LineHeight(run.Size));
                    EndLine();
                    i++;
                    continue;
                }
                // a word and the spaces after it
                int j = i;
                while (j < s.Length && s[j] != ' ' && s[j] != '\n') j++;
                int wordEnd = j;
                while (j < s.Length && s[j] == ' ') j++;
                float wordW = fm.Measure(s.AsSpan(i, wordEnd - i), run.Size, run.Bold);
                float fullW = fm.Measure(s.AsSpan(i, j - i), run.Size, run.Bold);
                // Only the word must fit, not its spaces: in a box of 100 with x at 70, a word of
                // 25 plus a space of 10 stays, and the next word wraps from 105. With x at 0
                // nothing wraps, so a word wider than the box overflows instead of leaving an
                // empty line before it.
                if (wrap && x > 0 && x + wordW > maxW + 0.001f) EndLine();
                // join with the previous piece of the same run on this line
                if (all.Count > lineFirst && all[^1].Run == ri && all[^1].Start + all[^1].Length == i)
                {
                    // LinePiece is a struct, so this is a copy that has to be written back to the
                    // list.
                    var p = all[^1];
                    p.Length += j - i;
                    p.Width += fullW;
                    all[^1] = p;
                }
                else all.Add(new LinePiece { Run = ri, Start = i, Length = j - i, Width = fullW });
                x += fullW;
                lineH = MathF.Max(lineH, fm.LineHeight(run.Size));
                i = j;
            }
        }
        // Closes the last line if it holds pieces, makes one line for empty text, and adds an
        // empty one after a final newline.
        if (all.Count > lineFirst || lines.Count == 0 || (runs.Count > 0 && runs[^1].Text.EndsWith('\n'))) EndLine();

        float totalH = 0, widest = 0;
        foreach (var l in lines) { totalH += l.Height; widest = MathF.Max(widest, l.Width); }
        prefW = widest;
        prefH = totalH;
        // Relies on the order of TextAnchor: LowerCenter is 7, so the column is 7 % 3 = 1 and the
        // row 7 / 3 = 2.
        int col = (int)align % 3, row = (int)align / 3;
        // Finds the top edge of the whole block. Centred in a box from 0 to 100, a block of 40
        // starts at 50 + 20 = 70 and ends at 30.
        float top = row switch
        {
            0 => box.yMax,
            1 => box.y + box.height / 2 + totalH / 2,
            _ => box.yMin + totalH,
        };
        // Old entries are not copied, since the loop below writes every piece anew; at least
        // doubling keeps regrowth rare.
        if (pieces.Length < all.Count) pieces = new Text.Piece[Math.Max(all.Count, pieces.Length * 2)];
        count = 0;
        float y = top;
        int lineNo = -1;
        foreach (var l in lines)
        {
            lineNo++;
            float lx = col switch
            {
                0 => box.xMin,
                1 => box.x + (box.width - l.Width) / 2,
                _ => box.xMax - l.Width,
            };
            for (int k = l.First; k < l.First + l.Count; k++)
            {
                var lp = all[k];
                var run = runs[lp.Run];
                // the run's box sits on the line's bottom edge
                float runH = fm.LineHeight(run.Size) * spacing;
                pieces[count++] = new Text.Piece
                {
                    Text = lp.Start == 0 && lp.Length == run.Text.Length ? run.Text : run.Text.Substring(lp.Start, lp.Length),
                    TopLeft = new Vector2(lx, y - (l.Height - runH)),
                    Size = run.Size,
                    Width = lp.Width,
                    Bold = run.Bold,
                    Italic = run.Italic,
                    Color = run.Color,
                    Line = lineNo,
                };
                lx += lp.Width;
            }
            y -= l.Height;
        }
        all.Clear();
        lines.Clear();
    }
}
