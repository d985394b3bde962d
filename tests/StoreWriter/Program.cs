// Child process for the store tests.
//   StoreWriter write <store>   opens the store, then writes int key i{n} = n*7 and string key s{n} = "v{n}"
//                               for n = 0, 1, 2, ... forever, one commit (one frame) each, printing
//                               "wrote {n}" after the commit returned; never saves or closes: the test kills it.
//   StoreWriter hold <store>    opens the store, prints "open", and waits until stdin closes.
using Swerve.Engine.Storage;

if (args.Length != 2 || args[0] is not ("write" or "hold"))
{
    Console.Error.WriteLine("usage: StoreWriter write|hold <store>");
    return 2;
}

var store = SqliteStore.Open(args[1], line => Console.Error.WriteLine(line));
if (args[0] == "hold")
{
    Console.WriteLine("open");
    Console.In.ReadToEnd();
    store.Dispose();
    return 0;
}

for (int n = 0; ; n++)
{
    store.SetInt($"i{n}", n * 7);
    store.SetString($"s{n}", $"v{n}");
    store.Commit();
    Console.WriteLine($"wrote {n}");
}
