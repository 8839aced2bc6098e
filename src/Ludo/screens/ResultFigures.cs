/*
 * Fills each results row by taking its seat from resultSeats and formatting that seat's tallies,
 * on every enable and on each language change until the component is destroyed.
 */
using Ludo.Host;

namespace Ludo;

/// <summary>The results list's line of figures under each player's name: captures, sixes and tokens lost in this match.</summary>
public class ResultFigures : Component
{
    public GameUI? uiRef;
    public MatchRecorder? recorder;
    /// <summary>By results row.</summary>
    public Text?[] lines = new Text?[4];
    bool listening;

    public override void OnEnable()
    {
        // Enabling can happen repeatedly; the flag keeps Refresh registered once, and it stays
        // registered while disabled.
        if (!listening)
        {
            listening = true;
            myEventsHandler.Of(host).changeLanguage.Add(Refresh);
        }
        Refresh();
    }

    public override void OnDestroy()
    {
        if (listening) myEventsHandler.Of(host).changeLanguage.Remove(Refresh);
        listening = false;
    }

    public static string Line(MatchTally t, int seat) =>
        seat is >= 0 and <= 3 ? LanguageTexts.Format(TextId.ResultFigures, t.captures[seat], t.sixes[seat], t.lost[seat]) : "";

    public void Refresh()
    {
        var seats = uiRef?.resultSeats;
        for (int row = 0; row < lines.Length; row++)
        {
            var line = lines[row];
            if (line == null) continue;
            // With two seats listed, rows 2 and 3 get -1, which Line turns into an empty text,
            // clearing old figures.
            int seat = seats != null && row < seats.Count ? seats[row] : -1;
            var text = recorder != null ? Line(recorder.tally, seat) : "";
            if (line.text != text) line.text = text;
        }
    }
}
