using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>
/// Something drawn over the whole game — an ad, a system sheet — that takes every pointer over it
/// and, while it is up, the back key.
/// </summary>
public interface IScreenCover
{
    /// <summary>True when the point (screen pixels, origin top-left) lies on it now.</summary>
    bool Covers(Vector2 pixel);

    /// <summary>The back key went down: true when the cover closed something (the key is then used up).</summary>
    bool TakeBackKey();
}

/// <summary>
/// The covers of one game. The retained UI, the immediate-mode GUI and the touch dispatcher ask
/// here before they act on a pointer, so nothing beneath a cover reacts to it.
/// </summary>
public sealed class ScreenCovers
{
    private readonly List<IScreenCover> _covers = new();

    public void Add(IScreenCover cover)
    {
        ArgumentNullException.ThrowIfNull(cover);
        if (!_covers.Contains(cover)) _covers.Add(cover);
    }

    public void Remove(IScreenCover cover) => _covers.Remove(cover);

    /// <summary>True when a cover lies on the point (screen pixels, origin top-left).</summary>
    public bool Covers(Vector2 pixel)
    {
        for (int i = 0; i < _covers.Count; i++) if (_covers[i].Covers(pixel)) return true;
        return false;
    }

    /// <summary>Offers the back key to the covers, the last added first; true when one took it.</summary>
    internal bool TakeBackKey()
    {
        for (int i = _covers.Count - 1; i >= 0; i--) if (_covers[i].TakeBackKey()) return true;
        return false;
    }
}
