/*
 * Builds small fallback textures in code, so the overlays can draw without any assigned picture.
 * The overlays ask for the set through Of while drawing; the first request in a game creates every
 * texture and stores the set in that game's services, and later requests get the same instance.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>Plain pictures the kit's overlays use when the scene gives none; made once per game.</summary>
public sealed class KitTextures
{
    public Texture2D LockMarker { get; } = Frame(32, 3, new Color(1f, 0.2f, 0.15f));
    public Texture2D RadarBackground { get; } = Disc(64, new Color(0.05f, 0.2f, 0.08f, 0.6f), new Color(0.4f, 1f, 0.5f, 0.9f));
    public Texture2D RadarPlayer { get; } = Texture2D.Solid(new Color(0.4f, 1f, 0.5f));
    public Texture2D RadarTarget { get; } = Texture2D.Solid(new Color(1f, 0.25f, 0.2f));
    public Texture2D Crosshair { get; } = Frame(16, 2, new Color(0.4f, 1f, 0.5f));

    public static KitTextures Of(GameInstance game)
    {
        var t = game.Services.Get<KitTextures>();
        if (t is null) { t = new KitTextures(); game.Services.Set(t); }
        return t;
    }

    /// <summary>A square outline.</summary>
    private static Texture2D Frame(int size, int thickness, Color color)
    {
        var t = new Texture2D(size, size) { Name = "kit frame", FilterMode = FilterMode.Point };
        // The loop below writes only the border, so the inside stays see-through because of this
        // fill.
        t.Fill(Color.Clear);
        // With size 32 and thickness 3, columns and rows 0–2 and 29–31 are coloured.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (x < thickness || y < thickness || x >= size - thickness || y >= size - thickness) t.SetPixel(x, y, color);
        t.Apply();
        return t;
    }

    /// <summary>A filled circle with a rim.</summary>
    private static Texture2D Disc(int size, Color fill, Color rim)
    {
        var t = new Texture2D(size, size) { Name = "kit disc" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measuring from pixel centres keeps the disc symmetric: at size 64, columns 0 and
                // 63 give −31.5 and 31.5.
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // At size 64, distances above 32 are clear, those above 30 are rim, and the rest
                // is fill.
                t.SetPixel(x, y, d > r ? Color.Clear : d > r - 2f ? rim : fill);
            }
        t.Apply();
        return t;
    }
}
