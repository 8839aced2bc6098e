using Ludo;
using Ludo.Host;

// Writes ever-growing values; the parent kills this process at a random moment.
//   Ludo.StoreProbe STORE_FILE          through the key-value store, under many keys
//   Ludo.StoreProbe --match MATCH_FILE  whole saved matches, as the game saves them
if (args.Length == 2 && args[0] == "--match") return Matches(args[1]);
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
