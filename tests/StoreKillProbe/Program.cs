// Child process for the store's crash tests: opens a store, writes, reports each write that is on
// the disk (flushed) on stdout, then waits to be killed by the test.
//   set DIR KEY VALUE   one write, then "written"
//   burst DIR COUNT     writes k0=0 .. k{COUNT-1}=COUNT-1, "written I" after each, then "done"
//   hold DIR            opens the store, "open"
using Rotorstrike.Engine;

if (args.Length < 2)
{
    Console.Error.WriteLine("usage: set DIR KEY VALUE | burst DIR COUNT | hold DIR");
    return 2;
}

using var store = new FileStore(args[1], Log.ToConsole());
switch (args[0])
{
    case "set":
        store.SetInt(args[2], int.Parse(args[3]));
        store.Flush();
        Console.WriteLine("written");
        break;
    case "burst":
        int count = int.Parse(args[2]);
        for (int i = 0; i < count; i++)
        {
            store.SetInt("k" + i, i);
            store.Flush();
            Console.WriteLine("written " + i);
        }
        Console.WriteLine("done");
        break;
    case "hold":
        Console.WriteLine("open");
        break;
    default:
        Console.Error.WriteLine("unknown mode " + args[0]);
        return 2;
}
Thread.Sleep(Timeout.Infinite);
return 0;
