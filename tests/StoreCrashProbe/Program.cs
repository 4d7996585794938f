// Child process of the store's crash test: trades on the store in DIR without end, printing
// "ack N" once step N is on the disk, until it is killed.
//   trade DIR
using Rotorstrike.Engine;
using Rotorstrike.StoreCrash;

if (args is not ["trade", var dir])
{
    Console.Error.WriteLine("usage: trade DIR");
    return 2;
}
var log = new Log(Console.Error);
using var store = new FileStore(dir, log);
for (int step = 0; ; step++)
{
    TradeScript.Step(store, step, log);
    store.Flush();
    Console.WriteLine("ack " + step);
}
