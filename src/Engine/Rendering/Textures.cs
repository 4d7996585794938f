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

/// <summary>How a <see cref="Texture2D"/> keeps its pixels.</summary>
public enum TextureFormat
{
    /// <summary>A <see cref="Color"/> (four floats) a pixel: values read back exactly as written.</summary>
    RGBAFloat,
    /// <summary>Four bytes a pixel, a quarter of the memory: values read back as the GPU gets them (to 1/255).</summary>
    RGBA32,
}

/// <summary>
/// A texture with pixels in memory. Pixel (0, 0) is the bottom-left corner. Changes reach the
/// screen at the next <see cref="Apply"/>, which uploads once.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly Color[]? _pixels;
    private readonly uint[]? _packed;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBAFloat)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (!Enum.IsDefined(format)) throw new ArgumentOutOfRangeException(nameof(format));
        Width = width;
        Height = height;
        Format = format;
        if (format == TextureFormat.RGBA32) _packed = new uint[width * height];
        else _pixels = new Color[width * height];
    }

    public override int Width { get; }
    public override int Height { get; }
    public TextureFormat Format { get; }

    /// <summary>Raised by <see cref="Apply"/>; the backend uploads at its next draw.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        if (_packed is not null) _packed[y * Width + x] = Pack(c);
        else _pixels![y * Width + x] = c;
        _dirty = _dirty.IsEmpty ? new PixelBox(x, y, x + 1, y + 1) : _dirty.Union(new PixelBox(x, y, x + 1, y + 1));
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        if (_packed is null) return _pixels![y * Width + x];
        var (r, g, b, a) = Unpack(_packed[y * Width + x]);
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        _dirty = All;
        if (_packed is null) { pixels.CopyTo(_pixels); return; }
        if (pixels.Length > _packed.Length) throw new ArgumentException("more pixels than the texture holds", nameof(pixels));
        for (int i = 0; i < pixels.Length; i++) _packed[i] = Pack(pixels[i]);
    }

    public void Fill(Color c)
    {
        _dirty = All;
        if (_packed is not null) Array.Fill(_packed, Pack(c));
        else Array.Fill(_pixels!, c);
    }

    /// <summary>The pixels of an <see cref="TextureFormat.RGBAFloat"/> texture, row by row from the bottom.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels ?? throw new InvalidOperationException($"texture \"{Name}\" keeps bytes, not colours: read it with GetPixel or PixelBytes");

    /// <summary>Pixel <paramref name="index"/> (row by row from the bottom) as the bytes the GPU gets.</summary>
    public (byte R, byte G, byte B, byte A) PixelBytes(int index) =>
        _packed is not null ? Unpack(_packed[index]) : _pixels![index].ToBytes();

    /// <summary>Marks the pixels for upload: those changed since the last call.</summary>
    public void Apply()
    {
        Version++;
        _changes[Version % KeptChanges] = _dirty;
        _dirty = default;
    }

    /// <summary>How many versions back <see cref="ChangedSince"/> can tell what changed.</summary>
    public const int KeptChanges = 8;

    private PixelBox _dirty;
    private readonly PixelBox[] _changes = new PixelBox[KeptChanges];

    private PixelBox All => new(0, 0, Width, Height);

    /// <summary>
    /// The box holding every pixel changed between <paramref name="version"/> and <see cref="Version"/>
    /// (empty when none was); the whole texture when that lies too far back to tell.
    /// </summary>
    public PixelBox ChangedSince(int version)
    {
        if (version == Version) return default;
        if (version > Version || Version - version > KeptChanges) return All;
        PixelBox box = default;
        for (int v = version + 1; v <= Version; v++)
        {
            var change = _changes[v % KeptChanges];
            if (!change.IsEmpty) box = box.IsEmpty ? change : box.Union(change);
        }
        return box;
    }

    /// <summary>A one-colour texture (GUI boxes and bars).</summary>
    public static Texture2D Solid(Color c, int size = 2)
    {
        var t = new Texture2D(size, size);
        t.Fill(c);
        t.Apply();
        return t;
    }

    private static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    private static (byte R, byte G, byte B, byte A) Unpack(uint p) => ((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
}

/// <summary>A box of whole pixels from (<see cref="X0"/>, <see cref="Y0"/>) up to, not including, (<see cref="X1"/>, <see cref="Y1"/>).</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public PixelBox Union(PixelBox o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
}

/// <summary>
/// A texture that cameras draw into. A drawing shows where the texture is drawn from in the
/// frames after it (the first one at once): the renderer copies it out at the frame's end, so
/// nothing waits for the rasteriser to finish a picture it is still drawing.
/// </summary>
public sealed class RenderTexture(int width, int height) : Texture
{
    private int _width = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    private int _height = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>
    /// Gives the texture a new size (a picture drawn at the size it is shown follows the window);
    /// the backend makes its copy anew at the next draw, and the old picture is gone.
    /// </summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        (_width, _height) = (width, height);
    }

    /// <summary>Counts the renders into it (tests read it; the backend keeps the pixels).</summary>
    public int RenderCount { get; internal set; }
}

/// <summary>A picture cut from a texture, with a pivot (0..1 of its size) for placement.</summary>
public sealed record Sprite(Texture Texture, Rect Rect, Vector2 Pivot) : ISharedByCopies
{
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot) => new(texture, rect, pivot);
    public static Sprite Create(Texture texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
