// Child process for the store tests.
//   StoreWriter write <store>   opens the store, then writes int key i{n} = n*7 and string key s{n} = "v{n}"
//                               for n = 0, 1, 2, ... forever, one commit (one frame) each, printing
//                               "wrote {n}" after the commit returned; never saves or closes: the test kills it.
//   StoreWriter settle <store>  plays frames that each settle a few wins (CurrentMap + 1, the map's key
//                               1, Coin + 100) and purchases (Coin - 100, Shield + 1), one commit a frame,
//                               printing "frame {n}" after each; never closes: the test kills it.
//   StoreWriter hold <store>    opens the store, prints "open", and waits until stdin closes.
//   StoreWriter reopen <store>  opens the store, writes Coin = 4 in one commit and prints "ok", or the
//                               store's problem with that commit, then closes it.
using Swerve.Engine.Storage;

if (args.Length != 2 || args[0] is not ("write" or "hold" or "settle" or "reopen"))
{
    Console.Error.WriteLine("usage: StoreWriter write|settle|hold|reopen <store>");
    return 2;
}

var store = SqliteStore.Open(args[1], line => Console.Error.WriteLine(line));
if (args[0] == "reopen")
{
    store.SetInt("Coin", 4);
    store.Commit();
    Console.WriteLine(store.Problem is { } problem ? "problem: " + problem : "ok");
    store.Dispose();
    return 0;
}

if (args[0] == "hold")
{
    Console.WriteLine("open");
    Console.In.ReadToEnd();
    store.Dispose();
    return 0;
}

if (args[0] == "settle")
{
    if (store.GetInt("Coin") == 0 && store.GetInt("CurrentMap") == 0) store.SetInt("Coin", 500);
    var random = new Random();
    for (int frame = 0; ; frame++)
    {
        for (int settled = random.Next(1, 4); settled > 0; settled--)
        {
            if (random.Next(2) == 0)
            {
                int won = store.GetInt("CurrentMap") + 1;
                store.SetInt("CurrentMap", won);
                store.SetInt($"Map-{won:D4}", 1);
                store.SetInt("Coin", store.GetInt("Coin") + 100);
            }
            else if (store.GetInt("Coin") >= 100)
            {
                store.SetInt("Coin", store.GetInt("Coin") - 100);
                store.SetInt("Shield", store.GetInt("Shield") + 1);
            }
        }
        store.Commit();
        Console.WriteLine($"frame {frame}");
    }
}

for (int n = 0; ; n++)
{
    store.SetInt($"i{n}", n * 7);
    store.SetString($"s{n}", $"v{n}");
    store.Commit();
    Console.WriteLine($"wrote {n}");
}
