using System.Globalization;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// The ten language assets, read once from the game's resources, and the one lookup every screen's
/// texts go through. A language file that lacks texts, or is missing altogether, shows English for
/// what it lacks and says so once on stderr; the game always starts.
/// </summary>
public static class LanguageTexts
{
    public const string Folder = "Languages/";

    /// <summary>The resource file of each language, in <see cref="allLanguages"/> order.</summary>
    public static readonly string[] Files =
    {
        "English.txt", "Arabic.txt", "Hindi.txt", "Turkish.txt", "Bengali.txt",
        "Nepali.txt", "Portuguese.txt", "French.txt", "German.txt", "Indonesian.txt",
    };

    /// <summary>The language at each position of the language panel; the stored <c>currentLang</c> is that position.</summary>
    public static readonly allLanguages[] PanelOrder =
    {
        allLanguages.Arabic, allLanguages.Bengali, allLanguages.English, allLanguages.French, allLanguages.German,
        allLanguages.Hindi, allLanguages.Indonesian, allLanguages.Nepali, allLanguages.Portague, allLanguages.Turky,
    };

    /// <summary>The panel position of each language, by <see cref="allLanguages"/> value.</summary>
    public static readonly int[] PanelPosition = { 2, 0, 5, 9, 1, 7, 8, 3, 4, 6 };

    public static readonly int Count = Enum.GetValues<TextId>().Length;

    static readonly Lazy<languageHandler[]> assets = new(() => LoadAll(GameResources.Shared, Console.Error));
    static readonly HashSet<int> warnedIndexes = new();

    /// <summary>The asset of a language; null outside 0..9.</summary>
    public static languageHandler? Asset(allLanguages language) =>
        (int)language is >= 0 and < 10 ? assets.Value[(int)language] : null;

    /// <summary>The text in the language in effect.</summary>
    public static string Get(TextId id) => Get((int)id, myEventsHandler.currentLanguage);

    /// <summary>The text <paramref name="id"/> with its blanks filled in ("Seat {0}").</summary>
    public static string Format(TextId id, params object[] args) => Fill(Get(id), (int)id, args);

    /// <summary>
    /// Fills the blanks of a template; a translation with broken blanks falls back on English's, and
    /// at worst shows the template as it is.
    /// </summary>
    public static string Fill(string template, int index, object[]? args)
    {
        if (args == null || args.Length == 0) return template;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            var english = Entry(Asset(allLanguages.English), index);
            if (english != null && english != template) return Fill(english, index, args);
            return template;
        }
    }

    /// <summary>Entry <paramref name="index"/> of a language, English where that language has none, "" where no language has one.</summary>
    public static string Get(int index, allLanguages language) =>
        Entry(Asset(language), index) ?? Entry(Asset(allLanguages.English), index) ?? Missing(index);

    /// <summary>Entry <paramref name="index"/> of an asset, or null when it is not there.</summary>
    public static string? Entry(languageHandler? asset, int index) =>
        asset != null && index >= 0 && index < asset.Dailoge.Count ? asset.Dailoge[index] : null;

    static string Missing(int index)
    {
        lock (warnedIndexes)
            if (warnedIndexes.Add(index))
                Console.Error.WriteLine($"warning: no language has a text number {index} (the texts go up to {Count - 1})");
        return "";
    }

    /// <summary>Reads the ten files; English first, as every other language falls back on it.</summary>
    public static languageHandler[] LoadAll(Resources resources, TextWriter warnings)
    {
        var all = new languageHandler[Files.Length];
        all[0] = Read(resources, Files[0], null, warnings);
        for (int i = 1; i < Files.Length; i++) all[i] = Read(resources, Files[i], all[0], warnings);
        return all;
    }

    static languageHandler Read(Resources resources, string file, languageHandler? english, TextWriter warnings)
    {
        string name = Folder + file;
        string? text = null;
        try
        {
            text = resources.LoadText(name);
        }
        catch (ResourceException)
        {
        }
        return Parse(name, text, english, warnings);
    }

    /// <summary>
    /// One language file: lines "Name = text" named by <see cref="TextId"/>, "#" comments, "\n" for a
    /// line break. What the file lacks comes from <paramref name="english"/> (or stays empty for English
    /// itself), and one line on <paramref name="warnings"/> names what was lacking.
    /// </summary>
    public static languageHandler Parse(string name, string? text, languageHandler? english, TextWriter warnings)
    {
        var entries = new string?[Count];
        var problems = new List<string>();
        if (text == null) problems.Add("the file is missing");
        else
        {
            int lineNo = 0;
            foreach (var raw in text.Split('\n'))
            {
                lineNo++;
                var line = raw.Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                int eq = line.IndexOf('=');
                if (eq <= 0 || !Enum.TryParse<TextId>(line[..eq].Trim(), out var id) || !Enum.IsDefined(id))
                {
                    problems.Add($"line {lineNo} names no text");
                    continue;
                }
                var value = line[(eq + 1)..].Trim().Replace("\\n", "\n", StringComparison.Ordinal);
                if (value.Length > 0 && entries[(int)id] == null) entries[(int)id] = value;
            }
        }
        var missing = new List<string>();
        var asset = new languageHandler { resource = name };
        for (int i = 0; i < Count; i++)
        {
            var value = entries[i];
            if (value == null)
            {
                missing.Add(((TextId)i).ToString());
                value = Entry(english, i) ?? "";
            }
            asset.Dailoge.Add(value);
        }
        if (text != null && missing.Count > 0)
            problems.Add($"{missing.Count} of {Count} texts are missing ({string.Join(", ", missing.Take(5))}{(missing.Count > 5 ? ", ..." : "")})");
        if (problems.Count > 0)
            warnings.WriteLine($"warning: language texts {name}: {string.Join("; ", problems)}; {(english == null ? "those texts stay empty" : "English is shown instead")}");
        return asset;
    }
}
