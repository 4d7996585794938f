namespace Rotorstrike.Game.Tests.Combat;

public class NumberTextTests
{
    [Theory]
    [InlineData(0, 300, new long[] { 300, 299, 150, 0 })]       // a counter running down through its prepared range
    [InlineData(5, 10, new long[] { 4, 11, -3, 12345, 7 })]     // outside the range: formatted as without it
    [InlineData(0, 50_000, new long[] { 0, 9_999, 10_000, 49_999 })] // a range wider than what is made ahead
    public void A_prepared_counter_reads_as_a_formatted_one(long from, long to, long[] values)
    {
        var prepared = new NumberText("x", " left");
        prepared.Prepare(from, to);
        var plain = new NumberText("x", " left");
        foreach (var v in values) Assert.Equal(plain.For(v), prepared.For(v));
    }

    [Fact]
    public void A_prepared_counter_allocates_nothing_while_it_runs_through_its_range()
    {
        var shells = new NumberText();
        shells.Prepare(0, 1500);
        Assert.Equal("1500", shells.For(1500));
        // Best of three: a one-off of the runtime on a busy machine shows in one run only.
        long allocated = long.MaxValue;
        for (int run = 0; run < 3 && allocated != 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (long v = 1500; v >= 0; v--) shells.For(v);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0L, allocated);
        Assert.Equal("0", shells.For(0));
    }
}
