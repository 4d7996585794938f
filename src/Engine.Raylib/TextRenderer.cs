using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// Text from a TrueType font found on the system, rasterised at each pixel size it is drawn at
/// (so it stays sharp), with raylib's built-in font as the fallback. Printable ASCII is rasterised
/// when a size is first used, any other glyph the first time it is measured or drawn; all are kept
/// in the UI atlas of <see cref="Batch"/>, through which the glyph quads go. Lays out lines with
/// word wrap and the nine alignments.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private struct Glyph
    {
        public bool Loaded, InAtlas;
        public AtlasRegion Region;
        public float OffsetX, OffsetY, Advance;
    }

    private sealed class SizedFont
    {
        public int PixelSize;
        public float LineHeight;
        public readonly Glyph[] Direct = new Glyph[MaxDirect];
        public readonly Dictionary<int, Glyph> Extra = new();
    }

    private const int MaxDirect = 256;
    private const int FirstAscii = 32, LastAscii = 126;
    private const int MinSize = 6, MaxSize = 256;
    private const int Border = 1; // the atlas's border around a glyph, drawn with it so that edges filter to clear

    /// <summary>Characters rasterised besides printable ASCII and Latin-1; others are drawn as '?'.</summary>
    private static readonly int[] ExtraCodepoints = [0x2013, 0x2014, 0x2212, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2122, 0x2713, 0x25B2, 0x25BC];

    private readonly Dictionary<int, SizedFont> _sizes = new();
    private readonly byte* _fontData;
    private readonly int _fontDataSize;
    private int _generation;
    private bool _disposed;

    /// <summary>The TrueType file in use, or null when the built-in font is used.</summary>
    public string? FontPath { get; }

    /// <summary>The batch (and atlas) the glyphs are drawn through; the renderer's other UI quads share it.</summary>
    public UiBatch Batch { get; } = new();

    public TextRenderer(string? fontPath = null)
    {
        var path = fontPath ?? FindSystemFont();
        if (path is null || !File.Exists(path)) return;
        int size = 0;
        byte* data = R.LoadFileData(path, ref size);
        if (data == null) return;
        // A file that is no font falls back to the built-in one, as a missing file does. The font
        // reader trusts the file's table directory, so that is checked before it is handed over.
        if (!LooksLikeTrueType(new ReadOnlySpan<byte>(data, size))) { R.UnloadFileData(data); return; }
        int probe = '?';
        var glyph = R.LoadFontData(data, size, 16, &probe, 1, Rl.FontType.Default);
        if (glyph == null) { R.UnloadFileData(data); return; }
        R.UnloadFontData(glyph, 1);
        _fontData = data;
        _fontDataSize = size;
        FontPath = path;
    }

    /// <summary>Looks for a clear sans-serif TrueType font in the usual font folders.</summary>
    public static string? FindSystemFont()
    {
        string[] preferred = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf"];
        var home = Environment.GetEnvironmentVariable("HOME");
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dirs = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        if (!string.IsNullOrEmpty(dataHome)) dirs.Add(Path.Combine(dataHome, "fonts"));
        if (!string.IsNullOrEmpty(home)) { dirs.Add(Path.Combine(home, ".local/share/fonts")); dirs.Add(Path.Combine(home, ".fonts")); }
        if (OperatingSystem.IsWindows()) dirs.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
        if (OperatingSystem.IsMacOS()) { dirs.Add("/Library/Fonts"); dirs.Add("/System/Library/Fonts/Supplemental"); }
        var found = new List<string>();
        foreach (var dir in dirs)
        {
            if (!Directory.Exists(dir)) continue;
            try { found.AddRange(Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        foreach (var name in preferred)
            foreach (var f in found)
                if (string.Equals(Path.GetFileName(f), name, StringComparison.Ordinal)) return f;
        return null;
    }

    /// <summary>A TrueType or OpenType file whose table directory lies within it and names the tables text needs.</summary>
    internal static bool LooksLikeTrueType(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || 12L + 16L * tables > file.Length) return false;
        int found = 0;
        for (int i = 0; i < tables; i++)
        {
            var record = file.Slice(12 + 16 * i, 16);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)file.Length) return false;
            var tag = record[..4];
            if (tag.SequenceEqual("cmap"u8)) found |= 1;
            else if (tag.SequenceEqual("head"u8)) found |= 2;
            else if (tag.SequenceEqual("hhea"u8)) found |= 4;
            else if (tag.SequenceEqual("hmtx"u8)) found |= 8;
        }
        return found == 15;
    }

    public void BeginFrame()
    {
        Batch.BeginFrame();
        if (_generation == Batch.Atlas.Generation) return;
        ForgetSizes();
    }

    // The atlas started over: every glyph is rasterised again when next used.
    private void ForgetSizes()
    {
        _generation = Batch.Atlas.Generation;
        _sizes.Clear();
    }

    /// <summary>
    /// Empties the atlas now, glyphs and pictures, keeping one fresh page: whatever was drawn
    /// before (the renderer's warm-up, for as long as it had time) decides no later placement.
    /// </summary>
    public void StartOver()
    {
        Batch.Flush(); // nothing left queued from the pages about to go
        Batch.Atlas.DropAll();
        Batch.Atlas.FirstPage();
        ForgetSizes();
    }

    private SizedFont Get(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinSize, MaxSize);
        if (!_sizes.TryGetValue(pixelSize, out var f))
        {
            f = new SizedFont { PixelSize = pixelSize, LineHeight = MathF.Ceiling(pixelSize * 1.2f) };
            _sizes.Add(pixelSize, f);
            RasteriseAscii(f);
        }
        return f;
    }

    /// <summary>
    /// Printable ASCII all at once when a size is first used (a fraction of a millisecond at usual
    /// sizes): a counter that later shows a digit it has not shown yet then draws without adding
    /// to the atlas, which, once the frame has drawn from it, would wait for the frame so far.
    /// </summary>
    private void RasteriseAscii(SizedFont f)
    {
        if (_fontData == null)
        {
            for (int c = FirstAscii; c <= LastAscii; c++) Rasterise(f.PixelSize, c, ref f.Direct[c]);
            return;
        }
        const int count = LastAscii - FirstAscii + 1;
        int* cps = stackalloc int[count];
        for (int i = 0; i < count; i++) cps[i] = FirstAscii + i;
        var infos = R.LoadFontData(_fontData, _fontDataSize, f.PixelSize, cps, count, Rl.FontType.Default);
        if (infos == null) return;
        for (int i = 0; i < count; i++) Store(cps[i], infos + i, ref f.Direct[cps[i]]);
        R.UnloadFontData(infos, count);
    }

    private static bool Known(int c) => (c >= 32 && c < 127) || (c >= 160 && c < 256) || Array.IndexOf(ExtraCodepoints, c) >= 0;

    /// <summary>The glyph of a character at a size, rasterised into the atlas the first time.</summary>
    private ref Glyph GlyphOf(SizedFont f, char c)
    {
        int cp = Known(c) ? c : '?';
        ref Glyph g = ref cp < MaxDirect ? ref f.Direct[cp] : ref CollectionsMarshal.GetValueRefOrAddDefault(f.Extra, cp, out _);
        if (!g.Loaded) Rasterise(f.PixelSize, cp, ref g);
        return ref g;
    }

    private void Rasterise(int pixelSize, int cp, ref Glyph g)
    {
        g.Loaded = true;
        if (_fontData != null)
        {
            var info = R.LoadFontData(_fontData, _fontDataSize, pixelSize, &cp, 1, Rl.FontType.Default);
            if (info == null) return;
            Store(cp, info, ref g);
            R.UnloadFontData(info, 1);
            return;
        }
        // The built-in font is tiny: its glyph is enlarged to the size without smoothing, as it was always drawn.
        var font = R.GetFontDefault();
        int index = R.GetGlyphIndex(font, cp);
        var source = font.Glyphs[index];
        var rec = font.Recs[index];
        float scale = (float)pixelSize / Math.Max(1, font.BaseSize);
        g.OffsetX = source.OffsetX * scale;
        g.OffsetY = source.OffsetY * scale;
        // It has no spacing of its own: raylib spaces it by one pixel per size step.
        g.Advance = ((source.AdvanceX != 0 ? source.AdvanceX : rec.Width) + 1) * scale;
        if (cp == ' ' || source.Image.Data == null) return;
        var image = R.ImageCopy(source.Image);
        R.ImageResizeNN(ref image, Math.Max(1, (int)MathF.Round(rec.Width * scale)), Math.Max(1, (int)MathF.Round(rec.Height * scale)));
        g.InAtlas = Batch.Atlas.TryGlyph(image, out g.Region);
        R.UnloadImage(image);
    }

    private void Store(int cp, Rl.GlyphInfo* info, ref Glyph g)
    {
        g.Loaded = true;
        g.OffsetX = info->OffsetX;
        g.OffsetY = info->OffsetY;
        g.Advance = info->AdvanceX != 0 ? info->AdvanceX : info->Image.Width;
        if (cp != ' ') g.InAtlas = Batch.Atlas.TryGlyph(info->Image, out g.Region);
    }

    /// <summary>Width of one line of text at a pixel size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize)
    {
        var f = Get(pixelSize);
        float w = 0;
        foreach (char c in text) w += GlyphOf(f, c).Advance;
        return w;
    }

    /// <summary>Sees every glyph quad while set.</summary>
    public IDrawRecorder? Recorder
    {
        get => Batch.Recorder;
        set => Batch.Recorder = value;
    }

    public float LineHeight(int pixelSize) => Get(pixelSize).LineHeight;

    /// <summary>Rasterises printable ASCII at a size now (a scene's load), not when a text first shows at it.</summary>
    public void Prepare(int pixelSize) => Get(pixelSize);

    /// <summary>
    /// Draws text inside a box. <paramref name="frame"/> maps the box's pixels (origin top-left,
    /// y down) to the target; <paramref name="box"/> is its size in those pixels.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Matrix3x2 frame, Vector2 box, int pixelSize, TextAnchor alignment, bool wrap, Rl.Color color)
    {
        if (text.IsEmpty || color.A == 0) return;
        var f = Get(pixelSize);
        var advance = new Advances(this, f);
        int lines = TextLayout.Break(text, wrap ? box.X : float.PositiveInfinity, ref advance, ref _lines);
        float height = lines * f.LineHeight;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float y = row switch { 0 => 0, 1 => (box.Y - height) * 0.5f, _ => box.Y - height };
        // Text whose frame is only moved (the usual case) lands on whole pixels and stays crisp.
        bool snap = frame.M12 == 0 && frame.M21 == 0 && frame.M11 == 1 && frame.M22 == 1;
        if (snap) { frame.M31 = MathF.Round(frame.M31); frame.M32 = MathF.Round(frame.M32); }
        bool builtIn = _fontData == null;

        for (int line = 0; line < lines; line++)
        {
            var (start, end, width) = _lines[line];
            float x = col switch { 0 => 0, 1 => (box.X - width) * 0.5f, _ => box.X - width };
            if (snap) { x = MathF.Round(x); }
            float ly = snap ? MathF.Round(y) : y;
            for (int i = start; i < end; i++)
            {
                ref Glyph g = ref GlyphOf(f, text[i]);
                if (g.InAtlas)
                {
                    var r = g.Region;
                    var at = new Vector2(x + g.OffsetX - Border, ly + g.OffsetY - Border);
                    var size = new Vector2(r.Width + 2 * Border, r.Height + 2 * Border);
                    // The region's 0..1 spans its glyph; the border lies just outside.
                    var outside = new Vector2((float)Border / r.Width, (float)Border / r.Height);
                    Batch.Region(r, builtIn, frame, at, size, -outside, Vector2.One + outside, color);
                }
                x += g.Advance;
            }
            y += f.LineHeight;
        }
    }

    /// <summary>The lines of the text being drawn; kept, so that drawing allocates only for a text longer than any before.</summary>
    private TextLine[] _lines = new TextLine[8];

    private readonly struct Advances(TextRenderer text, SizedFont font) : IGlyphAdvance
    {
        public float Advance(char c) => text.GlyphOf(font, c).Advance;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _sizes.Clear();
        Batch.Dispose();
        if (_fontData != null) R.UnloadFileData(_fontData);
    }
}
