using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// The active objects with a tag, gathered at most once a frame and shared by every caller that
/// asks within that frame: a battle with many launchers and a radar looks each tag up once per
/// frame, not once per launcher. What changes later in the frame shows from the next one.
/// </summary>
public sealed class TagSnapshot
{
    private sealed class Entry
    {
        public readonly List<GameObject> Objects = new();
        public int Frame = -1, Load = -1;
    }

    private readonly GameInstance _game;
    private readonly Dictionary<string, Entry> _byTag = new(StringComparer.Ordinal);

    private TagSnapshot(GameInstance game) => _game = game;

    public static TagSnapshot Of(GameInstance game)
    {
        var s = game.Services.Get<TagSnapshot>();
        if (s is null) { s = new TagSnapshot(game); game.Services.Set(s); }
        return s;
    }

    /// <summary>Makes the entry of <paramref name="tag"/> with room for <paramref name="room"/> objects now (at load), not at its first look.</summary>
    public void Prepare(string tag, int room = 16) => EntryOf(tag).Objects.EnsureCapacity(room);

    private Entry EntryOf(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var e))
        {
            e = new Entry();
            _byTag.Add(tag, e);
        }
        return e;
    }

    /// <summary>This frame's objects tagged <paramref name="tag"/>; may hold objects destroyed since.</summary>
    public IReadOnlyList<GameObject> Find(string tag)
    {
        var e = EntryOf(tag);
        int frame = _game.Time.FrameCount, load = _game.Scenes.LoadCount;
        if (e.Frame != frame || e.Load != load)
        {
            _game.FindGameObjectsWithTag(tag, e.Objects);
            (e.Frame, e.Load) = (frame, load);
        }
        return e.Objects;
    }
}
