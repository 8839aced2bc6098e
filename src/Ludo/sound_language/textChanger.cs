using Ludo.Host;

namespace Ludo;

/// <summary>
/// Keeps one translatable text in the language in effect. It listens to the language change from
/// the first time it is shown until it is destroyed, so a hidden text follows every change too, and
/// showing it again adds no second listener.
/// </summary>
public class textChanger : Component
{
    public Text? currentText;
    public int textIndex;
    public languageHandler? engLang, ArabicLang, hindi, Turkish, Bengali, Nepali, Portague, French, German, Indonesian;

    /// <summary>Fills the blanks of a text such as "Seat {0}"; null for a plain text.</summary>
    public object[]? formatArgs;

    bool attached;
    bool designedBold;

    public override void OnEnable()
    {
        Listen();
        changeText();
    }

    void Listen()
    {
        if (attached) return;
        attached = true;
        designedBold = currentText?.bold ?? false;
        myEventsHandler.Of(host).changeLanguage.Add(changeText);
    }

    public override void OnDestroy()
    {
        if (attached) myEventsHandler.Of(host).changeLanguage.Remove(changeText);
        attached = false;
    }

    public void changeText()
    {
        var language = myEventsHandler.Of(host).currentLanguage;
        if ((int)language is < 0 or > 9 || currentText == null) return;
        var entry = LanguageTexts.Entry(AssetFor(language), textIndex) ?? LanguageTexts.Get(textIndex, language);
        entry = LanguageTexts.Fill(entry, textIndex, formatArgs);
        if (currentText.text != entry) currentText.text = entry;
        // Bengali's strokes are thin at small sizes, so it is set bold; the other languages keep the layout's weight.
        currentText.bold = designedBold || language == allLanguages.Bengali;
    }

    /// <summary>Points the ten references at the game's language assets.</summary>
    public void UseGameLanguages()
    {
        languageHandler? A(allLanguages l) => LanguageTexts.Asset(l);
        engLang = A(allLanguages.English);
        ArabicLang = A(allLanguages.Arabic);
        hindi = A(allLanguages.Hindi);
        Turkish = A(allLanguages.Turky);
        Bengali = A(allLanguages.Bengali);
        Nepali = A(allLanguages.Nepali);
        Portague = A(allLanguages.Portague);
        French = A(allLanguages.French);
        German = A(allLanguages.German);
        Indonesian = A(allLanguages.Indonesian);
    }

    languageHandler? AssetFor(allLanguages language) => language switch
    {
        allLanguages.English => engLang,
        allLanguages.Arabic => ArabicLang,
        allLanguages.Hindi => hindi,
        allLanguages.Turky => Turkish,
        allLanguages.Bengali => Bengali,
        allLanguages.Nepali => Nepali,
        allLanguages.Portague => Portague,
        allLanguages.French => French,
        allLanguages.German => German,
        _ => Indonesian,
    };

    /// <summary>Makes <paramref name="text"/> translatable as text <paramref name="id"/>.</summary>
    public static textChanger Attach(Text text, TextId id, params object[]? args)
    {
        var changer = text.gameObject.GetComponent<textChanger>() ?? text.gameObject.AddComponent<textChanger>();
        changer.currentText = text;
        changer.textIndex = (int)id;
        changer.formatArgs = args is { Length: > 0 } ? args : null;
        changer.UseGameLanguages();
        // Listening from the start: a text in a panel never shown yet is right when it first shows.
        changer.Listen();
        changer.changeText();
        return changer;
    }

    /// <summary>Switches to another text (a hint that follows a choice) and shows it at once.</summary>
    public void Show(TextId id)
    {
        textIndex = (int)id;
        changeText();
    }
}
