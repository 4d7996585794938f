using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>A rectangle of an atlas page, in texels from the page's first row; a one-texel border lies around it.</summary>
internal readonly record struct AtlasRegion(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// A few RGBA pages that hold what the UI draws from: the glyphs of the text (added the first time
/// each is drawn), the small pictures of canvases and the GUI (copied when first drawn and again
/// when their pixels change), and a white block on every page for plain colour quads. So a screen
/// of UI draws from one texture, where it would switch textures at every glyph page and picture.
/// Each entry keeps a one-texel border (transparent around glyphs, the edge pixels repeated
/// around pictures) so filtering never reads a neighbour. Entries are never freed one by one:
/// when the pages run over <see cref="MaxPages"/>, everything is dropped at the next frame's start
/// and added again as it is drawn.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 4;
    /// <summary>Larger pictures keep a texture of their own.</summary>
    public const int MaxImageSide = 256;
    private const int WhiteSide = 4;

    private sealed class Page
    {
        public uint Texture;
        public readonly ShelfPacker Packer = new(PageSize);
    }

    private sealed class Picture
    {
        public AtlasRegion Region;
        public int Version, Changes;
    }

    /// <summary>
    /// Pictures redrawn more often than this go back to a texture of their own: writing into a page
    /// the frame has already drawn from makes the software rasteriser finish that frame first.
    /// </summary>
    public const int MaxChanges = 2;

    private readonly List<Page> _pages = new();
    private readonly Dictionary<int, Picture> _pictures = new();
    /// <summary>Pages drawn from since the frame began, a bit each.</summary>
    private int _drawnFrom;
    /// <summary>Pictures first seen after this frame drew from the atlas: copied in when the next frame begins.</summary>
    private readonly List<Texture2D> _deferred = new();
    private byte* _scratch;
    private int _scratchBytes;
    private bool _disposed;

    /// <summary>Raised each time everything was dropped: holders of regions must look them up again.</summary>
    public int Generation { get; private set; }

    /// <summary>Sub-image uploads so far (glyphs, pictures; steady frames add none).</summary>
    public int Uploads { get; private set; }

    public int PageCount => _pages.Count;

    public uint PageTexture(int page) => _pages[page].Texture;

    /// <summary>The centre of the white block of a page, for plain colour quads.</summary>
    public static System.Numerics.Vector2 WhiteUv => new(WhiteSide * 0.5f / PageSize, WhiteSide * 0.5f / PageSize);

    /// <summary>The first page (made when needed): what quads use before anything else was drawn.</summary>
    public int FirstPage()
    {
        if (_pages.Count == 0) AddPage();
        return 0;
    }

    public void BeginFrame()
    {
        _drawnFrom = 0;
        if (_pages.Count > MaxPages) DropPages();
        // Nothing has drawn from the pages yet: copying in now makes nobody wait.
        foreach (var t in _deferred) if (!_pictures.ContainsKey(t.Id)) TryAdd(t, out _);
        _deferred.Clear();
    }

    /// <summary>
    /// Drops every entry and page, and pictures waiting for the next frame: what is added next is
    /// placed as in a new atlas, whatever was placed before.
    /// </summary>
    public void DropAll()
    {
        DropPages();
        _deferred.Clear();
        _drawnFrom = 0;
    }

    private void DropPages()
    {
        foreach (var page in _pages) Rlgl.UnloadTexture(page.Texture);
        _pages.Clear();
        _pictures.Clear();
        Generation++;
    }

    /// <summary>A batch drew from <paramref name="texture"/>: when it is a page, later copies into the atlas wait for that drawing.</summary>
    public void Drawn(uint texture)
    {
        for (int p = 0; p < _pages.Count; p++)
            if (_pages[p].Texture == texture) _drawnFrom |= 1 << Math.Min(p, 31);
    }

    /// <summary>
    /// The region of a small picture, its pixels copied in when first seen and whenever its version
    /// moves on; false for what stays a texture of its own (render targets, large pictures, and
    /// pictures that keep changing).
    /// </summary>
    /// <param name="atEndOfFrame">A scene's preparation: the frame is drawn, so a copy now waits for nothing the swap would not.</param>
    public bool TryPicture(Texture texture, out AtlasRegion region, bool atEndOfFrame = false)
    {
        region = default;
        if (texture is not Texture2D t || t.Width > MaxImageSide || t.Height > MaxImageSide) return false;
        if (_pictures.TryGetValue(t.Id, out var picture))
        {
            if (picture.Version != t.Version)
            {
                picture.Version = t.Version;
                if (++picture.Changes > MaxChanges) return false;
                CopyPicture(t, picture.Region);
            }
            region = picture.Region;
            return picture.Changes <= MaxChanges;
        }
        // Copied now, into pages this frame has drawn from, it would make the software rasteriser
        // finish the frame so far first (a new panel's pictures, the GUI's): this frame draws it
        // from its own texture, the next from the atlas.
        if (_drawnFrom != 0 && !atEndOfFrame)
        {
            if (!_deferred.Contains(t)) _deferred.Add(t);
            return false;
        }
        return TryAdd(t, out region, beforeShown: atEndOfFrame);
    }

    /// <param name="beforeShown">
    /// Copied ahead of its first draw (a scene's preparation): the one change before it shows (a
    /// picture painted in Start) does not count towards going back to a texture of its own.
    /// </param>
    private bool TryAdd(Texture2D t, out AtlasRegion region, bool beforeShown = false)
    {
        if (!TryReserve(t.Width, t.Height, out region)) return false;
        CopyPicture(t, region);
        _pictures.Add(t.Id, new Picture { Region = region, Version = t.Version, Changes = beforeShown ? -1 : 0 });
        return true;
    }

    /// <summary>True when the picture has a region here (and draws from it while it keeps its pixels).</summary>
    public bool Holds(Texture texture) => _pictures.TryGetValue(texture.Id, out var p) && p.Changes <= MaxChanges;

    /// <summary>Adds a glyph bitmap (rows top-down; grey levels are coverage) and returns its region.</summary>
    public bool TryGlyph(in Rl.Image image, out AtlasRegion region)
    {
        region = default;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return false;
        if (!TryReserve(image.Width, image.Height, out region)) return false;
        int w = image.Width + 2, h = image.Height + 2;
        byte* dst = Scratch(w * h * 4);
        new Span<byte>(dst, w * h * 4).Clear();
        byte* src = (byte*)image.Data;
        int bpp = image.Format switch
        {
            Rl.PixelFormat.UncompressedGrayscale => 1,
            Rl.PixelFormat.UncompressedGrayAlpha => 2,
            Rl.PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                byte* s = src + (y * image.Width + x) * bpp;
                byte* d = dst + ((y + 1) * w + x + 1) * 4;
                switch (bpp)
                {
                    case 1: d[0] = d[1] = d[2] = 255; d[3] = s[0]; break; // coverage: white, as the font atlas of the library makes it
                    case 2: d[0] = d[1] = d[2] = s[0]; d[3] = s[1]; break;
                    case 4: d[0] = s[0]; d[1] = s[1]; d[2] = s[2]; d[3] = s[3]; break;
                    default: d[0] = d[1] = d[2] = d[3] = 255; break;
                }
            }
        Upload(region, dst);
        return true;
    }

    /// <summary>Room for <paramref name="width"/> × <paramref name="height"/> texels plus the border, the newest page first.</summary>
    private bool TryReserve(int width, int height, out AtlasRegion region)
    {
        region = default;
        if (width + 2 > PageSize || height + 2 > PageSize) return false;
        for (int p = _pages.Count - 1; p >= 0; p--)
            if (TryPlace(p, width, height, out region)) return true;
        // Past the limit the new page serves until the next frame starts over.
        AddPage();
        return TryPlace(_pages.Count - 1, width, height, out region);
    }

    private bool TryPlace(int page, int width, int height, out AtlasRegion region)
    {
        region = default;
        if (!_pages[page].Packer.TryPlace(width + 2, height + 2, out int x, out int y)) return false;
        region = new AtlasRegion(page, x + 1, y + 1, width, height);
        return true;
    }

    private void AddPage()
    {
        int bytes = PageSize * PageSize * 4;
        byte* clear = (byte*)NativeMemory.AllocZeroed((nuint)bytes);
        uint id;
        try { id = Rlgl.LoadTexture(clear, PageSize, PageSize, Rl.PixelFormat.UncompressedR8G8B8A8, 1); }
        finally { NativeMemory.Free(clear); }
        var texture = new Rl.Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        R.SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
        R.SetTextureWrap(texture, Rl.TextureWrap.Clamp);
        var page = new Page { Texture = id };
        _pages.Add(page);
        // The white block takes the page's first corner, so its centre is the same on every page.
        page.Packer.TryPlace(WhiteSide, WhiteSide, out _, out _);
        byte* white = Scratch(WhiteSide * WhiteSide * 4);
        new Span<byte>(white, WhiteSide * WhiteSide * 4).Fill(255);
        Rlgl.UpdateTexture(id, 0, 0, WhiteSide, WhiteSide, Rl.PixelFormat.UncompressedR8G8B8A8, white);
        Uploads++;
    }

    /// <summary>Copies a picture (row 0 at the bottom, as its texture's rows run) with its edges repeated into the border.</summary>
    private void CopyPicture(Texture2D t, AtlasRegion region)
    {
        int w = t.Width + 2, h = t.Height + 2;
        byte* dst = Scratch(w * h * 4);
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - 1, 0, t.Height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - 1, 0, t.Width - 1);
                var (r, g, b, a) = t.PixelBytes(sy * t.Width + sx);
                byte* d = dst + (y * w + x) * 4;
                d[0] = r; d[1] = g; d[2] = b; d[3] = a;
            }
        }
        Upload(region, dst);
    }

    private void Upload(AtlasRegion region, byte* pixels)
    {
        Rlgl.UpdateTexture(_pages[region.Page].Texture, region.X - 1, region.Y - 1, region.Width + 2, region.Height + 2,
            Rl.PixelFormat.UncompressedR8G8B8A8, pixels);
        Uploads++;
    }

    private byte* Scratch(int bytes)
    {
        if (bytes > _scratchBytes)
        {
            if (_scratch != null) NativeMemory.Free(_scratch);
            _scratch = (byte*)NativeMemory.Alloc((nuint)bytes);
            _scratchBytes = bytes;
        }
        return _scratch;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var page in _pages) Rlgl.UnloadTexture(page.Texture);
        _pages.Clear();
        _pictures.Clear();
        if (_scratch != null) { NativeMemory.Free(_scratch); _scratch = null; _scratchBytes = 0; }
    }
}
