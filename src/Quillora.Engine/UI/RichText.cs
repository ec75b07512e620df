namespace Quillora.Engine;

/// <summary>A stretch of text in one style.</summary>
public readonly record struct TextRun(string Text, float Size, bool Bold, bool Italic, Color Color);

/// <summary>
/// Parses the rich-text tags <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c> and
/// <c>&lt;color=#RRGGBB[AA]&gt;</c> (each closed by its end tag; tags nest). Anything else that looks
/// like a tag, and an end tag that closes nothing, stays as text. An unclosed tag applies to the end.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, float size, bool bold, Color color, bool rich = true)
    {
        var runs = new List<TextRun>();
        ParseInto(runs, text, size, bold, color, rich);
        return runs;
    }

    /// <summary>
    /// <see cref="Parse"/> into a list of the caller's (cleared first). A text with no tag in it is one run
    /// of the text itself, made without copying it: a changing count or clock builds nothing else.
    /// </summary>
    internal static void ParseInto(List<TextRun> runs, string text, float size, bool bold, Color color, bool rich = true)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!rich || text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text, size, bold, false, color));
            return;
        }
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int boldDepth = 0, italicDepth = 0;
        var sb = new System.Text.StringBuilder();
        float curSize = size;
        Color curColor = color;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), curSize, bold || boldDepth > 0, italicDepth > 0, curColor));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.AsSpan(i + 1, end - i - 1);
                    if (TryApply(tag))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();

        bool TryApply(ReadOnlySpan<char> tag)
        {
            if (tag.SequenceEqual("b")) { Flush(); boldDepth++; return true; }
            if (tag.SequenceEqual("/b")) { if (boldDepth == 0) return false; Flush(); boldDepth--; return true; }
            if (tag.SequenceEqual("i")) { Flush(); italicDepth++; return true; }
            if (tag.SequenceEqual("/i")) { if (italicDepth == 0) return false; Flush(); italicDepth--; return true; }
            if (tag.StartsWith("size="))
            {
                if (!float.TryParse(tag[5..].Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) || n <= 0) return false;
                Flush();
                sizes.Push(curSize);
                curSize = n;
                return true;
            }
            if (tag.SequenceEqual("/size")) { if (sizes.Count == 0) return false; Flush(); curSize = sizes.Pop(); return true; }
            if (tag.StartsWith("color="))
            {
                var v = tag[6..].Trim('"');
                if (!Color.TryParseHex(v, out var c) || v.Length == 0 || v[0] != '#') return false;
                Flush();
                colors.Push(curColor);
                curColor = c;
                return true;
            }
            if (tag.SequenceEqual("/color")) { if (colors.Count == 0) return false; Flush(); curColor = colors.Pop(); return true; }
            return false;
        }
    }
}
