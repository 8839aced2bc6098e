using Ludo.Desktop.Text;

namespace Ludo.Desktop.Tests;

public class TextShaperTests
{
    static FontSet Fonts => FontSet.Shared;

    static ushort Glyph(ScriptKind script, char c)
    {
        using var f = new SkiaSharp.SKFont(Fonts.Face(script, false), 40);
        return f.GetGlyph(c);
    }

    static GlyphRun Single(string text, bool bold = false)
    {
        var line = TextShaper.ShapeLine(Fonts, text, bold, 40, TextShaper.IsRightToLeft(text));
        return Assert.Single(line.Runs);
    }

    [Fact]
    public void Arabic_letters_join_and_run_right_to_left()
    {
        // Beh alone, and three behs in a row: initial, medial and final forms are other glyphs.
        var alone = Single("ب");
        var word = Single("ببب");
        Assert.Equal(ScriptKind.Arabic, word.Script);
        Assert.True(word.RightToLeft);
        Assert.Equal(3, word.Glyphs.Length);
        Assert.All(word.Glyphs, g => Assert.NotEqual(0, g));
        Assert.DoesNotContain(alone.Glyphs[0], word.Glyphs);
        Assert.Equal(3, word.Glyphs.Distinct().Count());
        // Visual order is the reverse of reading order: the first letter is drawn rightmost.
        Assert.True(word.Clusters[0] > word.Clusters[1] && word.Clusters[1] > word.Clusters[2]);
        Assert.True(word.Positions[0].X < word.Positions[2].X);
    }

    [Theory]
    [InlineData("क्षत्रिय", ScriptKind.Devanagari)]  // conjuncts with virama
    [InlineData("साथीहरूसँग", ScriptKind.Devanagari)]
    [InlineData("বন্ধুদের", ScriptKind.Bengali)]
    public void Indic_conjuncts_take_fewer_glyphs_than_letters(string text, ScriptKind script)
    {
        var run = Single(text);
        Assert.Equal(script, run.Script);
        Assert.All(run.Glyphs, g => Assert.NotEqual(0, g)); // no missing-glyph boxes
        Assert.True(run.Glyphs.Length < text.Length, $"{run.Glyphs.Length} glyphs for {text.Length} letters");
    }

    [Theory]
    [InlineData("कि", ScriptKind.Devanagari)]
    [InlineData("কি", ScriptKind.Bengali)]
    public void The_short_i_sign_is_drawn_before_its_consonant(string text, ScriptKind script)
    {
        var run = Single(text);
        Assert.Equal(script, run.Script);
        Assert.Equal(2, run.Glyphs.Length);
        // The sign is typed second but drawn first, on the left: the consonant's glyph comes second.
        Assert.Equal(Glyph(script, text[0]), run.Glyphs[1]);
        Assert.NotEqual(Glyph(script, text[0]), run.Glyphs[0]);
        Assert.True(run.Positions[0].X < run.Positions[1].X);
    }

    [Fact]
    public void Mixed_text_gets_a_face_per_script_and_keeps_numbers_left_to_right()
    {
        var runs = TextShaper.Segment("Ada أحمد 37 राम");
        Assert.Equal(new[] { ScriptKind.Latin, ScriptKind.Arabic, ScriptKind.Number, ScriptKind.Devanagari }, runs.Select(r => r.script));
        Assert.Equal("Ada أحمد 37 राम", string.Concat(runs.Select(r => r.text)));

        // In an Arabic line the runs go right to left, but the digits inside read 3 then 7.
        var line = TextShaper.ShapeLine(Fonts, "العب 37", false, 40, true);
        Assert.Equal(ScriptKind.Number, line.Runs[0].Script);
        var digits = line.Runs[0];
        Assert.Equal(Glyph(ScriptKind.Latin, '3'), digits.Glyphs[0]);
        Assert.Equal(Glyph(ScriptKind.Latin, '7'), digits.Glyphs[1]);

        // A Latin name with its number inside an Arabic line stays "Robo 02", left of the Arabic.
        var turn = TextShaper.ShapeLine(Fonts, "دور Robo 02", false, 40, true);
        Assert.Equal(new[] { "Robo ", "02" }, turn.Runs.Take(2).Select(r => r.Text));
        Assert.Equal(ScriptKind.Arabic, turn.Runs[2].Script);
    }

    [Fact]
    public void Punctuation_after_a_name_in_the_other_direction_closes_the_sentence()
    {
        // Left-to-right line: the '!' is drawn last, on the right, after the Arabic name.
        var ltr = TextShaper.ShapeLine(Fonts, "Hi أحمد!", false, 40, false);
        var last = ltr.Runs[^1];
        Assert.NotEqual(ScriptKind.Arabic, last.Script);
        Assert.Equal("!", last.Text);
        // Right-to-left line: a Latin name's '!' is drawn at the far left, where the sentence ends.
        var rtl = TextShaper.ShapeLine(Fonts, "مرحبا Ada!", false, 40, true);
        Assert.Equal("!", rtl.Runs[0].Text);
        Assert.Equal("Ada", rtl.Runs[1].Text);
        // Between two words of one direction nothing moves.
        Assert.Equal(new[] { "Hi ", "أحمد" }, TextShaper.ShapeLine(Fonts, "Hi أحمد", false, 40, false).Runs.Select(r => r.Text));
    }

    [Fact]
    public void Every_language_phrase_shapes_without_missing_glyphs_in_both_weights()
    {
        foreach (var (_, _, text) in SampleScene.Languages)
            foreach (var bold in new[] { false, true })
            {
                var layout = TextShaper.Layout(Fonts, text, bold, 40);
                Assert.All(layout.Lines.SelectMany(l => l.Runs).SelectMany(r => r.Glyphs), g => Assert.NotEqual(0, g));
                Assert.True(layout.Width > 40 && layout.Height >= 40);
            }
    }

    [Fact]
    public void Every_text_of_every_language_shapes_without_a_missing_glyph_in_both_weights()
    {
        foreach (var language in Enum.GetValues<Ludo.allLanguages>())
            foreach (var text in Ludo.LanguageTexts.Asset(language)!.Dailoge)
                foreach (var bold in new[] { false, true })
                {
                    var layout = TextShaper.Layout(Fonts, text.Replace("{0}", "12"), bold, 40);
                    var missing = layout.Lines.SelectMany(l => l.Runs).Where(r => r.Glyphs.Contains((ushort)0)).Select(r => r.Text).ToList();
                    Assert.True(missing.Count == 0, $"{language}: '{text}' has boxes in {string.Join(" | ", missing)}");
                }
    }

    [Fact]
    public void A_middle_dot_in_arabic_text_borrows_the_latin_face_and_keeps_its_place()
    {
        var line = TextShaper.ShapeLine(Fonts, "ارمِ · تسابق", true, 40, true);
        Assert.All(line.Runs.SelectMany(r => r.Glyphs), g => Assert.NotEqual(0, g));
        // Right to left: the last word is drawn first, the dot between the two.
        Assert.Equal(new[] { ScriptKind.Arabic, ScriptKind.Common, ScriptKind.Arabic }, line.Runs.Select(r => r.Script));
        Assert.StartsWith("ارمِ", line.Runs[2].Text.Trim());
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_within_the_width()
    {
        var text = "Roll the die and move your tokens home";
        var one = TextShaper.Layout(Fonts, text, false, 40);
        var wrapped = TextShaper.Layout(Fonts, text, false, 40, one.Width / 2);
        Assert.True(wrapped.Lines.Count >= 2);
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= one.Width / 2 + 0.5f));
        Assert.True(wrapped.Height > one.Height);
        // A word longer than the width stays whole on its own line.
        var longWord = TextShaper.Layout(Fonts, "Supercalifragilistic", false, 40, 20);
        Assert.Single(longWord.Lines);
    }

    static TextLayout Laid(string text, int px, int wrap) => TextShaper.Layout(Fonts, text, true, px, wrap);

    [Theory]
    // A name that wraps at its space stays whole and as large as the box allows.
    [InlineData("Spieler 01", 36, 26, 128, 112, "Spieler 01", 36)]
    // One long word: broken in two with a hyphen at a readable size, rather than shrunk to fit a line.
    [InlineData("Maximilianmann", 36, 26, 128, 112, "Maximil-\nianmann", 0)]
    // Too long even broken: the lines that fit at the least size, the last one cut (never "-…").
    [InlineData("WWWWWWWWWWWWWW WWWWWWWWWWWWWW", 36, 26, 128, 112, "", 26)]
    public void A_wrapped_text_that_must_stay_readable_breaks_its_long_words_then_cuts(string text, int full, int least, int wrap, float boxH, string expect, int expectPx)
    {
        var (drawn, px) = WordBreak.Fit(text, full, least, wrap, boxH, Laid);
        Assert.InRange(px, least, full);
        if (expectPx > 0) Assert.Equal(expectPx, px);
        if (expect.Length > 0) Assert.Equal(expect, drawn);
        var layout = Laid(drawn, px, wrap);
        Assert.True(layout.Width <= wrap + 0.5f && layout.Height <= boxH + 0.5f, $"'{drawn}' at {px} px: {layout.Width:0} x {layout.Height:0}");
        if (expect.Length == 0)
        {
            Assert.EndsWith("\u2026", drawn);
            Assert.DoesNotContain("-\u2026", drawn);
        }
    }

    [Fact]
    public void An_arabic_word_broken_across_lines_keeps_its_joined_letters()
    {
        const string word = "عبدالرحمنالكبي";
        var (drawn, _) = WordBreak.Fit(word, 36, 26, 128, 112, Laid);
        var lines = drawn.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Equal(word, drawn.Replace("\u200D", "").Replace("\n", ""));
        // The joiner draws nothing of its own and keeps the letters either side of the break in the
        // forms they take inside the word.
        var whole = TextShaper.ShapeLine(Fonts, word, true, 36, true).Runs.SelectMany(r => r.Glyphs).Where(g => g != 0).ToList();
        var parts = lines.SelectMany(l => TextShaper.ShapeLine(Fonts, l, true, 36, true).Runs.SelectMany(r => r.Glyphs)).ToList();
        Assert.DoesNotContain((ushort)0, parts);
        Assert.True(parts.Except(whole).Distinct().Count() <= 1, "the joiner draws a letter");
        Assert.Equal(whole.OrderBy(g => g), parts.Where(g => whole.Contains(g)).OrderBy(g => g));
    }

    [Fact]
    public void Missing_fonts_borrow_a_face_and_none_at_all_is_a_clear_error()
    {
        var dir = Directory.CreateTempSubdirectory("ludo-fonts-").FullName;
        try
        {
            Assert.Throws<FileNotFoundException>(() => FontSet.Load(dir, systemFallback: false));
            File.Copy(Path.Combine(FontSet.DefaultDirectory, "NotoSans-Regular.ttf"), Path.Combine(dir, "NotoSans-Regular.ttf"));
            using var partial = FontSet.Load(dir);
            // Bold and the other scripts fall back to the one face there is, so text still draws.
            Assert.Same(partial.Face(ScriptKind.Latin, false), partial.Face(ScriptKind.Bengali, true));
        }
        finally { Directory.Delete(dir, true); }
    }
}
