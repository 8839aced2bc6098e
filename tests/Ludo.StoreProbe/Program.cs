using Ludo;
using Ludo.Host;

// Writes ever-growing values; the parent kills this process at a random moment.
//   Ludo.StoreProbe STORE_FILE          through the key-value store, under many keys
//   Ludo.StoreProbe --match MATCH_FILE  whole saved matches, as the game saves them
//   Ludo.StoreProbe --stats STATS_FILE  one recorded match after another, as the game records them
if (args.Length == 2 && args[0] == "--match") return Matches(args[1]);
if (args.Length == 2 && args[0] == "--stats") return Stats(args[1]);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ludo.StoreProbe STORE_FILE | --match MATCH_FILE");
    return 2;
}
var store = new KeyValueStore(args[0]);
int start = store.GetInt("counter");
for (int i = start + 1; ; i++)
{
    // The counter goes last, so it names the last iteration written whole.
    store.SetFloat("half", i / 2f);
    store.SetInt("key" + (i % 50), i);
    store.SetInt("counter", i);
    if (i == start + 20) Console.WriteLine("ready");
}

static int Matches(string file)
{
    ulong start = File.Exists(file) ? MatchSnapshot.Parse(File.ReadAllText(file), out _)?.seed ?? 0 : 0;
    for (ulong i = start + 1; ; i++)
    {
        // The seed and a name carry the same number: a torn file could not make them agree.
        var s = new MatchSnapshot
        {
            type = GameType.Local, players = 4,
            names = new[] { "Player 01", i.ToString(System.Globalization.CultureInfo.InvariantCulture), "Player 03", new string('x', (int)(i % 30)) },
            seats = Enumerable.Range(0, 4).Select(p => new SeatSnapshot { seat = p, pending = new[] { 6, 6 }, tokens = new[] { -1, 5, 20, 56 } }).ToArray(),
            winners = Array.Empty<int>(),
            seed = i, random = new uint[] { 1, 2, 3, (uint)i },
        };
        MatchSave.WriteFile(file, s);
        if (i == start + 20) Console.WriteLine("ready");
    }
}

static int Stats(string file)
{
    var book = new StatsBook(file).Loaded();
    if (book.Notice != null) return 3;
    long played = book.Totals().Sum(t => t.played);
    for (long i = played + 1; ; i++)
    {
        // The id carries the match's number: the totals must count exactly that many.
        book.Add(new MatchRecord
        {
            id = "k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), date = "2026-01-01T00:00:00Z", type = GameType.WithBot,
            finished = true, turns = 10, seconds = 60, you = 0, winner = "A",
            players = new[] { new PlayerRecord { seat = 0, name = "A", place = 1 + (int)(i % 2), rolls = 10 }, new PlayerRecord { seat = 2, name = "B", place = 2 - (int)(i % 2), rolls = 10 } },
        });
        if (i == played + 20) Console.WriteLine("ready");
    }
}
