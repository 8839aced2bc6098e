using Ludo.Host;
using Ludo.Tests.Screens;

namespace Ludo.Tests.Economy;

/// <summary>
/// A match's award is paid with its record in the store, by the match's id, in one write; the
/// match's own save notes it after. A crash between the two leaves a save older than the award:
/// continuing it must not pay again, and a record of another match must not stop the payment.
/// </summary>
public sealed class AwardRecordTests : IDisposable
{
    readonly TempFolder temp = new("ludo-award-");
    string root => temp.Root;

    public void Dispose() => temp.Dispose();

    // A quick match against the computer: the user's first token one square from home with a 1 to play.
    static MatchSnapshot NearTheEnd(int id) => new()
    {
        id = id, phase = MatchSnapshot.Pick, type = GameType.WithBot, mode = GameMode.Quick, colour = PlayerColor.Blue, players = 2,
        names = new[] { "You", "", "Robot", "" },
        seats = new[]
        {
            new SeatSnapshot { seat = 0, captured = true, pending = new[] { 1 }, face = 1, tokens = new[] { Track.Goal - 1, 10, -1, -1 } },
            new SeatSnapshot { seat = 2, face = 3, tokens = new[] { 10, -1, -1, -1 } },
        },
        lastRoll = 1, seed = 5, random = new uint[] { 1, 2, 3, 4 },
    };

    [Theory]
    [InlineData(77, 77, 1, 300)]  // paid just before the crash: not again
    [InlineData(77, 77, 2, 550)]  // this match paid another rank: this one is still due
    [InlineData(77, 12, 1, 550)]  // the record is another match's
    [InlineData(77, 0, 0, 550)]   // nothing recorded
    [InlineData(0, 0, 0, 550)]    // a save from before match ids
    public void A_continued_match_pays_its_first_place_unless_the_store_records_it_paid(int id, int recordedMatch, int recordedRanks, int coins)
    {
        var dir = Path.Combine(root, $"{id}-{recordedMatch}-{recordedRanks}");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, MatchSave.FileName), NearTheEnd(id).ToJson());
        var f = new ScreenFixture(3, s =>
        {
            ScreenFixture.SeenToday(s);
            s.SetInt(StoreKeys.Coins, 300);
            s.SetInt(StoreKeys.AwardMatch, recordedMatch);
            s.SetInt(StoreKeys.AwardRanks, recordedRanks);
        }, dataDir: dir);
        f.Tap(ScreenFixture.Menu + "/GameTypes/Continue");
        var save = f.r.matchSave!;
        int matchId = save.MatchId;
        if (id == 0)
        {
            // The old save takes an id at once, before it can pay anything under it.
            Assert.NotEqual(0, matchId);
            Assert.Equal(matchId, MatchSnapshot.Parse(File.ReadAllText(save.FilePath!), out _)!.id);
        }
        else Assert.Equal(id, matchId);
        var rules = f.r.logic!;
        Assert.True(f.host.Press(rules.currentPlayerPieces[0][0]), "the token one square from home took no press");
        Assert.True(f.host.RunUntil(() => f.ui.gameOverScreenPanel!.activeSelf, 30, ScreenFixture.Frame), "the match did not end");
        var store = f.host.Store;
        Assert.Equal(coins, store.GetInt(StoreKeys.Coins));
        // Whatever was paid, the store now records the first place of this match.
        Assert.Equal(matchId, store.GetInt(StoreKeys.AwardMatch));
        Assert.Equal(1, store.GetInt(StoreKeys.AwardRanks) & 1);
        Assert.Equal(coins, new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName)).GetInt(StoreKeys.Coins));
    }
}
