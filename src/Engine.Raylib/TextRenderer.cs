using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// Text from a TrueType font found on the system, rasterised at each pixel size it is drawn at
/// (so it stays sharp), with raylib's built-in font as the fallback. Lays out lines with word
/// wrap and the nine alignments, and draws glyph quads through <see cref="Quads"/>.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private sealed class SizedFont
    {
        public Rl.Font Font;
        public bool Owned;
        public float Scale;             // pixel size / the size it was rasterised at
        public readonly int[] Index = new int[MaxDirect]; // codepoint → glyph index (−1 unknown)
        public Dictionary<int, int>? Extra;
        public int Fallback;            // glyph drawn for missing characters
        public float LineHeight;
        public int LastUsed;
    }

    private const int MaxDirect = 256;
    private const int MinSize = 6, MaxSize = 256, MaxCachedSizes = 40;

    /// <summary>Characters rasterised besides printable ASCII and Latin-1.</summary>
    private static readonly int[] ExtraCodepoints = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2122, 0x2713, 0x25B2, 0x25BC];

    private readonly Dictionary<int, SizedFont> _sizes = new();
    private readonly List<int> _evict = new(64); // sized so that a sweep does not grow it
    private readonly int[] _codepoints;
    private int _frame;

    /// <summary>The TrueType file in use, or null when the built-in font is used.</summary>
    public string? FontPath { get; }

    public TextRenderer(string? fontPath = null)
    {
        FontPath = fontPath ?? FindSystemFont();
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(ExtraCodepoints);
        _codepoints = cps.ToArray();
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

    public void BeginFrame()
    {
        _frame++;
        if (_sizes.Count <= MaxCachedSizes) return;
        // Many sizes (a window resized a lot): drop the ones unused the longest.
        _evict.Clear();
        foreach (var (size, f) in _sizes) if (_frame - f.LastUsed > 60) _evict.Add(size);
        foreach (int size in _evict) { Unload(_sizes[size]); _sizes.Remove(size); }
    }

    private SizedFont Get(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinSize, MaxSize);
        if (!_sizes.TryGetValue(pixelSize, out var f))
        {
            f = Load(pixelSize);
            _sizes.Add(pixelSize, f);
        }
        f.LastUsed = _frame;
        return f;
    }

    private SizedFont Load(int pixelSize)
    {
        var f = new SizedFont();
        if (FontPath is not null)
        {
            var font = R.LoadFontEx(FontPath, pixelSize, _codepoints, _codepoints.Length);
            if (R.IsFontValid(font) && font.GlyphCount > 0)
            {
                R.SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
                f.Font = font;
                f.Owned = true;
            }
        }
        if (!f.Owned) f.Font = R.GetFontDefault();
        f.Scale = (float)pixelSize / Math.Max(1, f.Font.BaseSize);
        f.LineHeight = MathF.Ceiling(pixelSize * 1.2f);
        Array.Fill(f.Index, -1);
        for (int i = 0; i < f.Font.GlyphCount; i++)
        {
            int cp = f.Font.Glyphs[i].Value;
            if ((uint)cp < MaxDirect) f.Index[cp] = i;
            else (f.Extra ??= new())[cp] = i;
        }
        f.Fallback = f.Index['?'] >= 0 ? f.Index['?'] : 0;
        return f;
    }

    private static int GlyphOf(SizedFont f, char c)
    {
        if (c < MaxDirect) { int i = f.Index[c]; return i >= 0 ? i : f.Fallback; }
        return f.Extra is not null && f.Extra.TryGetValue(c, out int j) ? j : f.Fallback;
    }

    private static float Advance(SizedFont f, int glyph)
    {
        var g = f.Font.Glyphs[glyph];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Font.Recs[glyph].Width;
        // The built-in font has no kerning of its own: raylib spaces it by one pixel per size step.
        return f.Owned ? adv * f.Scale : (adv + 1) * f.Scale;
    }

    /// <summary>Width of one line of text at a pixel size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize)
    {
        var f = Get(pixelSize);
        float w = 0;
        foreach (char c in text) w += Advance(f, GlyphOf(f, c));
        return w;
    }

    /// <summary>Sees every glyph quad while set.</summary>
    public IDrawRecorder? Recorder { get; set; }

    public float LineHeight(int pixelSize) => Get(pixelSize).LineHeight;

    /// <summary>
    /// Draws text inside a box. <paramref name="frame"/> maps the box's pixels (origin top-left,
    /// y down) to the target; <paramref name="box"/> is its size in those pixels.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Matrix3x2 frame, Vector2 box, int pixelSize, TextAnchor alignment, bool wrap, Rl.Color color)
    {
        if (text.IsEmpty || color.A == 0) return;
        var f = Get(pixelSize);
        float wrapWidth = wrap ? box.X : float.PositiveInfinity;

        int lines = 0;
        for (int pos = 0; ;)
        {
            NextLine(f, text, pos, wrapWidth, out _, out _, out pos);
            lines++;
            if (pos >= text.Length) break;
        }
        float height = lines * f.LineHeight;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float y = row switch { 0 => 0, 1 => (box.Y - height) * 0.5f, _ => box.Y - height };
        // Text whose frame is only moved (the usual case) lands on whole pixels and stays crisp.
        bool snap = frame.M12 == 0 && frame.M21 == 0 && frame.M11 == 1 && frame.M22 == 1;
        if (snap) { frame.M31 = MathF.Round(frame.M31); frame.M32 = MathF.Round(frame.M32); }

        uint tex = f.Font.Texture.Id;
        float tw = f.Font.Texture.Width, th = f.Font.Texture.Height;
        float pad = f.Font.GlyphPadding;
        for (int pos = 0, line = 0; line < lines; line++)
        {
            NextLine(f, text, pos, wrapWidth, out int end, out float width, out int next);
            float x = col switch { 0 => 0, 1 => (box.X - width) * 0.5f, _ => box.X - width };
            if (snap) { x = MathF.Round(x); }
            float ly = snap ? MathF.Round(y) : y;
            for (int i = pos; i < end; i++)
            {
                int gi = GlyphOf(f, text[i]);
                var g = f.Font.Glyphs[gi];
                var rec = f.Font.Recs[gi];
                if (text[i] != ' ' && rec.Width > 0)
                {
                    float gx = x + (g.OffsetX - pad) * f.Scale, gy = ly + (g.OffsetY - pad) * f.Scale;
                    float gw = (rec.Width + 2 * pad) * f.Scale, gh = (rec.Height + 2 * pad) * f.Scale;
                    var uv0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
                    var uv1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
                    Quads.Textured(tex, frame, new Vector2(gx, gy), new Vector2(gw, gh), uv0, uv1, color, Recorder);
                }
                x += Advance(f, gi);
            }
            y += f.LineHeight;
            pos = next;
        }
    }

    /// <summary>One line from <paramref name="start"/>: its end (exclusive), width, and where the next begins.</summary>
    private static void NextLine(SizedFont f, ReadOnlySpan<char> text, int start, float wrapWidth, out int end, out float width, out int next)
    {
        float w = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { end = i; width = w; next = i + 1; return; }
            float adv = Advance(f, GlyphOf(f, c));
            if (c == ' ') { lastSpace = i; widthAtSpace = w; }
            else if (w + adv > wrapWidth && i > start)
            {
                if (lastSpace > start) { end = lastSpace; width = widthAtSpace; next = lastSpace + 1; return; }
                end = i; width = w; next = i; return; // a word longer than the line breaks anywhere
            }
            w += adv;
        }
        end = text.Length; width = w; next = text.Length;
    }

    private static void Unload(SizedFont f) { if (f.Owned) R.UnloadFont(f.Font); }

    public void Dispose()
    {
        foreach (var f in _sizes.Values) Unload(f);
        _sizes.Clear();
    }
}
