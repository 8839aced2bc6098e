using System.Globalization;
using System.Text;

namespace Ludo.Desktop.Text;

/// <summary>
/// The last resort of a wrapped text that must stay readable: a word too long for a line is broken
/// across lines, in pieces of about equal length, rather than the whole text shrunk past reading.
/// </summary>
public static class WordBreak
{
    /// <summary>
    /// How a wrapped text that shrinks below <paramref name="least"/> pixels in a box of
    /// <paramref name="wrap"/> by <paramref name="boxH"/> is drawn instead: as it is at the largest size
    /// from <paramref name="full"/> down to <paramref name="least"/> that fits; else with its too long
    /// words broken across lines at the largest such size; else at <paramref name="least"/> with the
    /// lines that fit, the last cut with an ellipsis. <paramref name="layout"/> lays out a text at a size
    /// and wrap width (the caller's cache, or the shaper).
    /// </summary>
    public static (string text, int px) Fit(string text, int full, int least, int wrap, float boxH, Func<string, int, int, TextLayout> layout)
    {
        least = Math.Max(2, least);
        bool Fits(string t, int size)
        {
            var l = layout(t, size, wrap);
            return l.Width <= wrap + 0.5f && l.Height <= boxH + 0.5f;
        }
        for (int size = full; size >= least; size--)
            if (Fits(text, size)) return (text, size);
        string broken = text;
        for (int size = full; size >= least; size--)
        {
            broken = Break(text, wrap, s => layout(s, size, 0).Width);
            if (Fits(broken, size)) return (broken, size);
        }
        // The lines that fit at the least size, as the shaper wraps them; the last one cut short.
        var lines = Lines(broken, wrap, s => layout(s, least, 0).Width);
        int keep = 1;
        while (keep < lines.Count && Fits(string.Join('\n', lines.Take(keep + 1)), least)) keep++;
        var last = lines[keep - 1];
        if (keep < lines.Count) last += " " + string.Join(' ', lines.Skip(keep));
        lines[keep - 1] = Elide(last, wrap, s => layout(s, least, 0).Width);
        return (string.Join('\n', lines.Take(keep)), least);
    }

    /// <summary>The lines the shaper makes of <paramref name="text"/>: its paragraphs, each filled word by word.</summary>
    static List<string> Lines(string text, float lineWidth, Func<string, float> width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string current = "";
            foreach (var w in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? w : current + " " + w;
                if (current.Length == 0 || width(candidate) <= lineWidth) current = candidate;
                else
                {
                    lines.Add(current);
                    current = w;
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>The longest start of <paramref name="text"/> that fits with an ellipsis after it (the text itself when it fits).</summary>
    static string Elide(string text, float lineWidth, Func<string, float> width)
    {
        if (width(text) <= lineWidth + 0.5f) return text;
        var starts = StringInfo.ParseCombiningCharacters(text);
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (width(text[..starts[mid]].TrimEnd() + "\u2026") <= lineWidth + 0.5f) lo = mid;
            else hi = mid - 1;
        }
        return lo <= 0 ? "\u2026" : text[..starts[lo]].TrimEnd().TrimEnd('-', '\u200D') + "\u2026";
    }

    /// <summary><paramref name="text"/> with a line break inside every word wider than <paramref name="lineWidth"/>.</summary>
    public static string Break(string text, float lineWidth, Func<string, float> width)
    {
        var sb = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            var words = paragraphs[p].Split(' ');
            for (int w = 0; w < words.Length; w++)
            {
                if (w > 0) sb.Append(' ');
                var word = words[w];
                if (word.Length < 2 || width(word) <= lineWidth + 0.5f) sb.Append(word);
                else sb.Append(Pieces(word, lineWidth, width));
            }
        }
        return sb.ToString();
    }

    /// <summary>The fewest pieces of about equal length, each fitting the line, joined by line breaks.</summary>
    static string Pieces(string word, float lineWidth, Func<string, float> width)
    {
        var starts = StringInfo.ParseCombiningCharacters(word);
        int n = starts.Length;
        string last = word;
        for (int k = 2; k <= n; k++)
        {
            var sb = new StringBuilder(word.Length + 2 * k);
            bool fits = true;
            for (int i = 0; i < k && fits; i++)
            {
                int from = starts[i * n / k];
                int to = i + 1 == k ? word.Length : starts[(i + 1) * n / k];
                var piece = word[from..to];
                if (i > 0) piece = Lead(word, from) + piece;
                if (i + 1 < k) piece += Tail(word, to);
                fits = width(piece) <= lineWidth + 0.5f;
                if (i > 0) sb.Append('\n');
                sb.Append(piece);
            }
            last = sb.ToString();
            if (fits) return last;
        }
        return last;
    }

    static bool Latin(char c) => char.IsLetter(c) && c <= '\u024F';

    static bool Joining(char c) => c is >= '\u0620' and <= '\u06FF' && char.IsLetter(c);

    // A Latin word broken between letters takes a hyphen; Arabic letters keep their joined forms.
    static string Tail(string word, int at) =>
        Latin(word[at - 1]) && Latin(word[at]) ? "-" : Joining(word[at - 1]) && Joining(word[at]) ? "\u200D" : "";

    static string Lead(string word, int at) => Joining(word[at - 1]) && Joining(word[at]) ? "\u200D" : "";
}
