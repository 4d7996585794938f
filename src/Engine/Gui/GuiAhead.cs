namespace Rotorstrike.Engine;

public sealed partial class ImmediateGui
{
    private readonly List<int> _aheadSizes = new();
    private readonly List<Texture> _aheadPictures = new();

    /// <summary>
    /// Says that this GUI will draw text at <paramref name="fontSize"/> later (a banner that shows
    /// after a while): the backend gets it ready at the end of this frame, so the frame that first
    /// shows it does not rasterise the font in the middle of its drawing.
    /// </summary>
    public void PrepareFontSize(int fontSize)
    {
        if (fontSize > 0 && !_aheadSizes.Contains(fontSize)) _aheadSizes.Add(fontSize);
    }

    /// <summary>As <see cref="PrepareFontSize"/>, for a picture (a style's background) drawn later.</summary>
    public void PreparePicture(Texture picture)
    {
        if (!_aheadPictures.Contains(picture)) _aheadPictures.Add(picture);
    }

    /// <summary>Font sizes and pictures announced since the backend last took them.</summary>
    public IReadOnlyList<int> FontSizesAhead => _aheadSizes;
    public IReadOnlyList<Texture> PicturesAhead => _aheadPictures;

    /// <summary>The backend has them ready.</summary>
    public void ClearAhead()
    {
        _aheadSizes.Clear();
        _aheadPictures.Clear();
    }
}
