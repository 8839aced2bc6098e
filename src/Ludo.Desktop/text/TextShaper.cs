using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Ludo.Desktop.Text;

public enum ScriptKind { Common, Latin, Number, Arabic, Devanagari, Bengali }

/// <summary>The bundled faces: Latin, Arabic, Devanagari and Bengali, regular and bold.</summary>
public sealed class FontSet : IDisposable
{
    readonly SKTypeface[] faces = new SKTypeface[8];
    readonly SKShaper[] shapers = new SKShaper[8];

    FontSet() { }

    static readonly string[] Files =
    {
        "NotoSans-Regular.ttf", "NotoSans-Bold.ttf",
        "NotoSansArabic-Regular.ttf", "NotoSansArabic-Bold.ttf",
        "NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari-Bold.ttf",
        "NotoSansBengali-Regular.ttf", "NotoSansBengali-Bold.ttf",
    };

    /// <summary>The fonts folder beside the program, or among the resources of a macOS app bundle (Contents/Resources).</summary>
    public static string DefaultDirectory => FontsFolder(AppContext.BaseDirectory);

    internal static string FontsFolder(string programDir)
    {
        var beside = Path.Combine(programDir, "assets", "fonts");
        var bundled = Path.GetFullPath(Path.Combine(programDir, "..", "Resources", "assets", "fonts"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }

    static FontSet? shared;
    static readonly object gate = new();

    /// <summary>One set per process, loaded on first use (typefaces are immutable and thread-safe to read).</summary>
    public static FontSet Shared
    {
        get
        {
            lock (gate) return shared ??= Load(DefaultDirectory);
        }
    }

    public static FontSet Load(string directory, bool systemFallback = true)
    {
        var loaded = new SKTypeface?[Files.Length];
        for (int i = 0; i < Files.Length; i++)
        {
            var path = Path.Combine(directory, Files[i]);
            loaded[i] = File.Exists(path) ? SKTypeface.FromFile(path) : null;
            if (loaded[i] == null) Console.Error.WriteLine($"warning: font {path} is missing or unreadable");
        }
        var set = new FontSet();
        for (int i = 0; i < Files.Length; i++)
        {
            // A missing face borrows the other weight of its family, then the Latin faces, then the
            // system's own; with none of them there is nothing to write any text with.
            var face = loaded[i] ?? loaded[i ^ 1] ?? loaded[0] ?? loaded[1] ?? (systemFallback ? UsableDefault() : null)
                ?? throw new FileNotFoundException($"no font could be loaded from {directory}; the game's fonts belong in that folder (reinstall the game)");
            set.faces[i] = face;
            set.shapers[i] = new SKShaper(face);
        }
        return set;
    }

    static SKTypeface? UsableDefault()
    {
        var face = SKTypeface.Default;
        using var data = face.OpenStream();
        return data == null ? null : face;
    }

    static int Index(ScriptKind script, bool bold)
    {
        int family = script switch
        {
            ScriptKind.Arabic => 1,
            ScriptKind.Devanagari => 2,
            ScriptKind.Bengali => 3,
            _ => 0,
        };
        return family * 2 + (bold ? 1 : 0);
    }

    public SKTypeface Face(ScriptKind script, bool bold) => faces[Index(script, bold)];
    internal SKShaper Shaper(ScriptKind script, bool bold) => shapers[Index(script, bold)];

    public void Dispose()
    {
        foreach (var s in shapers) s?.Dispose();
        foreach (var f in faces.Distinct()) if (f != null && f != SKTypeface.Default) f.Dispose();
    }
}

/// <summary>One shaped piece of a line: glyphs of one face in visual order, positions from the run's left edge.</summary>
public sealed class GlyphRun
{
    public required ScriptKind Script { get; init; }
    public required bool Bold { get; init; }
    public required ushort[] Glyphs { get; init; }
    public required SKPoint[] Positions { get; init; }
    public required uint[] Clusters { get; init; }
    public required float Width { get; init; }
    public required string Text { get; init; }
    public bool RightToLeft { get; init; }
}

public sealed class ShapedLine
{
    public readonly List<GlyphRun> Runs = new();
    public float Width;
}

/// <summary>Shaped, laid-out lines of one text at one pixel size.</summary>
public sealed class TextLayout
{
    public readonly List<ShapedLine> Lines = new();
    public float PixelSize;
    public bool Bold;
    public bool RightToLeft;
    public float Ascent, Descent, LineHeight;
    /// <summary>Widest line; set once the lines are laid out (read every frame, so not recomputed).</summary>
    public float Width;
    public float Height => Lines.Count == 0 ? 0 : LineHeight * (Lines.Count - 1) + Ascent + Descent;
}

/// <summary>
/// Shapes text with HarfBuzz. The text is cut into runs by script so that each run gets the face
/// that has its letters (Arabic, Devanagari, Bengali, else Latin); Arabic runs are shaped right to
/// left and joined; Devanagari and Bengali get their conjuncts and reordered vowel signs. A
/// paragraph whose first strong letter is Arabic lays its runs out right to left. Numbers stay left
/// to right inside Arabic text.
/// </summary>
public static class TextShaper
{
    public static ScriptKind Classify(int cp)
    {
        if (cp is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF)
            return cp is >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9 ? ScriptKind.Number : ScriptKind.Arabic;
        if (cp is 0x0964 or 0x0965) return ScriptKind.Common; // danda: shared by the Indic scripts
        if (cp is >= 0x0900 and <= 0x097F or >= 0xA8E0 and <= 0xA8FF) return ScriptKind.Devanagari;
        if (cp is >= 0x0980 and <= 0x09FF) return ScriptKind.Bengali;
        if (cp is >= '0' and <= '9') return ScriptKind.Number;
        if (cp is 0x200C or 0x200D) return ScriptKind.Common; // joiners belong to their neighbours
        var r = new Rune(cp);
        if (Rune.IsLetter(r)) return ScriptKind.Latin;
        return ScriptKind.Common;
    }

    /// <summary>Cuts one paragraph into (script, text) runs in logical order.</summary>
    public static List<(ScriptKind script, string text)> Segment(string text)
    {
        var runs = new List<(ScriptKind, string)>();
        var sb = new StringBuilder();
        ScriptKind current = ScriptKind.Common;
        foreach (var rune in text.EnumerateRunes())
        {
            var k = Classify(rune.Value);
            if (k == ScriptKind.Common || k == current || current == ScriptKind.Common)
            {
                if (current == ScriptKind.Common && k != ScriptKind.Common)
                {
                    // Leading spaces or punctuation join the first real run, unless that would put
                    // them inside an Arabic run of a left-to-right line; harmless either way.
                    current = k;
                }
                sb.Append(rune.ToString());
                continue;
            }
            runs.Add((current, sb.ToString()));
            sb.Clear();
            sb.Append(rune.ToString());
            current = k;
        }
        if (sb.Length > 0) runs.Add((current, sb.ToString()));
        return runs;
    }

    static bool IsRtlRun(ScriptKind k) => k == ScriptKind.Arabic;

    /// <summary>
    /// Spaces and punctuation at the end of a run against the line's direction belong to the line:
    /// in "Hi أحمد!" the '!' closes the left-to-right sentence, so it is drawn after the name, not
    /// inside its right-to-left run. (Between two runs of the same direction they stay put.)
    /// </summary>
    public static List<(ScriptKind script, string text)> ResolveNeutrals(List<(ScriptKind script, string text)> runs, bool paragraphRtl)
    {
        var result = new List<(ScriptKind, string)>(runs.Count + 1);
        for (int i = 0; i < runs.Count; i++)
        {
            var (k, t) = runs[i];
            bool against = IsRtlRun(k) != paragraphRtl;
            bool nextAlike = i + 1 < runs.Count && IsRtlRun(runs[i + 1].script) == IsRtlRun(k);
            if (!against || nextAlike)
            {
                result.Add((k, t));
                continue;
            }
            int cut = t.Length;
            while (cut > 0 && IsNeutral(t, cut - 1)) cut--;
            if (cut == 0 || cut == t.Length)
            {
                result.Add((k, t));
                continue;
            }
            result.Add((k, t[..cut]));
            var tail = t[cut..];
            if (i + 1 < runs.Count)
            {
                // The next run takes them at its start (it reads in the line's direction).
                runs[i + 1] = (runs[i + 1].script, tail + runs[i + 1].text);
            }
            else result.Add((ScriptKind.Common, tail));
        }
        return result;
    }

    static bool IsNeutral(string s, int i) =>
        !char.IsSurrogate(s[i]) && Classify(s[i]) == ScriptKind.Common;

    public static bool IsRightToLeft(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var k = Classify(rune.Value);
            if (k == ScriptKind.Arabic) return true;
            if (k is ScriptKind.Latin or ScriptKind.Devanagari or ScriptKind.Bengali) return false;
        }
        return false;
    }

    static SKFont MakeFont(FontSet fonts, ScriptKind script, bool bold, float px) =>
        new(fonts.Face(script, bold), px) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };

    public static SKFont FontFor(FontSet fonts, ScriptKind script, bool bold, float px) => MakeFont(fonts, script, bold, px);

    static GlyphRun ShapeRun(FontSet fonts, ScriptKind script, string text, bool bold, float px)
    {
        using var font = MakeFont(fonts, script, bold, px);
        var shaper = fonts.Shaper(script, bold);
        var result = shaper.Shape(text, font);
        var glyphs = new ushort[result.Codepoints.Length];
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = (ushort)result.Codepoints[i];
        return new GlyphRun
        {
            Script = script,
            Bold = bold,
            Glyphs = glyphs,
            Positions = result.Points,
            Clusters = result.Clusters,
            Width = result.Width,
            Text = text,
            RightToLeft = script == ScriptKind.Arabic,
        };
    }

    /// <summary>
    /// Punctuation that a script's face lacks (the middle dot, typographic quotes in Arabic text) is
    /// drawn with the Latin face instead of as a box; each such piece becomes a run of its own.
    /// </summary>
    public static List<(ScriptKind script, string text)> BorrowMissing(FontSet fonts, List<(ScriptKind script, string text)> runs, bool bold)
    {
        List<(ScriptKind, string)>? result = null;
        for (int i = 0; i < runs.Count; i++)
        {
            var (k, t) = runs[i];
            if (k is ScriptKind.Latin or ScriptKind.Number or ScriptKind.Common) { result?.Add((k, t)); continue; }
            using var face = new SKFont(fonts.Face(k, bold));
            if (!LacksCommon(face, t))
            {
                result?.Add((k, t));
                continue;
            }
            result ??= new List<(ScriptKind, string)>(runs.GetRange(0, i));
            var sb = new StringBuilder();
            bool borrowing = false;
            foreach (var rune in t.EnumerateRunes())
            {
                bool borrow = Classify(rune.Value) == ScriptKind.Common && !face.ContainsGlyph(rune.Value);
                if (borrow != borrowing && sb.Length > 0)
                {
                    result.Add((borrowing ? ScriptKind.Common : k, sb.ToString()));
                    sb.Clear();
                }
                borrowing = borrow;
                sb.Append(rune.ToString());
            }
            if (sb.Length > 0) result.Add((borrowing ? ScriptKind.Common : k, sb.ToString()));
        }
        return result ?? runs;
    }

    static bool LacksCommon(SKFont face, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (Classify(rune.Value) == ScriptKind.Common && !face.ContainsGlyph(rune.Value)) return true;
        return false;
    }

    /// <summary>Shapes one line: runs in visual order, left to right.</summary>
    public static ShapedLine ShapeLine(FontSet fonts, string text, bool bold, float px, bool paragraphRtl)
    {
        var line = new ShapedLine();
        foreach (var (script, part) in BorrowMissing(fonts, ResolveNeutrals(Segment(text), paragraphRtl), bold))
        {
            var run = ShapeRun(fonts, script, part, bold, px);
            line.Runs.Add(run);
            line.Width += run.Width;
        }
        if (paragraphRtl) ReverseForRtl(line.Runs);
        return line;
    }

    /// <summary>
    /// Visual order of a right-to-left line: the runs go right to left, but a stretch of left-to-right
    /// runs ("Robo 02", a Latin word and the number after it) keeps its own order inside, as one
    /// embedded left-to-right piece.
    /// </summary>
    static void ReverseForRtl(List<GlyphRun> runs)
    {
        runs.Reverse();
        int i = 0;
        while (i < runs.Count)
        {
            if (!IsLtrPiece(runs, i)) { i++; continue; }
            int end = i;
            while (end + 1 < runs.Count && IsLtrPiece(runs, end + 1)) end++;
            if (end > i) runs.Reverse(i, end - i + 1);
            i = end + 1;
        }
    }

    static bool IsStrongLtr(GlyphRun r) => r.Script is not (ScriptKind.Arabic or ScriptKind.Common);

    // Neutral punctuation belongs to a left-to-right stretch only between two of its runs.
    static bool IsLtrPiece(List<GlyphRun> runs, int i) =>
        IsStrongLtr(runs[i]) || runs[i].Script == ScriptKind.Common && i > 0 && i + 1 < runs.Count && IsStrongLtr(runs[i - 1]) && IsStrongLtr(runs[i + 1]);

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="px"/> pixels; with <paramref name="wrapWidth"/>
    /// &gt; 0 lines are broken at spaces to fit that width.
    /// </summary>
    public static TextLayout Layout(FontSet fonts, string text, bool bold, float px, float wrapWidth = 0)
    {
        var layout = new TextLayout { PixelSize = px, Bold = bold, RightToLeft = IsRightToLeft(text) };
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            bool rtl = IsRightToLeft(paragraph) || (layout.RightToLeft && !HasStrong(paragraph));
            if (wrapWidth <= 0)
            {
                layout.Lines.Add(ShapeLine(fonts, paragraph, bold, px, rtl));
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            ShapedLine? fitted = null;
            foreach (var w in words)
            {
                var candidate = current.Length == 0 ? w : current + " " + w;
                var shaped = ShapeLine(fonts, candidate, bold, px, rtl);
                if (shaped.Width <= wrapWidth || current.Length == 0)
                {
                    current = candidate;
                    fitted = shaped;
                }
                else
                {
                    layout.Lines.Add(fitted!);
                    current = w;
                    fitted = ShapeLine(fonts, w, bold, px, rtl);
                }
            }
            layout.Lines.Add(fitted ?? ShapeLine(fonts, "", bold, px, rtl));
        }
        // Lines are spaced by the Latin face; a line whose ink reaches further (Arabic marks, Indic
        // vowel signs) grows the box so the ink always lies inside it.
        float ascent, descent;
        using (var latin = MakeFont(fonts, ScriptKind.Latin, bold, px))
        {
            latin.GetFontMetrics(out var m);
            ascent = -m.Ascent;
            descent = m.Descent;
            layout.LineHeight = (ascent + descent) * 1.02f;
        }
        foreach (var line in layout.Lines)
            foreach (var run in line.Runs)
            {
                if (run.Glyphs.Length == 0) continue;
                using var f = MakeFont(fonts, run.Script, bold, px);
                for (int i = 0; i < run.Glyphs.Length; i++)
                {
                    f.MeasureText(run.Glyphs.AsSpan(i, 1), out var bounds);
                    if (bounds.IsEmpty) continue;
                    ascent = Math.Max(ascent, -(bounds.Top + run.Positions[i].Y));
                    descent = Math.Max(descent, bounds.Bottom + run.Positions[i].Y);
                }
            }
        layout.Ascent = ascent;
        layout.Descent = descent;
        layout.LineHeight = Math.Max(layout.LineHeight, (ascent + descent) * 1.02f);
        foreach (var line in layout.Lines) layout.Width = Math.Max(layout.Width, line.Width);
        return layout;
    }

    static bool HasStrong(string s)
    {
        foreach (var rune in s.EnumerateRunes())
            if (Classify(rune.Value) is ScriptKind.Latin or ScriptKind.Arabic or ScriptKind.Devanagari or ScriptKind.Bengali) return true;
        return false;
    }

    public enum HAlign { Left, Centre, Right }

    /// <summary>
    /// Draws a layout with its lines aligned inside a box of width <paramref name="boxWidth"/> starting
    /// at (x, top).
    /// </summary>
    public static void Draw(SKCanvas canvas, FontSet fonts, TextLayout layout, float x, float top, float boxWidth, HAlign align, SKPaint paint)
    {
        float baseline = top + layout.Ascent;
        using var builder = new SKTextBlobBuilder();
        foreach (var line in layout.Lines)
        {
            float lx = align switch
            {
                HAlign.Centre => x + (boxWidth - line.Width) / 2,
                HAlign.Right => x + boxWidth - line.Width,
                _ => x,
            };
            foreach (var run in line.Runs)
            {
                if (run.Glyphs.Length > 0)
                {
                    using var font = MakeFont(fonts, run.Script, run.Bold, layout.PixelSize);
                    var pos = new SKPoint[run.Positions.Length];
                    for (int i = 0; i < pos.Length; i++) pos[i] = new SKPoint(lx + run.Positions[i].X, baseline + run.Positions[i].Y);
                    builder.AddPositionedRun(run.Glyphs, font, pos);
                }
                lx += run.Width;
            }
            baseline += layout.LineHeight;
        }
        using var blob = builder.Build();
        if (blob != null) canvas.DrawText(blob, 0, 0, paint);
    }
}
