using Rotorstrike.StoreCrash;

namespace Rotorstrike.Game.Tests.Saving;

/// <summary>
/// A short pass of the crash test (the bench runs 1000): a child process buys, upgrades and
/// collects rewards, is killed at a random moment, and the disk must hold a state the game went
/// through, no older than the last write it acknowledged.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rotorstrike-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Killed_mid_trade_the_store_holds_whole_batches_and_every_acknowledged_write()
    {
        var random = new Random(14);
        for (int run = 0; run < 8; run++)
        {
            var delay = TimeSpan.FromMilliseconds(random.Next(0, 120));
            var outcome = CrashRun.Once(_dir, delay);
            Assert.True(outcome.Verdict == CrashVerdict.Whole,
                $"run {run} (kill {delay.TotalMilliseconds} ms after the first ack, {outcome.AcknowledgedSteps} steps acknowledged): {outcome.Verdict}, disk holds {outcome.Loaded}; log: {outcome.LogText}");
            Assert.True(outcome.AcknowledgedSteps > 0);
        }
    }
}
