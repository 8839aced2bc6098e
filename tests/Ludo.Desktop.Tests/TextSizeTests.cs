/*
 * Measures the game's texts without a window, by repeating the window's fitting arithmetic on a
 * headless scene. One test walks a game through its screens in each language and collects what is
 * visible; the others build the scene once and put each language's strings into seat plates, panel
 * cards and buttons. Fit and Fitted work out the pixel size a text ends up with, and Ink turns
 * that into a rectangle in design units. The results hold only while Fit agrees with the window's
 * own text drawer, so the two must change together.
 */
using Ludo.Desktop.Text;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Every text shown on every screen, in every language, measured as the window draws it at its
/// default size (85 % of a 1080-pixel screen's height): the size it is shrunk to in its box, in pixels.
/// Headless: the scene runs without a window and the texts are laid out by the game's own shaper.
/// </summary>
public sealed class TextSizeTests
{
    const float WindowHeight = 918, WindowWidth = 516;
    /// <summary>
    /// The tighter side decides: 516/1080 = 0.4778 against 918/1920 = 0.4781, so a design unit is
    /// about 0.478 pixels.
    /// </summary>
    static readonly float Scale = MathF.Min(WindowWidth / 1080f, WindowHeight / 1920f);
    const float Frame = 0.05f;

    public sealed record Shown(string Screen, string Language, string Path, string Text, int Pixels);

    /// <summary>
    /// Goes from full size, to shrunk size, to the least size allowed. With ownScale the parents'
    /// scales are left out, so a parent still at scale zero does not make the text vanish.
    /// </summary>
    static int Fitted(Ludo.Host.Text txt, bool ownScale = false)
    {
        var t = txt.transform;
        // A button that grows in from nothing is measured as it will stand.
        var s = ownScale ? t.localScale : t.lossyScale;
        // A mirrored transform has a negative scale, which would turn the box and font size
        // negative.
        float sx = MathF.Abs(s.X), sy = MathF.Abs(s.Y);
        float w = t.size.X * sx * Scale, h = t.size.Y * sy * Scale;
        int px = (int)MathF.Round(txt.fontSize * sy * Scale);
        // Zero means a single line, also for a box of 4 pixels or less.
        int wrap = txt.wrap && w > 4 ? (int)w : 0;
        if (txt.shrinkToFit) px = Fit(txt.text, px, txt.bold, wrap, w, h);
        // Capped at the full size, so a minimum above the font size cannot enlarge a text. A text
        // at scale 1 with font size 40 and minimum 28 gets 19 and 13 pixels here.
        int least = Math.Min((int)MathF.Round(txt.fontSize * sy * Scale), (int)MathF.Round(txt.minFontSize * sy * Scale));
        // A one-line text is held at the least size even if it then overflows its box. A wrapped
        // one that shrank below it goes to WordBreak instead, which breaks or cuts words to stay
        // readable.
        if (txt.minFontSize > 0 && wrap == 0) px = Math.Max(px, least);
        else if (txt.minFontSize > 0 && px < least)
            px = WordBreak.Fit(txt.text, (int)MathF.Round(txt.fontSize * sy * Scale), least, wrap, h, (t, p, ww) => TextShaper.Layout(FontSet.Shared, t, txt.bold, p, ww)).px;
        return px;
    }

    // As the window's text drawer fits a text: shrinking only, reflowing a wrapped one at each step.
    static int Fit(string text, int px, bool bold, int wrap, float boxW, float boxH)
    {
        var l = TextShaper.Layout(FontSet.Shared, text, bold, px, wrap);
        // Half a pixel of overflow is tolerated, and a side of zero or less sets no limit.
        if ((l.Width <= boxW + 0.5f || boxW <= 0) && (l.Height <= boxH + 0.5f || boxH <= 0)) return px;
        float ratio = 1f;
        if (boxW > 0 && l.Width > boxW) ratio = Math.Min(ratio, boxW / l.Width);
        if (boxH > 0 && l.Height > boxH) ratio = Math.Min(ratio, boxH / l.Height);
        // The worse side sets the first guess: a text 200 wide at 40 px in a box 150 wide gives 40
        // x 0.75 = 30.
        int fitted = Math.Max(4, (int)MathF.Floor(px * ratio));
        // The guess can still miss, because a wrapped text breaks its lines differently at each
        // size. Each pass takes off 8 % and rounds down, 30 to 27 to 24, until the text fits, the
        // size reaches 4 or twelve passes are done.
        for (int guard = 0; guard < 12 && fitted > 4; guard++)
        {
            var f = TextShaper.Layout(FontSet.Shared, text, bold, fitted, wrap);
            if ((boxW <= 0 || f.Width <= boxW + 0.5f) && (boxH <= 0 || f.Height <= boxH + 0.5f)) break;
            fitted = Math.Max(4, (int)(fitted * 0.92f));
        }
        return fitted;
    }

    /// <summary>The texts a player sees now: drawn, not blank or faint, and not under a panel's shade.</summary>
    static IEnumerable<Shown> Texts(HeadlessHost host, string screen, string language)
    {
        // Kept as a list because each text is compared with the items after it, which are taken to
        // be drawn over it.
        var items = host.DrawList.Build().ToList();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].drawable is not Ludo.Host.Text txt || !txt.isActiveAndEnabled) continue;
            if (string.IsNullOrWhiteSpace(txt.text) || txt.color.a < 0.5f) continue;
            var p = txt.transform.position;
            var at = new System.Numerics.Vector2(p.X, p.Y);
            bool covered = false;
            // Only the text's own position is tested against the shade, not its whole rectangle. A
            // shade counts when it takes taps and is more than half opaque.
            for (int j = i + 1; j < items.Count && !covered; j++)
                covered = items[j].canvas != null && items[j].drawable is Image { raycastTarget: true } shade
                    && shade.gameObject.name == "Shade" && shade.color.a > 0.5f && shade.Contains(at);
            if (covered) continue;
            yield return new Shown(screen, language, txt.gameObject.Path, txt.text.Replace('\n', ' '), Fitted(txt));
        }
    }

    /// <summary>
    /// The stored day must equal the FixedDate that the callers set, 5 March 2026; both call this
    /// before the scene is built.
    /// </summary>
    static void SeenToday(KeyValueStore s)
    {
        s.SetInt(StoreKeys.FirstRun, 1);
        s.SetInt(StoreKeys.LastDay, 5);
        s.SetInt(StoreKeys.LastMonth, 3);
        s.SetInt(StoreKeys.LastYear, 2026);
        s.SetInt(StoreKeys.DailySpinUse, 1);
    }

    /// <summary>Walks the screens in one language, gathering what each shows.</summary>
    public static List<Shown> Walk(allLanguages language)
    {
        var host = new HeadlessHost(3);
        host.Date = new FixedDate(2026, 3, 5);
        SeenToday(host.Store);
        var r = GameScene.Build(host);
        r.loading!.waitTime = 0.1f;
        GameScene.StartIn(r, language);
        host.Step(Frame);
        // Nothing is gathered until both the loading screen and the language panel are gone, as
        // either could cover the menu.
        Assert.True(host.RunUntil(() => !r.loading.gameObject.activeSelf && !r.languagePanel!.gameObject.activeSelf, 10, Frame));
        string lang = language.ToString();
        var all = new List<Shown>();
        // Lets 24 frames pass first, so a screen is measured as it stands after opening and not on
        // the frame of the tap.
        void Look(string screen)
        {
            host.Advance(1.2f, Frame);
            all.AddRange(Texts(host, screen, lang));
        }
        // Steps one frame even when the press is refused; the result tells the caller whether
        // there is a new screen to look at.
        bool Tap(string path) { bool ok = host.Press(path); host.Step(Frame); return ok; }
        const string menu = "Screens/Menu", hud = "MatchScreen/Hud";
        Look("menu");
        // Each control is opened from the menu and closed with Back before the next one. One that
        // cannot be pressed is skipped, and its missing name then shows up in the test's count of
        // screens.
        foreach (var (control, name) in new[]
        {
            ("GameTypes/WithBot", "vs computer panel"), ("GameTypes/Local", "pass and play panel"), ("GameTypes/Team", "team panel"),
            ("TopBar/Settings", "settings"), ("TopBar/Statistics", "statistics"), ("TopBar/Language", "language"),
            ("Options/HowToPlay", "how to play"), ("Dock/Shop", "shop"), ("Dock/Spin", "spin"), ("Dock/Daily", "daily reward"),
        })
        {
            if (!Tap(menu + "/" + control)) continue;
            Look(name);
            host.Input.Back();
            host.Advance(1, Frame);
        }
        Tap(menu + "/GameTypes/Local");
        Tap(menu + "/Panels/LocalPanel/Card/Count3");
        Tap(menu + "/Panels/LocalPanel/Card/Play");
        host.Advance(2, Frame);
        Look("match");
        if (Tap(hud + "/TopBar/Players")) { Look("players"); Tap(hud + "/AddRemovePanel/Card/Close"); }
        if (Tap(hud + "/TopBar/Settings")) { Look("pause"); host.Input.Back(); host.Step(Frame); }
        // In a match, Back brings up the question about leaving; the second Back dismisses it so
        // that the game can be played to its end.
        host.Input.Back();
        Look("leave");
        host.Input.Back();
        host.Step(Frame);
        GameScene.Autoplay(r);
        host.RunUntil(() => r.ui.gameOverScreenPanel!.activeInHierarchy, 4000, Frame);
        Look("results");
        return all;
    }

    /// <summary>The least size a text a player must read may be drawn at, in pixels.</summary>
    const int Readable = 12;

    /// <summary>
    /// The 16 screens expected per language are the menu, the ten opened from it, then match,
    /// players, pause, leave and results. A screen added to Walk must raise that number.
    /// </summary>
    [Fact]
    public void Every_shown_text_of_every_screen_is_drawn_at_least_12_pixels_high_in_every_language()
    {
        var all = new List<Shown>();
        foreach (var lang in Enum.GetValues<allLanguages>())
            all.AddRange(Walk(lang));
        // Every screen was seen in every language, or the walk went wrong.
        foreach (var lang in Enum.GetValues<allLanguages>())
            Assert.Equal(16, all.Where(x => x.Language == lang.ToString()).Select(x => x.Screen).Distinct().Count());
        var smallest = all.MinBy(x => x.Pixels)!;
        Console.WriteLine($"{all.Count} texts shown; the smallest {smallest.Pixels} px: {smallest.Language} {smallest.Screen} {smallest.Path} \"{smallest.Text}\"");
        // The same text can turn up on several looks at one screen, so equal lines are merged
        // before they are counted.
        var small = all.Where(x => x.Pixels < Readable).Select(x => $"{x.Pixels} px {x.Language} {x.Screen} {x.Path} \"{x.Text}\"").Distinct().ToList();
        Assert.True(small.Count == 0, $"{small.Count} texts under {Readable} px:\n" + string.Join("\n", small.Take(40)));
    }

    [Fact]
    public void Seat_plate_names_show_whole_and_readable_in_every_language_and_layout()
    {
        var host = new HeadlessHost(3);
        var r = GameScene.Build(host);
        var plate = r.setup!.playersNames[0]!;
        var dice = plate.transform.parent!.gameObject.GetComponent<GameDice>()!;
        // The longest a player can type, in the scripts the game draws, and a name with a space.
        var names = new List<string> { "Maximilianmann", "Anna Katharina", "Bartholomäus K", "عبدالرحمن خالد", "रामकृष्ण शर्मा", "সৌমিত্র চট্টোপাধ্যায়"[..14] };
        // The six typed names must stay first: the check further down skips six and treats the
        // rest as names the game itself gives.
        foreach (var lang in Enum.GetValues<allLanguages>())
        {
            for (int n = 1; n <= 4; n++) names.Add(LanguageTexts.Fill(LanguageTexts.Get((int)TextId.PlayerNumber, lang), (int)TextId.PlayerNumber, new object[] { $"0{n}" }));
            names.Add(LanguageTexts.Get((int)TextId.UserName, lang));
        }
        // Pixels per design unit at the seats: the default window, a 540 x 960 one, and landscape 1280 x 720 and 1920 x 1080.
        var scales = new (string window, float k)[]
        {
            ("default", Scale), ("540x960", 0.5f),
            ("1280x720", 720 / 1920f * SeatLayout.For(new(1920 * 16 / 9f, 1920)).Seat),
            ("1920x1080", 1080 / 1920f * SeatLayout.For(new(1920 * 16 / 9f, 1920)).Seat),
        };
        var fails = new List<string>();
        foreach (var above in new[] { false, true })
        {
            dice.NameAboveChips(above);
            foreach (var (window, k) in scales)
                foreach (var name in names.Distinct())
                {
                    // Size, wrap and font limits are read from the plate on each pass because
                    // NameAboveChips switches its layout.
                    var t = plate.transform;
                    float w = t.size.X * k, h = t.size.Y * k;
                    int full = (int)MathF.Round(plate.fontSize * k), least = (int)MathF.Round(plate.minFontSize * k);
                    int wrap = plate.wrap ? (int)w : 0;
                    int px = Fit(name, full, plate.bold, wrap, w, h);
                    string drawn = name;
                    // Below the least size a wrapped name is broken or cut by WordBreak. A
                    // one-line name is set to the least size and, if still too wide, gets an
                    // ellipsis added; that string only marks it as cut for the check below and is
                    // not the exact text drawn.
                    if (px < least && wrap > 0) (drawn, px) = WordBreak.Fit(name, full, least, wrap, h, (s, p, ww) => TextShaper.Layout(FontSet.Shared, s, true, p, ww));
                    else if (px < least) (drawn, px) = (name.Length > 0 && TextShaper.Layout(FontSet.Shared, name, true, least).Width > w + 0.5f ? name + "\u2026" : name, least);
                    string who = $"{window}{(above ? " above the chips" : "")} \"{name}\"";
                    if (px < Readable) fails.Add($"{who}: {px} px");
                    // On the plate the whole name shows; above the chips, on one line, only the names the game gives.
                    if (drawn.Contains('\u2026') && (!above || names.Skip(6).Contains(name))) fails.Add($"{who}: cut to \"{drawn}\"");
                }
        }
        dice.NameAboveChips(false);
        Assert.True(fails.Count == 0, string.Join("\n", fails));
    }

    [Fact]
    public void Every_text_on_a_panel_card_is_drawn_inside_the_card_s_rim_in_every_language()
    {
        var host = new HeadlessHost(3);
        GameScene.Build(host);
        // The key help's pages are made when first asked for.
        var helps = new List<KeyHelp>();
        foreach (var root in host.Roots) root.GetComponentsInChildren(helps);
        foreach (var h in helps) { h.Toggle(false); h.Close(); }
        var images = new List<Image>();
        foreach (var root in host.Roots) root.GetComponentsInChildren(images);
        // A card's picture and rim take about fifty units a side.
        const float Rim = 50;
        var texts = new List<(Ludo.Host.Text t, float dx, float half, int id)>();
        foreach (var card in images.Where(i => i.gameObject.name == "Card" && i.sprite?.name == "ui:panel"))
        {
            // Measured from the card's centre: on a card 900 units wide, texts have to stay within
            // -400..400.
            float half = card.transform.size.X / 2 - Rim;
            // Carries the sum of the local x offsets from the card down to t. What is stored with
            // a text is its parent's offset, because Ink adds the text's own position.
            void Walk(Transform t, float x)
            {
                foreach (var c in t.Children)
                {
                    // The title rides on the ribbon over the top rim; a button keeps its caption (the test above).
                    if (c.gameObject.name is "Title" or "Ribbon" || c.gameObject.GetComponent<Button>() != null) continue;
                    // Only texts without format arguments are taken, since their string in any
                    // language follows from the index alone.
                    if (c.gameObject.GetComponent<textChanger>() is { formatArgs: null } changer && c.gameObject.GetComponent<Ludo.Host.Text>() is { } txt)
                        texts.Add((txt, x, half, changer.textIndex));
                    Walk(c, x + c.localPosition.X);
                }
            }
            Walk(card.transform, 0);
        }
        // Guards against an empty pass: if the card or sprite names changed, the loops below would
        // find nothing to fail.
        Assert.True(texts.Count > 100, $"{texts.Count} texts on cards");
        var fails = new List<string>();
        foreach (var lang in Enum.GetValues<allLanguages>())
            foreach (var (t, dx, half, id) in texts)
            {
                var text = LanguageTexts.Get(id, lang);
                if (string.IsNullOrWhiteSpace(text)) continue;
                var (l, rr, _, _, _) = Ink(t, text);
                // Ink's edges are relative to the text's parent, so dx moves them into the card's
                // space; half a unit of overflow is allowed.
                if (dx + l < -half - 0.5f || dx + rr > half + 0.5f)
                    fails.Add($"{lang} {t.gameObject.Path} \"{text}\": {dx + l:0}..{dx + rr:0} on a card inside {-half:0}..{half:0}");
            }
        Assert.True(fails.Count == 0, $"{fails.Count} texts over a rim:\n" + string.Join("\n", fails.Distinct().Take(40)));
    }

    /// <summary>A caption's drawn text, as a rectangle in its button's space (design units).</summary>
    static (float l, float r, float b, float t, int px) Ink(Ludo.Host.Text cap, string text)
    {
        // Fitted reads the text from the component, so the candidate string is put in for the
        // measurement and the old one restored straight after.
        var probe = cap.text;
        cap.text = text;
        int px = Fitted(cap, ownScale: true);
        cap.text = probe;
        var wrap = cap.wrap ? (int)(cap.transform.size.X * Scale) : 0;
        var l = TextShaper.Layout(FontSet.Shared, text, cap.bold, px, wrap);
        // Layout works in pixels; dividing by Scale brings the result back to the design units
        // that boxes and positions use.
        float w = l.Width / Scale, h = l.Height / Scale;
        var box = cap.transform.size;
        var at = cap.transform.localPosition;
        // The remainder is the column: 0 left, 1 centre, 2 right. For a box 200 wide at x 0 and a
        // text 120 wide, that gives -100..20, -60..60 and -20..100. Vertically the text is always
        // taken as centred on its position.
        int col = (int)cap.alignment % 3;
        float x0 = col == 0 ? at.X - box.X / 2 : col == 1 ? at.X - w / 2 : at.X + box.X / 2 - w;
        return (x0, x0 + w, at.Y - h / 2, at.Y + h / 2, px);
    }

    [Fact]
    public void No_caption_runs_past_its_button_or_under_its_icon_in_any_language()
    {
        var host = new HeadlessHost(3);
        host.Date = new FixedDate(2026, 3, 5);
        SeenToday(host.Store);
        var r = GameScene.Build(host);
        var buttons = new List<Button>();
        foreach (var root in host.Roots) root.GetComponentsInChildren(buttons);
        // Each case holds a function from language to caption, so that texts looked up by index
        // and fixed ones go through the same check.
        var cases = new List<(Button b, Ludo.Host.Text cap, Func<allLanguages, string> text, List<Transform> icons)>();
        foreach (var b in buttons)
        {
            var cap = b.transform.Find("Caption")?.gameObject.GetComponent<Ludo.Host.Text>();
            if (cap == null) continue;
            var icons = b.transform.Children.Where(c => c.gameObject.GetComponent<Image>()?.sprite?.name.StartsWith("icon:") == true).ToList();
            var changer = cap.gameObject.GetComponent<textChanger>();
            // A caption with format arguments falls to the next branch and is checked with the
            // text it has now, the same for each language. That branch leaves out the spin button,
            // whose other caption is checked separately below.
            if (changer is { formatArgs: null })
            {
                int id = changer.textIndex;
                cases.Add((b, cap, lang => LanguageTexts.Get(id, lang), icons));
            }
            else if (!string.IsNullOrEmpty(cap.text) && b.GetComponent<SpinCaption>() is null)
                cases.Add((b, cap, _ => cap.text, icons));
        }
        var fails = new List<string>();
        foreach (var lang in Enum.GetValues<allLanguages>())
        {
            foreach (var (b, cap, text, icons) in cases)
                Check(b, cap, text(lang), icons.Where(i => i.gameObject.activeSelf), lang);
            // The spin button offers another spin by video: its caption moves beside the video icon.
            var spin = r.host.Find("Screens/Menu/Panels/Spin/Card/SpinButton")!;
            var state = spin.GetComponent<SpinCaption>()!;
            var label = state.label!;
            // The label is moved and resized for this check only. The old values go back at the
            // end of the pass, so the next language's ordinary check sees the button as built.
            var (x, size) = (label.transform.localPosition, label.transform.size);
            label.transform.localPosition = new System.Numerics.Vector3(state.besideX, 6, 0);
            label.transform.size = new System.Numerics.Vector2(state.besideWidth, size.Y);
            Check(spin.GetComponent<Button>()!, label, LanguageTexts.Get((int)TextId.SpinAgain, lang), new[] { state.videoIcon!.transform }, lang);
            (label.transform.localPosition, label.transform.size) = (x, size);
        }
        // With few or no buttons found, the test would pass without having checked much.
        Assert.True(cases.Count > 40, "the walk found few buttons with captions");
        Assert.True(fails.Count == 0, $"{fails.Count} captions out of place:\n" + string.Join("\n", fails.Take(40)));

        // A local function so that it can add to fails. Caption, button and icon are all compared
        // in the button's own space, with its centre at zero.
        void Check(Button b, Ludo.Host.Text cap, string text, IEnumerable<Transform> icons, allLanguages lang)
        {
            if (string.IsNullOrWhiteSpace(text)) return;
            var (l, rr, bot, top, px) = Ink(cap, text);
            var size = b.transform.size;
            const float rim = 6;
            string who = $"{lang} {b.gameObject.Path} \"{text}\"";
            // Six units stay free on each side: on a button 300 wide the caption must lie within
            // -144..144.
            if (l < -size.X / 2 + rim || rr > size.X / 2 - rim) fails.Add($"{who}: runs past the edge ({l:0}..{rr:0} in {size.X:0})");
            if (px < Readable) fails.Add($"{who}: {px} px");
            foreach (var icon in icons)
            {
                var p = icon.localPosition;
                var s = icon.size;
                // Being clear on one of the four sides is enough, and two units of overlap are
                // forgiven. An icon 40 wide at x -100 ends at -80, so a caption starting at -82 or
                // further right passes.
                bool apart = rr <= p.X - s.X / 2 + 2 || l >= p.X + s.X / 2 - 2 || top <= p.Y - s.Y / 2 + 2 || bot >= p.Y + s.Y / 2 - 2;
                if (!apart) fails.Add($"{who}: under its icon {icon.gameObject.name} ({l:0}..{rr:0} against {p.X - s.X / 2:0}..{p.X + s.X / 2:0})");
            }
        }
    }
}
