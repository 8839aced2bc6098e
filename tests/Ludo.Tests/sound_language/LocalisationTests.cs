/*
 * Checks the translated texts, first as files and then on screen. The file tests parse the
 * resources with LanguageTexts and compare them with English, which is also the fallback for
 * whatever a translation lacks. The panel tests run the game through ScreenFixture, change the
 * language by tap or by changeLanguage, and read Text components both visible and hidden. The
 * stored number is the language's position in allLanguages, so enum order, file order and the
 * panel's marks have to stay in step.
 */
using System.Text.RegularExpressions;
using Ludo.Host;
using Ludo.Scene;
using Ludo.Tests.Screens;

namespace Ludo.Tests.SoundLanguage;

/// <summary>
/// Works on LanguageTexts directly, without building a scene.
/// </summary>
public class LanguageFileTests
{
    public static IEnumerable<object[]> Languages => Enum.GetValues<allLanguages>().Select(l => new object[] { l });

    /// <summary>
    /// The enum value is the index into Files, so a language moved in one and not in the other
    /// would load the wrong text.
    /// </summary>
    static string Raw(allLanguages l) => GameResources.Shared.LoadText(LanguageTexts.Folder + LanguageTexts.Files[(int)l]);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_file_holds_every_text_once_with_the_blanks_of_english(allLanguages language)
    {
        var warnings = new StringWriter();
        // English is parsed without a fallback, and its warnings are dropped here; they are
        // checked when the theory comes to English itself.
        var english = LanguageTexts.Parse("English", Raw(allLanguages.English), null, TextWriter.Null);
        var asset = LanguageTexts.Parse(language.ToString(), Raw(language), english, warnings);
        // Parse fills gaps from English, so the count below would look right even for a short
        // file. The empty warnings are what prove the file complete.
        Assert.Equal("", warnings.ToString());
        Assert.Equal(LanguageTexts.Count, asset.Dailoge.Count);
        // Reads the names from the raw file, because a name given twice no longer shows in the
        // parsed list. Blank lines and lines starting with # are skipped, and "Play = Jouer" gives
        // "Play".
        var names = Raw(language).Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('=')[0].Trim()).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        for (int i = 0; i < asset.Dailoge.Count; i++)
        {
            Assert.False(string.IsNullOrWhiteSpace(asset.Dailoge[i]), $"{(TextId)i} is empty");
            // A translation fills the same blanks as English, so a number or a name never goes missing.
            static string Blanks(string s) => string.Join(",", Regex.Matches(s, @"\{\d\}").Select(m => m.Value).Order());
            // Blanks are sorted before comparing, so a translation may reorder them: "{1} of {0}"
            // and "{0}: {1}" both give "{0},{1}".
            Assert.True(Blanks(english.Dailoge[i]) == Blanks(asset.Dailoge[i]), $"{(TextId)i}: '{asset.Dailoge[i]}'");
        }
        // Outside English no interface text is left in English (names of modes like "Master" may be shared).
        if (language != allLanguages.English)
        {
            // Texts of four characters or fewer are not counted, as short words often agree
            // between languages.
            int same = Enumerable.Range(0, LanguageTexts.Count).Count(i => asset.Dailoge[i] == english.Dailoge[i] && english.Dailoge[i].Length > 4);
            Assert.True(same <= 6, $"{same} texts are the same as in English"); // loanwords such as "Normal" or "TEAM A"
        }
    }

    [Theory]
    [InlineData("a short file", "Play = Jouer\n", "of 9")]
    [InlineData("a missing file", null, "the file is missing")]
    [InlineData("a line that names no text", "Nonsense = x\nPlay = Jouer\n", "line 1 names no text")]
    [InlineData("an empty text", "Play = \n", "texts are missing")]
    public void A_lacking_file_shows_english_for_what_it_lacks_and_says_so_once(string what, string? text, string said)
    {
        var english = LanguageTexts.Parse("English", Raw(allLanguages.English), null, TextWriter.Null);
        var warnings = new StringWriter();
        // The name passed in is only a label for the warning; the text comes from the row, and
        // null stands for a missing file.
        var asset = LanguageTexts.Parse("Languages/Short.txt", text, english, warnings);
        Assert.Equal(LanguageTexts.Count, asset.Dailoge.Count);
        // No row sets Home, so it must come from English in all four cases.
        Assert.True(english.Dailoge[(int)TextId.Home] == asset.Dailoge[(int)TextId.Home], what);
        if (text?.Contains("Jouer") == true) Assert.Equal("Jouer", asset.Dailoge[(int)TextId.Play]);
        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines); // one line, however much is lacking
        Assert.Contains("Languages/Short.txt", line);
        // The "of 9" in the first row is a placeholder swapped for the real number of texts, so
        // adding a text does not break the row. The other rows pass through unchanged.
        Assert.Contains(said.Replace("of 9", $"of {LanguageTexts.Count}"), line);
    }

    [Fact]
    public void A_text_number_past_every_list_reads_empty_and_a_translation_with_broken_blanks_falls_back_on_english()
    {
        // An index past the end gives an empty string instead of throwing.
        Assert.Equal("", LanguageTexts.Get(LanguageTexts.Count + 5, allLanguages.Hindi));
        // 42 is no language, so the English text is used.
        Assert.Equal(LanguageTexts.Get((int)TextId.Play, allLanguages.English), LanguageTexts.Get((int)TextId.Play, (allLanguages)42));
        // The translation asks for blank 1, but one argument fills only blank 0. Fill then takes
        // the English text for SeatNumber, which gives "Seat 3".
        Assert.Equal("Seat 3", LanguageTexts.Fill("Sitz {1}", (int)TextId.SeatNumber, new object[] { 3 }));
    }
}

/// <summary>
/// Follows a language change through the panel, the store and the texts on screen.
/// </summary>
public class LanguagePanelTests
{
    const string Panel = "Screens/Language";

    /// <summary>
    /// The caller's changes run after SeenToday, so they win if both write the same key.
    /// </summary>
    static ScreenFixture Later(Action<KeyValueStore>? store = null)
    {
        return new ScreenFixture(store: s =>
        {
            ScreenFixture.SeenToday(s);
            store?.Invoke(s);
        });
    }

    [Theory]
    [InlineData(0, allLanguages.Arabic)]
    [InlineData(1, allLanguages.Bengali)]
    [InlineData(2, allLanguages.English)]
    [InlineData(3, allLanguages.French)]
    [InlineData(4, allLanguages.German)]
    [InlineData(5, allLanguages.Hindi)]
    [InlineData(6, allLanguages.Indonesian)]
    [InlineData(7, allLanguages.Nepali)]
    [InlineData(8, allLanguages.Portague)]
    [InlineData(9, allLanguages.Turky)]
    public void Each_control_of_the_panel_stores_its_position_marks_only_it_and_every_text_follows(int position, allLanguages language)
    {
        var f = Later();
        // One text is hidden and one visible when the language changes, so both ways of catching
        // up are covered.
        var hidden = f.host.Get("MatchScreen/Hud/Confirmation/Card/Message").GetComponent<Text>()!; // never shown yet
        var shown = f.host.Get(ScreenFixture.Menu + "/GameTypes/WithBot/Title").GetComponent<Text>()!;
        f.Tap(ScreenFixture.Menu + "/TopBar/Language");
        f.Tap($"{Panel}/Card/Languages/{language}");
        Assert.Equal(language, myEventsHandler.Of(f.host).currentLanguage);
        Assert.Equal(position, f.host.Store.GetInt(locallizationHandler.StoreKey));
        var marks = f.r.languagePanel!.langSelectMark;
        // Compares all ten marks, so a mark left on from the earlier language fails as well as a
        // missing one.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i == position), marks.Select(m => m.activeSelf));
        Assert.Equal(LanguageTexts.Get((int)TextId.PlayVsComputer, language), shown.text);
        // Showing the object for the first time must bring its text in the language chosen
        // meanwhile.
        f.host.Get("MatchScreen/Hud/Confirmation").SetActive(true);
        Assert.Equal(LanguageTexts.Get((int)TextId.LeaveMessage, language), hidden.text);

        // Read back at the next launch: the same language.
        var again = Later(s => s.SetInt(locallizationHandler.StoreKey, position));
        // Checks that reading the position back gives the same language as writing it did.
        Assert.Equal(language, myEventsHandler.Of(again.host).currentLanguage);
    }

    [Fact]
    public void A_text_shown_a_thousand_times_listens_once_and_still_follows_changes_while_hidden()
    {
        var f = Later();
        var hub = myEventsHandler.Of(f.host);
        var panel = f.host.Get(ScreenFixture.Menu + "/Settings");
        f.ui.objectActivaterMM(panel);
        f.ui.objectHiderMM(panel);
        // The baseline is taken after the panel has been shown and hidden once, so registrations
        // made on first showing are already counted.
        int listeners = hub.changeLanguage.ListenerCount;
        for (int i = 0; i < 1000; i++)
        {
            panel.SetActive(true);
            panel.SetActive(false);
        }
        // One extra listener per showing would put this 1000 above the baseline.
        Assert.Equal(listeners, hub.changeLanguage.ListenerCount);
        f.r.languagePanel!.changeLanguage(3); // French, with the settings hidden
        // The panel is still hidden, so its title must have changed through the notification and
        // not by being shown again.
        Assert.Equal("Paramètres", f.host.Get(ScreenFixture.Menu + "/Settings/Card/Title").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Bengali_sets_every_text_bold_and_another_language_gives_back_the_layouts_weight()
    {
        var f = Later();
        var hint = f.host.Get(ScreenFixture.Menu + "/GameTypes/WithBot/Subtitle").GetComponent<Text>()!;
        var title = f.host.Get(ScreenFixture.Menu + "/GameTypes/WithBot/Title").GetComponent<Text>()!;
        // The subtitle starts light and the title bold, so the two together show whether the
        // original weight is remembered.
        Assert.False(hint.bold);
        f.r.languagePanel!.changeLanguage(1);
        Assert.True(hint.bold && title.bold);
        // Position 9 is Turky. Clearing bold everywhere would pass for the subtitle but fail for
        // the title, which must get its own weight back.
        f.r.languagePanel.changeLanguage(9);
        Assert.False(hint.bold);
        Assert.True(title.bold);
    }

    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    public void A_stored_language_outside_the_ten_starts_in_english_and_is_mended(int stored)
    {
        var f = Later(s => s.SetInt(locallizationHandler.StoreKey, stored));
        Assert.Equal(allLanguages.English, myEventsHandler.Of(f.host).currentLanguage);
        // English is position 2. The store itself is corrected, so the bad number is not met again
        // at the next launch.
        Assert.Equal(2, f.host.Store.GetInt(locallizationHandler.StoreKey));
        Assert.True(f.r.languagePanel!.langSelectMark[2].activeSelf);
        Assert.Equal("PLAY", f.host.Get(ScreenFixture.Menu + "/Panels/BotPanel/Card/Play/Caption").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_launch_with_a_stored_language_shows_english_until_the_panel_starts_then_that_language()
    {
        // The scene is built by hand here because the caption has to be read before the first
        // step.
        var host = new HeadlessHost(3);
        host.Store.SetInt(StoreKeys.FirstRun, 1);
        host.Store.SetInt(locallizationHandler.StoreKey, 8);
        var r = GameScene.Build(host);
        var caption = host.Get(LaunchScene.LoadingPath + "/Bar/Caption").GetComponent<Text>()!;
        // Language 8 is already stored, but no frame has run, so the caption is still English.
        Assert.Equal("Loading…", caption.text);
        // This first step lets the language panel start, read position 8 and pass the change on to
        // the caption.
        host.Step(0.05f);
        Assert.Equal("Carregando…", caption.text);
        Assert.Equal(allLanguages.Portague, myEventsHandler.Of(host).currentLanguage);
        Assert.True(r.languagePanel!.langSelectMark[8].activeSelf);
    }
}
