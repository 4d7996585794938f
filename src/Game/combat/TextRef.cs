using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// A text element found by its object's name and kept: looked up again only once it is gone, and
/// then at most every <see cref="RetryFrames"/> frames, so a counter updated every frame does not
/// search the scene every frame.
/// </summary>
public sealed class TextRef(string name)
{
    public const int RetryFrames = 30;

    private UiText? _text;
    private int _nextTry = int.MinValue;

    public UiText? Get(GameInstance game)
    {
        if (_text.IsAlive()) return _text;
        _text = null;
        int frame = game.Time.FrameCount;
        if (frame < _nextTry) return null;
        _text = game.Find(name)?.GetComponent<UiText>();
        _nextTry = _text is null ? frame + RetryFrames : int.MinValue;
        return _text;
    }
}
