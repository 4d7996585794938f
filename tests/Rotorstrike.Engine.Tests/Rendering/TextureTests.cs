using System.Numerics;

namespace Rotorstrike.Engine.Tests;

public class TextureTests
{
    [Fact]
    public void PixelsRoundTripAndOutOfRangeIsIgnored()
    {
        var t = new Texture2D(4, 3);
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        t.SetPixel(3, 2, c);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(4, 0, Color.Green);  // outside: ignored
        t.SetPixel(-1, 1, Color.Green);
        Assert.Equal(c, t.GetPixel(3, 2));
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.Equal(Color.Clear, t.GetPixel(4, 0));
        Assert.Equal(Color.Clear, t.GetPixel(1, 1));
        // Row-major from the bottom-left: (x, y) is at y × width + x.
        Assert.Equal(c, t.Pixels[2 * 4 + 3]);
        Assert.DoesNotContain(Color.Green, t.Pixels.ToArray());
    }

    [Fact]
    public void SetPixelsAndFillReplaceEverything()
    {
        var t = new Texture2D(2, 2);
        t.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        Assert.Equal(Color.Blue, t.GetPixel(0, 1));
        t.Fill(Color.Black);
        Assert.All(t.Pixels.ToArray(), p => Assert.Equal(Color.Black, p));
    }

    [Fact]
    public void ApplyMarksOneUploadPerCall()
    {
        var t = new Texture2D(2, 2);
        int v = t.Version;
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Red);
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.Equal(v + 1, t.Version);
    }

    /// <summary>What the GPU copy at a version must be sent to catch up: the box of pixels changed since.</summary>
    [Theory]
    [InlineData("pixel", 1, 3, 2, 4, 3)]          // one pixel changed in the last version
    [InlineData("two-versions", 2, 1, 1, 6, 3)]    // the pixel of the last version and the line of the one before
    [InlineData("none", 0, 0, 0, 0, 0)]            // up to date: nothing to send
    [InlineData("apply-only", -1, 0, 0, 0, 0)]     // a version that changed no pixel sends none
    [InlineData("fill", 2, 0, 0, 8, 4)]            // a fill changes everything
    [InlineData("too-old", 9, 0, 0, 8, 4)]         // further back than is kept: everything
    public void ChangedSinceGivesTheBoxOfEveryPixelChangedAfterAVersion(string kind, int versionsBack, int x0, int y0, int x1, int y1)
    {
        var t = new Texture2D(8, 4, TextureFormat.RGBA32);
        t.Fill(Color.Black);
        t.Apply();
        for (int i = 0; i < 10; i++) t.Apply();
        int start = t.Version;
        switch (kind)
        {
            case "fill":
                t.Fill(Color.Red); t.Apply(); t.Apply();
                break;
            case "apply-only":
                t.Apply();
                versionsBack = 1;
                break;
            case "too-old":
                for (int i = 0; i < 9; i++) { t.SetPixel(0, 0, Color.Red); t.Apply(); }
                break;
            default:
                for (int x = 1; x < 6; x++) t.SetPixel(x, 1 + x % 2, Color.Red); // a line over rows 1-2
                t.Apply();
                t.SetPixel(3, 2, Color.White);
                t.SetPixel(3, 2, Color.Green); // the same pixel twice
                t.Apply();
                break;
        }
        var box = t.ChangedSince(t.Version - versionsBack);
        Assert.Equal(new PixelBox(x0, y0, x1, y1).IsEmpty, box.IsEmpty);
        if (!box.IsEmpty) Assert.Equal(new PixelBox(x0, y0, x1, y1), box);
        Assert.True(t.Version > start || kind == "none");
    }

    [Fact]
    public void ARenderTextureTakesANewSizeAndRefusesAnEmptyOne()
    {
        var t = new RenderTexture(256, 256);
        t.Resize(158, 120);
        Assert.Equal((158, 120), (t.Width, t.Height));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => t.Resize(0, 10));
        Assert.Equal((158, 120), (t.Width, t.Height));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(-2, 2)]
    public void NonPositiveSizesAreRefused(int w, int h)
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new Texture2D(w, h));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new RenderTexture(w, h));
    }

    [Fact]
    public void ColourBytesRoundAndClamp()
    {
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.2f, -0.3f, 0.5f).ToBytes());
        Assert.Equal(Color.FromBytes(10, 20, 30, 40).ToBytes(), ((byte)10, (byte)20, (byte)30, (byte)40));
    }

    [Fact]
    public void SpriteFromTheWholeTextureIsCentred()
    {
        var t = new Texture2D(8, 4);
        var s = Sprite.Create(t);
        Assert.Equal(new Rect(0, 0, 8, 4), s.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        var bottomCentre = Sprite.Create(t, new Rect(0, 0, 8, 4), new Vector2(0.5f, 0f));
        Assert.Equal(0f, bottomCentre.Pivot.Y);
    }

    /// <summary>
    /// Both formats must hand the GPU the same bytes for the same colours (a picture made in bytes
    /// looks as it did in colours), keep the bottom-left layout, and ignore writes outside.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.RGBAFloat)]
    [InlineData(TextureFormat.RGBA32)]
    public void BothFormatsGiveTheGpuTheSameBytes(TextureFormat format)
    {
        Color[] colours = [new(0.1f, 0.2f, 0.3f, 0.4f), new(1.2f, -0.3f, 0.5f), Color.Red, new(0.002f, 0.998f, 0.5f, 0.25f)];
        var t = new Texture2D(3, 2, format);
        Assert.Equal(format, t.Format);
        t.SetPixel(0, 0, colours[0]);
        t.SetPixel(2, 1, colours[1]);
        t.SetPixel(3, 0, Color.Green);  // outside: ignored
        t.SetPixel(0, -1, Color.Green);
        Assert.Equal(colours[0].ToBytes(), t.PixelBytes(0));
        Assert.Equal(colours[1].ToBytes(), t.PixelBytes(1 * 3 + 2));
        Assert.Equal(Color.Clear.ToBytes(), t.PixelBytes(1));
        Assert.Equal(Color.Clear, t.GetPixel(3, 0));
        // Read back within a byte's step of what was written (exactly, in colours).
        var back = t.GetPixel(0, 0);
        float tolerance = format == TextureFormat.RGBA32 ? 0.5f / 255f + 1e-6f : 0f;
        Assert.InRange(MathF.Abs(back.B - colours[0].B), 0f, tolerance);
        Assert.InRange(MathF.Abs(back.A - colours[0].A), 0f, tolerance);

        t.SetPixels(colours);
        for (int i = 0; i < colours.Length; i++) Assert.Equal(colours[i].ToBytes(), t.PixelBytes(i));
        t.Fill(colours[3]);
        for (int i = 0; i < 6; i++) Assert.Equal(colours[3].ToBytes(), t.PixelBytes(i));
    }

    [Fact]
    public void A_byte_texture_has_no_colour_array_to_hand_out()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGBA32) { Name = "face" };
        Assert.Throws<InvalidOperationException>(() => t.Pixels.Length);
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[5]));
    }
}
