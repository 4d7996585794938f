/*
 * Checks how ShelfPacker gives out places for rectangles on a square page. Fill feeds a list of
 * sizes to a packer and returns what was placed, and the tests judge that by bounds, overlap and
 * count. Exact positions are checked only where a short rectangle must share a tall shelf.
 */
namespace Rotorstrike.Engine.Raylib.Tests;

public class ShelfPackerTests
{
    private readonly record struct Placed(int X, int Y, int W, int H);

    /// <summary>
    /// A refused size is skipped and the rest are still tried, so the result can be shorter than
    /// the input.
    /// </summary>
    private static List<Placed> Fill(ShelfPacker packer, IEnumerable<(int W, int H)> sizes)
    {
        var placed = new List<Placed>();
        foreach (var (w, h) in sizes)
            if (packer.TryPlace(w, h, out int x, out int y)) placed.Add(new Placed(x, y, w, h));
        return placed;
    }

    /// <summary>
    /// Sizes come from the index, so each run gets the same mix: in the second, i = 5 gives 9 × 10.
    /// </summary>
    public static TheoryData<string, (int, int)[]> Mixes => new()
    {
        { "glyphs of one size", Enumerable.Repeat((9, 14), 400).ToArray() },
        { "glyphs of many sizes", Enumerable.Range(0, 600).Select(i => (4 + i % 23, 6 + i * 7 % 31)).ToArray() },
        { "pictures and glyphs", Enumerable.Range(0, 300).Select(i => i % 10 == 0 ? (66, 34 + i % 40) : (8 + i % 5, 12 + i % 9)).ToArray() },
        { "tall then short", [(10, 60), (10, 4), (10, 4), (50, 60), (100, 5), (200, 61)] },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void PlacedRectanglesStayInsideThePageAndNeverOverlap(string mix, (int, int)[] sizes)
    {
        var packer = new ShelfPacker(256);
        var placed = Fill(packer, sizes);
        // Without this, a packer that refused everything would pass.
        Assert.NotEmpty(placed);
        foreach (var p in placed) Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.W <= 256 && p.Y + p.H <= 256, $"{mix}: {p} leaves the page");
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                Placed a = placed[i], b = placed[j];
                // Touching edges count as apart: a 9-wide rectangle at 0 and another at 9 do not
                // overlap.
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{mix}: {a} overlaps {b}");
            }
    }

    [Fact]
    public void AFullPageRefusesAndSmallGlyphsStillUseTheGapsOfTallShelves()
    {
        var packer = new ShelfPacker(64);
        // Four shelves of 16 fill the page's height; each takes four 16-wide glyphs.
        Assert.Equal(16, Fill(packer, Enumerable.Repeat((16, 16), 20)).Count);
        // 16 glyphs of 16 × 16 cover all of 64 × 64, so not even one pixel is left.
        Assert.False(packer.TryPlace(1, 1, out _, out _));

        var tall = new ShelfPacker(64);
        Assert.True(tall.TryPlace(10, 64, out _, out _));
        // No room for a new shelf: a short rectangle goes on the tall one rather than nowhere.
        Assert.True(tall.TryPlace(10, 5, out int x, out int y));
        // Right of the 10-wide one, at the shelf's top.
        Assert.Equal((10, 0), (x, y));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(65, 1)]
    [InlineData(1, 65)]
    public void EmptyOrOversizedRectanglesAreRefused(int w, int h) => Assert.False(new ShelfPacker(64).TryPlace(w, h, out _, out _));
}
