/*
 * Draws the combat overlay's pictures pixel by pixel in code, so they need no image files. The
 * property initializers run the drawing methods when an instance is constructed, so the first call
 * to Of for a game draws the whole set and stores it in that game's services; later calls return
 * the same objects. Each method writes its pixels and calls Apply last. The methods that write
 * every pixel need no background, while the icon and the logo fill with clear first because their
 * loops touch only part of the texture.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The pictures of the combat overlay, drawn in code and made once per game.</summary>
public sealed class CombatTextures
{
    private static readonly Color Clear = Color.Clear;

    public Texture2D Forward { get; } = Arrow(up: true);
    public Texture2D Back { get; } = Arrow(up: false);
    public Texture2D Blockage { get; } = NoEntry();
    public Sprite SegmentFull { get; } = Sprite.Create(Bar(new Color(0.35f, 0.85f, 0.3f)));
    public Sprite SegmentEmpty { get; } = Sprite.Create(Bar(new Color(0.18f, 0.2f, 0.2f, 0.85f)));
    public Texture2D MissileIcon { get; } = Icon(new Color(0.95f, 0.6f, 0.2f));
    public Texture2D Logo { get; } = LogoPicture();

    public static CombatTextures Of(GameInstance game)
    {
        var t = game.Services.Get<CombatTextures>();
        if (t is null) { t = new CombatTextures(); game.Services.Set(t); }
        return t;
    }

    /// <summary>A translucent disc with a chevron pointing up (forward) or down (back). Pixel (0, 0) is the bottom-left.</summary>
    private static Texture2D Arrow(bool up)
    {
        const int n = 96;
        var t = new Texture2D(n, n) { Name = up ? "forward area" : "back area" };
        var fill = new Color(0.1f, 0.12f, 0.14f, 0.45f);
        var rim = new Color(0.85f, 0.9f, 0.85f, 0.85f);
        var mark = up ? new Color(0.5f, 1f, 0.55f, 0.95f) : new Color(1f, 0.75f, 0.4f, 0.95f);
        float r = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Measured from the pixel's centre, so offsets run from -47.5 to 47.5 and the two
                // halves mirror exactly.
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                Color c = d > r ? Clear : d > r - 3f ? rim : fill;
                // Chevron: |dx| ≈ (tip − dy) within a band; tip at the top for forward.
                float v = up ? dy : -dy;
                // On the middle line the band covers v from 8 to 22; at |dx| = 20 it has dropped
                // to -12 to 2, which gives the sloping arms.
                float along = 22f - v - MathF.Abs(dx);
                if (d < r - 6f && MathF.Abs(dx) < 26f && along is > 0f and < 14f) c = mark;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A red ring with a white bar: the way is blocked.</summary>
    private static Texture2D NoEntry()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { Name = "blockage" };
        float r = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                Color c = d > r ? Clear : d > r - 12f ? new Color(0.85f, 0.1f, 0.08f, 0.9f) : new Color(0.85f, 0.1f, 0.08f, 0.55f);
                // Half-pixel offsets make the bar 76 by 18 pixels (|dx| up to 37.5, |dy| up to
                // 8.5), well inside the ring.
                if (d < r - 16f && MathF.Abs(dy) < 9f && MathF.Abs(dx) < r - 26f) c = new Color(1f, 1f, 1f, 0.95f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D Bar(Color color)
    {
        var t = new Texture2D(8, 16) { Name = "segment", FilterMode = FilterMode.Point };
        // The one-pixel border is the colour at 60%, with the alpha put back so that a translucent
        // segment's edge is as opaque as its middle.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, x == 0 || x == 7 || y == 0 || y == 15 ? (color * 0.6f) with { A = color.A } : color);
        t.Apply();
        return t;
    }

    /// <summary>A missile drawn on its side.</summary>
    private static Texture2D Icon(Color color)
    {
        var t = new Texture2D(32, 32) { Name = "missile icon" };
        t.Fill(Clear);
        for (int x = 4; x < 26; x++)
            for (int y = 14; y < 18; y++) t.SetPixel(x, y, color);
        // The nose tapers to the right: rows 15 to 17 at x = 26 and 27, then row 16 alone at 28
        // and 29.
        for (int x = 26; x < 30; x++)
            for (int y = 15 + (x - 26) / 2; y < 17 - (x - 26) / 2 + 1; y++) t.SetPixel(x, y, Color.White);
        for (int k = 0; k < 5; k++) { t.SetPixel(4 + k, 18 + k, color); t.SetPixel(4 + k, 13 - k, color); }
        t.Apply();
        return t;
    }

    /// <summary>A rotor disc over a bar, for the pause and game-over screens.</summary>
    private static Texture2D LogoPicture()
    {
        var t = new Texture2D(200, 80) { Name = "logo" };
        t.Fill(Clear);
        var accent = new Color(0.88f, 0.55f, 0.14f);
        for (int x = 10; x < 190; x++)
            for (int y = 8; y < 20; y++) t.SetPixel(x, y, accent);
        for (int y = 24; y < 76; y++)
            for (int x = 60; x < 140; x++)
            {
                float dx = (x - 100) / 40f, dy = (y - 50) / 26f;
                float d = dx * dx + dy * dy;
                // d is a squared distance, so 0.7 puts the ring's inner edge at about 84% of the
                // ellipse's radius.
                if (d < 1f && d > 0.7f) t.SetPixel(x, y, Color.White);
                if (MathF.Abs(dy) < 0.12f && MathF.Abs(dx) < 1f) t.SetPixel(x, y, Color.White);
            }
        t.Apply();
        return t;
    }
}
