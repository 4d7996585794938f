using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static partial class SimulatorScene
{
    /// <summary>A radial mark on a dial face; angles in degrees counter-clockwise from straight up, as UI rotations.</summary>
    private readonly record struct Tick(float Angle, float Inner, float Outer, float Width, Color Color);

    /// <summary>A coloured ring segment from one angle to another.</summary>
    private readonly record struct Arc(float From, float To, float Inner, float Outer, Color Color);

    private static readonly Color FaceColor = new(0.06f, 0.07f, 0.08f);
    private static readonly Color MarkColor = new(0.92f, 0.92f, 0.92f);

    /// <summary>
    /// Paints a round dial face <paramref name="size"/> pixels wide: dark disc, light rim, arcs, then
    /// ticks, their radii and widths given in page units (a page is <see cref="PageSize"/> wide) and
    /// painted at the face's scale. Transparent outside the disc.
    /// </summary>
    /// <remarks>
    /// The ticks are painted one after the other over the pixels of their own bounding boxes (the
    /// last one over a pixel wins), not tested at every pixel of the face: the faces are painted
    /// while the scene loads. Faces keep bytes, not colours: they are only ever drawn, and a
    /// 256-pixel face in colours would hold a megabyte for the scene's whole life.
    /// Marks come in plain arrays, not sequences: the ahead-of-time build has no code for the runtime's
    /// generic lists and queries over the scene's own structs, and the JIT compiled some sixty such
    /// methods in the frame that built the scene.
    /// </remarks>
    private static Texture2D DialFace(int size, Tick[] ticks, Arc[]? arcs = null, float radiusFraction = 0.48f)
    {
        var texture = new Texture2D(size, size, TextureFormat.RGBA32) { FilterMode = FilterMode.Bilinear, Name = "dial" };
        float c = (size - 1) / 2f, radius = size * radiusFraction, k = (float)size / PageSize;
        var tickList = new Tick[ticks.Length];
        for (int i = 0; i < ticks.Length; i++) tickList[i] = ticks[i] with { Inner = ticks[i].Inner * k, Outer = ticks[i].Outer * k, Width = ticks[i].Width * k };
        var arcList = new Arc[arcs?.Length ?? 0];
        for (int i = 0; i < arcList.Length; i++) arcList[i] = arcs![i] with { Inner = arcs[i].Inner * k, Outer = arcs[i].Outer * k };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > radius) continue;
                Color color = r > radius - 3f * k ? new Color(0.45f, 0.47f, 0.5f) : FaceColor;
                if (arcList.Length > 0)
                {
                    float angle = MathF.Atan2(-dx, dy) * MathUtil.Rad2Deg;
                    foreach (var a in arcList)
                        if (r >= a.Inner && r <= a.Outer && InArc(angle, a.From, a.To)) color = a.Color;
                }
                texture.SetPixel(x, y, color);
            }
        foreach (var t in tickList)
        {
            float rad = t.Angle * MathUtil.Deg2Rad;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            // The tick lies along (−sin, cos) from the centre, up to Outer, within half its width across.
            float half = t.Width / 2f, reach = MathF.Min(t.Outer, radius) + 1f;
            float ex = -sin * reach, ey = cos * reach, wx = MathF.Abs(cos) * (half + 1f), wy = MathF.Abs(sin) * (half + 1f);
            int x0 = Math.Max(0, (int)MathF.Floor(c + MathF.Min(0f, ex) - wx)), x1 = Math.Min(size - 1, (int)MathF.Ceiling(c + MathF.Max(0f, ex) + wx));
            int y0 = Math.Max(0, (int)MathF.Floor(c + MathF.Min(0f, ey) - wy)), y1 = Math.Min(size - 1, (int)MathF.Ceiling(c + MathF.Max(0f, ey) + wy));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x - c, dy = y - c;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    if (r > radius || r < t.Inner || r > t.Outer) continue;
                    // Distance of the pixel from the tick's ray.
                    float across = MathF.Abs(dx * cos + dy * sin);
                    float along = -dx * sin + dy * cos;
                    if (along > 0f && across <= half) texture.SetPixel(x, y, t.Color);
                }
        }
        texture.Apply();
        return texture;
    }

    private static bool InArc(float angle, float from, float to)
    {
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        for (float a = angle - 720f; a <= angle + 720f; a += 360f)
            if (a >= lo && a <= hi) return true;
        return false;
    }

    /// <summary>Concentric rings (the range circles of the rose and the map).</summary>
    private static Texture2D Rings(int size, int count, float outerFraction, Color color)
    {
        var texture = new Texture2D(size, size, TextureFormat.RGBA32) { FilterMode = FilterMode.Bilinear, Name = "rings" };
        float c = (size - 1) / 2f, outer = size * outerFraction;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                bool on = false;
                for (int i = 1; i <= count; i++) on |= MathF.Abs(r - outer * i / count) < 0.8f;
                texture.SetPixel(x, y, on ? color : Color.Clear);
            }
        texture.Apply();
        return texture;
    }

    private static Tick[] EvenTicks(float fromAngle, float toAngle, int steps, float inner, float outer, float width, Color color)
    {
        var ticks = new Tick[steps + 1];
        for (int i = 0; i <= steps; i++)
            ticks[i] = new Tick(fromAngle + (toAngle - fromAngle) * i / steps, inner, outer, width, color);
        return ticks;
    }

    /// <summary>Two sets of marks painted together, the first under the second.</summary>
    private static Tick[] Both(Tick[] first, Tick[] second)
    {
        var all = new Tick[first.Length + second.Length];
        first.CopyTo(all, 0);
        second.CopyTo(all, first.Length);
        return all;
    }
}
