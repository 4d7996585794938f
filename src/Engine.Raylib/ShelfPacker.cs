namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// Places rectangles in a fixed square page, row by row: each shelf is as tall as the first
/// rectangle put on it, and a rectangle goes on the lowest-waste shelf it fits (glyphs of one
/// size share a shelf). Nothing is ever freed; a full page is replaced as a whole.
/// </summary>
internal sealed class ShelfPacker
{
    private struct Shelf { public int Y, Height, Used; }

    private readonly List<Shelf> _shelves = new();
    private int _top;

    public ShelfPacker(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "page size must be positive");
        Size = size;
    }

    public int Size { get; }

    /// <summary>Empties the page.</summary>
    public void Reset()
    {
        _shelves.Clear();
        _top = 0;
    }

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> rectangle; false when the page has none.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Size || height > Size) return false;
        int best = -1, bestWaste = int.MaxValue;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < height || Size - s.Used < width) continue;
            int waste = s.Height - height;
            if (waste < bestWaste) { best = i; bestWaste = waste; }
        }
        // A much taller shelf would waste most of its row on this one: open a new shelf while there is room.
        bool wasteful = best >= 0 && bestWaste > height && bestWaste > 4;
        if ((best < 0 || wasteful) && Size - _top >= height)
        {
            _shelves.Add(new Shelf { Y = _top, Height = height });
            _top += height;
            best = _shelves.Count - 1;
        }
        if (best < 0) return false;
        var shelf = _shelves[best];
        x = shelf.Used;
        y = shelf.Y;
        shelf.Used += width;
        _shelves[best] = shelf;
        return true;
    }
}
