using Ludo.Host;

namespace Ludo.Tests.Screens;

public class RtlTests
{
    const string Menu = ScreenFixture.Menu;

    static float X(ScreenFixture f, string path) => f.host.Get(path).transform.position.X;

    static void Speak(ScreenFixture f, string language)
    {
        f.Tap(Menu + "/TopBar/Language");
        f.Tap("Screens/Language/Card/Languages/" + language);
        f.Tap("Screens/Language/Card/Done");
        f.host.Step(ScreenFixture.Frame);
    }

    [Fact]
    public void In_arabic_rows_and_sequences_read_from_the_right_and_the_board_stays_as_it_is()
    {
        var f = new ScreenFixture();
        // Pairs that read left to right in English: the first stands left of the second.
        (string first, string second)[] rows =
        {
            (Menu + "/GameTypes/Local/Icon", Menu + "/GameTypes/Local/Chevron"),
            (Menu + "/Options/Classic", Menu + "/Options/Quick"),
            (Menu + "/Options/Style0", Menu + "/Options/Style3"),
            (Menu + "/Dock/Daily", Menu + "/Dock/Shop"),
            (Menu + "/Panels/BotPanel/Card/Count2", Menu + "/Panels/BotPanel/Card/Count4"),
            (Menu + "/Panels/BotPanel/Card/Colour0", Menu + "/Panels/BotPanel/Card/Colour3"),
            (Menu + "/Panels/BotPanel/Card/Normal", Menu + "/Panels/BotPanel/Card/Strong"),
            (Menu + "/Panels/TeamPanel/Card/Colour0", Menu + "/Panels/TeamPanel/Card/Colour3"),
            ("Screens/Daily/Cards/Day1", "Screens/Daily/Cards/Day3"),
            (ScreenFixture.Hud + "/Confirmation/Card/No", ScreenFixture.Hud + "/Confirmation/Card/Yes"),
            (ScreenFixture.Hud + "/AddRemovePanel/Card/Seat1/Icon", ScreenFixture.Hud + "/AddRemovePanel/Card/Seat1/Add"),
            ("Screens/GameOver/Dialog/Ranking/Row0/Badge", "Screens/GameOver/Dialog/Ranking/Row0/Place"),
        };
        var board = f.r.match.seatPlates.Select(p => p.transform.position).ToArray();
        foreach (var (a, b) in rows) Assert.True(X(f, a) < X(f, b), $"{a} is not left of {b} in English");

        Speak(f, "Arabic");
        foreach (var (a, b) in rows) Assert.True(X(f, a) > X(f, b), $"{a} is not right of {b} in Arabic");
        var chevron = f.host.Get(Menu + "/GameTypes/Local/Chevron").transform;
        Assert.True(chevron.localScale.X < 0, "the chevron still points right");
        Assert.Equal(TextAlign.MiddleRight, f.host.Get(Menu + "/GameTypes/Local/Title").GetComponent<Text>()!.alignment);
        // Play Online's fields: the hint and the typing start at the right.
        string[] fields = { "Name", "Host/ServerAddress", "Join/Code", "Join/Address" };
        TextAlign Hint(string field) => f.host.Get(Menu + "/Panels/OnlinePanel/Card/" + field + "/Placeholder").GetComponent<Text>()!.alignment;
        Assert.All(fields, x => Assert.Equal(TextAlign.MiddleRight, Hint(x)));
        Assert.Equal(board, f.r.match.seatPlates.Select(p => p.transform.position).ToArray());

        // And back, exactly.
        Speak(f, "English");
        foreach (var (a, b) in rows) Assert.True(X(f, a) < X(f, b), $"{a} did not come back in English");
        Assert.True(chevron.localScale.X > 0);
        Assert.Equal(TextAlign.MiddleLeft, f.host.Get(Menu + "/GameTypes/Local/Title").GetComponent<Text>()!.alignment);
        Assert.All(fields, x => Assert.Equal(TextAlign.MiddleLeft, Hint(x)));
    }
}
