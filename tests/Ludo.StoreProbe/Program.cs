using Ludo.Host;

// Writes ever-growing values under many keys; the parent kills this process at a random moment.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ludo.StoreProbe STORE_FILE");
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
