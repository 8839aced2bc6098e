using System.Text;
using System.Text.RegularExpressions;

namespace Ludo.Desktop.Render;

/// <summary>
/// A message made readable in a line's width: a word too long for a line (a folder path, or any
/// long run of letters) is shortened in its middle, a path keeping its start and its file name.
/// </summary>
internal static class NoticeText
{
    public const string Ellipsis = "\u2026";

    // A quoted path (it may hold spaces) as one piece, else words between spaces.
    static readonly System.Buffers.SearchValues<char> PathSeparators = System.Buffers.SearchValues.Create("/\\");
    static readonly Regex Piece = new(@"'[^'\n]*[/\\][^'\n]*'|""[^""\n]*[/\\][^""\n]*""|[^\s]+", RegexOptions.CultureInvariant);

    /// <summary>The text with every piece wider than <paramref name="lineWidth"/> (by <paramref name="width"/>) shortened to fit it.</summary>
    public static string Shorten(string text, Func<string, float> width, float lineWidth)
    {
        StringBuilder? sb = null;
        int last = 0;
        foreach (Match m in Piece.Matches(text))
        {
            if (width(m.Value) <= lineWidth) continue;
            sb ??= new StringBuilder(text.Length);
            sb.Append(text, last, m.Index - last).Append(Cut(m.Value, width, lineWidth));
            last = m.Index + m.Length;
        }
        return sb == null ? text : sb.Append(text, last, text.Length - last).ToString();
    }

    /// <summary>One piece shortened to fit: a path as its start, an ellipsis and its file name; any other as its two ends.</summary>
    internal static string Cut(string piece, Func<string, float> width, float lineWidth)
    {
        int sep = piece.AsSpan().TrimEnd("'\".,;:)/\\").LastIndexOfAny(PathSeparators);
        if (sep > 0)
        {
            string tail = piece[sep..];
            if (width(piece[..1] + Ellipsis + tail) <= lineWidth)
            {
                int k = Longest(1, sep, n => width(piece[..Whole(piece, n)] + Ellipsis + tail) <= lineWidth);
                return piece[..Whole(piece, k)] + Ellipsis + tail;
            }
        }
        int half = Longest(0, piece.Length / 2, n => width(Ends(piece, n)) <= lineWidth);
        return Ends(piece, half);
    }

    /// <summary>The first and last <paramref name="n"/> characters with an ellipsis between.</summary>
    static string Ends(string s, int n)
    {
        int end = s.Length - n;
        if (end < s.Length && char.IsLowSurrogate(s[end])) end++;
        return s[..Whole(s, n)] + Ellipsis + s[end..];
    }

    /// <summary>A cut at <paramref name="n"/> moved back off the middle of a surrogate pair.</summary>
    static int Whole(string s, int n) => n > 0 && n < s.Length && char.IsLowSurrogate(s[n]) ? n - 1 : n;

    /// <summary>The largest n in [lo, hi] for which <paramref name="fits"/> holds, fits(lo) taken as true.</summary>
    static int Longest(int lo, int hi, Func<int, bool> fits)
    {
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (fits(mid)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
