using System.Numerics;

namespace Rotorstrike.Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>Anything that can be drawn as a picture.</summary>
public abstract class Texture : ISharedByCopies
{
    private static int s_nextId;

    /// <summary>Identity for the backend's GPU copies.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public string Name { get; set; } = "";
}

/// <summary>
/// A texture with pixels in memory. Pixel (0, 0) is the bottom-left corner. Changes reach the
/// screen at the next <see cref="Apply"/>, which uploads once.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>Raised by <see cref="Apply"/>; the backend uploads at its next draw.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = c;
    }

    public Color GetPixel(int x, int y) =>
        (uint)x < (uint)Width && (uint)y < (uint)Height ? _pixels[y * Width + x] : Color.Clear;

    public void SetPixels(ReadOnlySpan<Color> pixels) => pixels.CopyTo(_pixels);

    public void Fill(Color c) => Array.Fill(_pixels, c);

    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>Marks the pixels for upload.</summary>
    public void Apply() => Version++;

    /// <summary>A one-colour texture (GUI boxes and bars).</summary>
    public static Texture2D Solid(Color c, int size = 2)
    {
        var t = new Texture2D(size, size);
        t.Fill(c);
        t.Apply();
        return t;
    }
}

/// <summary>A texture that cameras draw into.</summary>
public sealed class RenderTexture(int width, int height) : Texture
{
    public override int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    public override int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));

    /// <summary>Counts the renders into it (tests read it; the backend keeps the pixels).</summary>
    public int RenderCount { get; internal set; }
}

/// <summary>A picture cut from a texture, with a pivot (0..1 of its size) for placement.</summary>
public sealed record Sprite(Texture Texture, Rect Rect, Vector2 Pivot) : ISharedByCopies
{
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot) => new(texture, rect, pivot);
    public static Sprite Create(Texture texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
